using System.CommandLine;
using System.Globalization;
using QalVindr.Platform.Device;
using QalVindr.shell.commandline;

namespace QalVindr.scan;

/// <summary>
/// The <c>qr-batch</c> command: with <c>--pattern</c> and <c>--last</c> it runs the batch tool without a window and
/// prints each file it writes; without them it opens the tool's window.
/// </summary>
public static class QrBatchCommand
{
    public const string DEFAULT_FOLDER = "qr-codes";
    public const int DEFAULT_SIZE = 512;

    /// <param name="writerFactory">Makes the QR picture writer.</param>
    /// <param name="openWindow">Opens the tool's window for an output folder and a picture size; gives the exit code.</param>
    public static Command Create(Func<IQrPictureWriter> writerFactory, Func<string, int, int>? openWindow = null)
    {
        var pattern = new Option<string>("--pattern") { Description = "Text before the underscore and the number, for example QalVindrQuestion." };
        var last = new Option<string>("--last") { Description = "The last number of the batch." };
        var output = new Option<string>("--out") { Description = "Folder for the pictures.", DefaultValueFactory = _ => DEFAULT_FOLDER };
        var size = new Option<int>("--size") { Description = "Side of each picture in pixels.", DefaultValueFactory = _ => DEFAULT_SIZE };
        var command = new Command("qr-batch", "Makes the PNG pictures of printed codes: pattern_1.png up to pattern_N.png.")
        {
            pattern, last, output, size,
        };
        command.SetAction(parse =>
        {
            var stdout = parse.InvocationConfiguration.Output;
            var stderr = parse.InvocationConfiguration.Error;
            var p = parse.GetValue(pattern);
            var l = parse.GetValue(last);
            var folder = parse.GetValue(output) ?? DEFAULT_FOLDER;
            var px = parse.GetValue(size);
            if (px <= 0)
            {
                stderr.WriteLine("The picture size must be a positive number of pixels.");
                return ExitCodes.UsageError;
            }
            if (p == null && l == null)
            {
                if (openWindow != null)
                    return openWindow(folder, px);
                stderr.WriteLine("Give --pattern and --last to make pictures without a window.");
                return ExitCodes.UsageError;
            }
            if (p == null || l == null)
            {
                stderr.WriteLine("Give both --pattern and --last.");
                return ExitCodes.UsageError;
            }
            if (CreateQRCodeScript.patternProblem(p) is { } problem)
            {
                stderr.WriteLine(problem);
                return ExitCodes.UsageError;
            }
            return Run(p, l, folder, px, writerFactory(), stdout, stderr);
        });
        return command;
    }

    /// <summary>
    /// Runs one batch on a scene of its own, printing each written file's path; 0 when every code was made, the
    /// usage status for a last number below 1 or a pattern that would leave the folder.
    /// </summary>
    public static int Run(string pattern, string last, string folder, int sizePx, IQrPictureWriter writer, TextWriter output, TextWriter error)
    {
        var scene = new Scene(AppCanvas.Size);
        var tool = scene.CreateObject("QrBatch");
        var patternField = tool.AddComponent<InputField>();
        var quantityField = tool.CreateChild("inputFieldQuantity");
        var quantity = quantityField.AddComponent<InputField>();
        var script = tool.AddComponent<CreateQRCodeScript>();
        script.qRCodeEncodeController = writer;
        script.inputFieldPattern = patternField;
        script.inputFieldQuantity = quantity;
        script.sizePx = sizePx;
        script.setActivePath(folder);
        scene.Step(0);

        patternField.Text = pattern;
        quantity.Text = last;
        script.fileWritten += path => output.WriteLine(path);
        if (!int.TryParse(last, NumberStyles.Integer, CultureInfo.InvariantCulture, out var lastNumber))
        {
            error.WriteLine($"The last number '{last}' is not a whole number.");
            return ExitCodes.UsageError;
        }
        if (lastNumber < 1)
        {
            error.WriteLine($"The last number must be 1 or more; {lastNumber} would make no pictures.");
            return ExitCodes.UsageError;
        }
        if (CreateQRCodeScript.patternProblem(pattern) is { } problem)
        {
            error.WriteLine(problem);
            return ExitCodes.UsageError;
        }
        script.onClickCreateQRCode();
        if (script.activeCount <= script.quantityQRCodes)
        {
            error.WriteLine(LogText.Escape(script.lastProblem ?? $"Code {script.activeCount} could not be made."));
            return ExitCodes.Failure;
        }
        return ExitCodes.Success;
    }
}
