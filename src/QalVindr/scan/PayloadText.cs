using QalVindr.Platform.Device;

namespace QalVindr.scan;

/// <summary>Makes a scanned text safe for a log line: quoted and escaped as every outside text is, cut to 200 characters.</summary>
public static class PayloadText
{
    public const int MAX_LOGGED_CHARACTERS = 200;

    public static string ForLog(string text) => LogText.Quote(text, MAX_LOGGED_CHARACTERS);
}
