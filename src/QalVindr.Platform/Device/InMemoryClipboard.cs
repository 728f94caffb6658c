namespace QalVindr.Platform.Device;

/// <summary>A clipboard private to the process, for headless runs and tests.</summary>
public sealed class InMemoryClipboard : IClipboard
{
    private string text = "";

    public string GetText() => text;

    public void SetText(string value) => text = value ?? "";
}
