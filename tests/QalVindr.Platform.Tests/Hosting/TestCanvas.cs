using System.Numerics;

namespace QalVindr.Platform.Tests.Hosting;

/// <summary>The canvas the engine's tests lay out against: a phone-shaped portrait.</summary>
public static class TestCanvas
{
    public static readonly Vector2 Size = new(450, 800);
}
