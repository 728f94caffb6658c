using QalVindr.Platform.Input;

namespace QalVindr.shell.commandline;

/// <summary>Escape ends the app at once, for a tool window that holds nothing to lose (the toolkit demo).</summary>
/// <remarks>A key a focused field took for itself is left to it.</remarks>
public sealed class QuitOnEscape : Component
{
    protected override void OnFrame()
    {
        if (Scene?.Input.WasPressed(Key.Escape) == true)
            Services.Lifetime.Quit();
    }
}
