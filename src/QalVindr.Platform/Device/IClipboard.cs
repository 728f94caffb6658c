namespace QalVindr.Platform.Device;

/// <summary>The system clipboard as text fields use it; the desktop host installs the window's clipboard.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or the empty text when it holds none.</summary>
    string GetText();

    void SetText(string text);
}
