using QalVindr.Platform.Device;
using Raylib_cs;

namespace QalVindr.Platform.Desktop;

/// <summary>
/// The system clipboard through the window, so text copied in the app can be pasted elsewhere and back. Before
/// the window is open (or after it closed) the text is kept in the app.
/// </summary>
internal sealed class RaylibClipboard : IClipboard
{
    private readonly InMemoryClipboard beforeWindow = new();

    public string GetText()
    {
        if (!Raylib.IsWindowReady())
            return beforeWindow.GetText();
        return Raylib.GetClipboardText_() ?? "";
    }

    public void SetText(string text)
    {
        beforeWindow.SetText(text);
        if (Raylib.IsWindowReady())
            Raylib.SetClipboardText(text);
    }
}
