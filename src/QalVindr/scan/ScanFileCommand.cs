using System.CommandLine;
using System.Runtime.InteropServices;
using System.Text;
using QalVindr.Platform.Device;
using QalVindr.Platform.Imaging;
using QalVindr.shell.commandline;

namespace QalVindr.scan;

/// <summary>
/// "qalvindr scan-file PICTURE...": reads each picture with the scanner's own decoder and passes, and prints one
/// line per file, its name, a tab and the code's text, or "no code". On a terminal every control and format
/// character is shown as an escape, so a code cannot drive the terminal; into a pipe or a file the text is written
/// as it is, with only backslashes, tabs and line breaks escaped, so each line stays one record.
/// </summary>
public static class ScanFileCommand
{
    public const string NAME = "scan-file";
    public const string NO_CODE = "no code";

    private static readonly System.Buffers.SearchValues<char> RecordEscaped = System.Buffers.SearchValues.Create("\\\t\n\r");

    public static Command Create()
    {
        var pictures = new Argument<string[]>("PICTURE") { Description = "Picture files (PNG or JPEG) to read.", Arity = ArgumentArity.OneOrMore };
        var command = new Command(NAME, "Reads the QR code in each picture as the scan screen would, and prints the file's name, a tab and the code's text, or \"" + NO_CODE + "\".")
        {
            pictures,
        };
        command.SetAction(parse =>
        {
            var output = parse.InvocationConfiguration.Output;
            return Run(parse.GetValue(pictures)!, new QrBlockDecoder(), output, parse.InvocationConfiguration.Error,
                WritesToTerminal(output, Console.Out, Console.IsOutputRedirected));
        });
        return command;
    }

    /// <summary>Reads every file in turn; 0 when each held a code, 1 otherwise.</summary>
    /// <param name="terminal">Whether <paramref name="output"/> is shown on a terminal, where control characters
    /// are escaped too.</param>
    public static int Run(IReadOnlyList<string> files, IQrBlockDecoder decoder, TextWriter output, TextWriter error, bool terminal)
    {
        var allRead = true;
        foreach (var file in files)
        {
            var text = Read(file, decoder, error);
            allRead &= text != null;
            var name = terminal ? LogText.Escape(file) : Record(file);
            output.WriteLine(name + "\t" + (text == null ? NO_CODE : terminal ? OneLine(text) : Record(text)));
        }
        return allRead ? ExitCodes.Success : ExitCodes.Failure;
    }

    /// <summary>
    /// Whether the command's output is the process's standard output and that is not redirected: only then can
    /// a terminal be reading it.
    /// </summary>
    internal static bool WritesToTerminal(TextWriter output, TextWriter consoleOut, bool consoleRedirected) =>
        ReferenceEquals(output, consoleOut) && !consoleRedirected;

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

    // One record per line for scripts: the text exactly as read, but for a backslash written "\\" and tabs and
    // line breaks written "\t", "\r", "\n", which a reader of the line undoes.
    internal static string Record(string text)
    {
        if (text.AsSpan().IndexOfAny(RecordEscaped) < 0)
            return text;
        var record = new StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            switch (c)
            {
                case '\\':
                    record.Append("\\\\");
                    break;
                case '\t':
                    record.Append("\\t");
                    break;
                case '\n':
                    record.Append("\\n");
                    break;
                case '\r':
                    record.Append("\\r");
                    break;
                default:
                    record.Append(c);
                    break;
            }
        }
        return record.ToString();
    }
}
