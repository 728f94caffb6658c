using QalVindr.Platform.Scene;

namespace QalVindr.question;

/// <summary>Turns the picture's loading indicator while it is shown.</summary>
internal sealed class LoadingTurn : Component
{
    public float degreesPerSecond = -270;

    protected override void OnFrame() => Rect.Rotation = (Rect.Rotation + degreesPerSecond * Time.DeltaTime) % 360;
}
