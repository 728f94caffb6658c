using QalVindr.Platform.Input;
using QalVindr.scan;

namespace QalVindr.desktop;

/// <summary>
/// Feeds the cameras once a frame: brings in the live camera's newest frame (and lets it keep its timers on the
/// host's clock), holds up pictures dropped on the window, and steps through a folder of pictures with the arrow
/// keys while the scan window is shown.
/// </summary>
public sealed class CameraPump : Component
{
    public CameraSetup? Cameras;
    public ScanScreenBehaviour? ScanScreen;

    protected override void OnFrame()
    {
        if (Cameras == null)
            return;
        Cameras.Live?.Update(Time.Time);
        var input = Scene!.Input;
        foreach (var file in input.DroppedFiles)
        {
            // Said below, with every other picture that could not be held up.
            Cameras.Card.HoldUpFile(file);
        }
        if (ScanScreen is { IsActiveAndEnabled: true } && Cameras.Card.Files.Count > 1)
        {
            if (input.WasPressed(Key.Right))
                Cameras.Card.Next();
            else if (input.WasPressed(Key.Left))
                Cameras.Card.Previous();
        }
        // A picture of --camera that could not be held up (not a regular file, too large, not a picture) is said
        // on the screen, rather than leaving it waiting for a picture.
        if (Cameras.Card.ProblemNumber != shownProblem && Cameras.Card.Problem is { } problem)
            ScanScreen?.showMessage(problem);
        shownProblem = Cameras.Card.ProblemNumber;
        Cameras.Camera.Update();
    }

    private int shownProblem;
}
