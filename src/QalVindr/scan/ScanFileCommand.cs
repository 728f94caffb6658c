using System.CommandLine;
using System.Runtime.InteropServices;
using QalVindr.Platform.Device;
using QalVindr.Platform.Imaging;
using QalVindr.shell.commandline;

namespace QalVindr.scan;

/// <summary>
/// "qalvindr scan-file PICTURE...": reads each picture with the scanner's own decoder and passes, and prints one
/// line per file, its name, a tab and the code's text, or "no code".
/// </summary>
public static class ScanFileCommand
{
    public const string NAME = "scan-file";
    public const string NO_CODE = "no code";

    public static Command Create()
    {
        var pictures = new Argument<string[]>("PICTURE") { Description = "Picture files (PNG or JPEG) to read.", Arity = ArgumentArity.OneOrMore };
        var command = new Command(NAME, "Reads the QR code in each picture as the scan screen would, and prints the file's name, a tab and the code's text, or \"" + NO_CODE + "\".")
        {
            pictures,
        };
        command.SetAction(parse => Run(parse.GetValue(pictures)!, new QrBlockDecoder(), parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error));
        return command;
    }

    /// <summary>Reads every file in turn; 0 when each held a code, 1 otherwise.</summary>
    public static int Run(IReadOnlyList<string> files, IQrBlockDecoder decoder, TextWriter output, TextWriter error)
    {
        var allRead = true;
        foreach (var file in files)
        {
            var text = Read(file, decoder, error);
            allRead &= text != null;
            output.WriteLine(LogText.Escape(file) + "\t" + (text == null ? NO_CODE : OneLine(text)));
        }
        return allRead ? ExitCodes.Success : ExitCodes.Failure;
    }

    private static string? Read(string file, IQrBlockDecoder decoder, TextWriter error)
    {
        Picture picture;
        try
        {
            picture = PictureCodec.LoadFile(file);
        }
        catch (PictureFormatException e)
        {
            error.WriteLine(LogText.Escape(file + ": " + e.Message));
            return null;
        }
        var pixels = MemoryMarshal.Cast<byte, Rgba>(picture.Pixels).ToArray();
        // The decoder's block is opaque, as the camera path makes it.
        QRCodeDecodeController.convertColours(pixels, pixels);
        try
        {
            return decoder.Decode(pixels, picture.Width, picture.Height);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A decoder may throw (see IQrBlockDecoder); the other files are still read.
            error.WriteLine(file + ": the decoder failed: " + e.Message);
            return null;
        }
    }

    // One line per file that reads as it is in a terminal: a backslash is written "\\", tabs and line breaks as
    // "\t", "\r", "\n", and every other control, format or direction-changing character as "\uXXXX", so a
    // code can neither clear the screen nor fake a line.
    internal static string OneLine(string text) => LogText.Escape(text.Replace("\\", "\\\\", StringComparison.Ordinal));
}
