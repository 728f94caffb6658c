using System.Globalization;
using QalVindr.Platform.Device;

namespace QalVindr.scan;

/// <summary>
/// Makes the PNG pictures of printed codes in batches: for each number n from the next unused one up to the last
/// number, a QR code holding the pattern, "_" and n, stored as that text plus ".png" in <see cref="activePath"/>.
/// </summary>
/// <remarks>
/// The counter carries over between batches: after codes 1 to 5, a batch up to 8 makes 6, 7 and 8. A code that
/// cannot be encoded or written ends the batch with the counter at that code.
/// </remarks>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public sealed class CreateQRCodeScript : Component
{
    /// <summary>Makes the pictures (QR code, then PNG bytes).</summary>
    public IQrPictureWriter? qRCodeEncodeController;

    public Button? bCreateQRCode;
    public Button? bOpenDialogPath;
    public InputField? inputFieldPattern;
    public InputField? inputFieldQuantity;

    /// <summary>Shows <see cref="activePath"/>.</summary>
    public Label? activePathText;

    /// <summary>The side of the pictures in pixels, read at every Create; none keeps <see cref="sizePx"/>.</summary>
    public InputField? inputFieldSize;

    /// <summary>Says what the last Create made, or why it made nothing.</summary>
    public Label? statusText;

    /// <summary>The smallest and largest picture side accepted from the size field.</summary>
    public const int MIN_SIZE = 21;

    public const int MAX_SIZE = 4096;

    /// <summary>Side of each picture in pixels.</summary>
    public int sizePx = 512;

    /// <summary>The last number of the current batch.</summary>
    public int quantityQRCodes;

    /// <summary>Why the last batch stopped short, in words for the user; null when it made every code.</summary>
    public string? lastProblem;

    /// <summary>The number of the next code; 1 at construction and never reset.</summary>
    public int activeCount = 1;

    /// <summary>The output folder; created when missing. Relative paths start in the current folder.</summary>
    public string activePath { get; private set; } = "qr-codes";

    /// <summary>Raised with the full path of each file written.</summary>
    public event Action<string>? fileWritten;

    protected override void OnCreated()
    {
        bCreateQRCode?.AddClickListener(onClickCreateQRCode);
        bOpenDialogPath?.AddClickListener(onOpenDialogPath);
        showActivePath();
    }

    /// <summary>Sets the output folder and shows it.</summary>
    public void setActivePath(string path)
    {
        activePath = path;
        showActivePath();
    }

    /// <summary>
    /// Why <paramref name="pattern"/> cannot name the pictures, as a sentence; null when it can. A pattern is part
    /// of each file name, so a path separator or ".." in it could put pictures outside the output folder.
    /// </summary>
    public static string? patternProblem(string pattern)
    {
        if (pattern.IndexOfAny(['/', '\\', '\0']) >= 0 || pattern.Contains("..", StringComparison.Ordinal))
            return "The pattern may not hold '/', '\\' or '..': it names files inside the output folder.";
        return null;
    }

    /// <summary>
    /// Reads the last number and runs the batch; a text that is not a whole number, or a pattern that would leave
    /// the output folder, makes nothing.
    /// </summary>
    public void onClickCreateQRCode()
    {
        lastProblem = null;
        if (patternProblem(currentPattern()) is { } problem)
        {
            Log.Info("[CreateQRCodeScript] " + PayloadText.ForLog(problem) + " Nothing made.");
            showStatus(problem + " Nothing was made.");
            return;
        }
        var quantity = inputFieldQuantity?.Text ?? "";
        if (!int.TryParse(quantity, NumberStyles.Integer, CultureInfo.InvariantCulture, out var last))
        {
            Log.Info($"[CreateQRCodeScript] '{PayloadText.ForLog(quantity)}' is not a whole number; nothing made.");
            showStatus("The last number must be a whole number, such as 40. Nothing was made.");
            return;
        }
        if (inputFieldSize != null)
        {
            if (!int.TryParse(inputFieldSize.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var side) || side < MIN_SIZE || side > MAX_SIZE)
            {
                showStatus($"The size must be a whole number of pixels from {MIN_SIZE} to {MAX_SIZE}. Nothing was made.");
                return;
            }
            sizePx = side;
        }
        quantityQRCodes = last;
        Log.Info($"[CreateQRCodeScript] Batch up to {quantityQRCodes}, next code {activeCount}");
        var first = activeCount;
        requestAnotherPattern();
        showStatus(outcome(first));
    }

    // What a batch that began at code number first came to, in words for the window.
    private string outcome(int first)
    {
        var made = activeCount - first;
        var names = made switch
        {
            0 => "",
            1 => $"{currentPattern()}_{first}.png",
            _ => $"{currentPattern()}_{first}.png to {currentPattern()}_{activeCount - 1}.png",
        };
        if (lastProblem != null)
            return made > 0 ? $"Made {names}; then {lastProblem}" : lastProblem;
        if (made > 0)
            return $"Made {names} in {Path.GetFullPath(activePath.Length > 0 ? activePath : ".")}.";
        // The counter carries over between batches, so a last number already reached makes nothing new.
        return activeCount > 1
            ? $"Codes up to {activeCount - 1} are made already; a last number from {activeCount} makes the next ones."
            : "A last number from 1 makes codes; nothing was made.";
    }

    private void showStatus(string text)
    {
        if (statusText != null)
            statusText.Text = text;
    }

    /// <summary>Handler of the folder button: shows the output folder in the system's file manager, made first when missing.</summary>
    public void onOpenDialogPath()
    {
        var folder = Path.GetFullPath(activePath.Length > 0 ? activePath : ".");
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            showStatus($"The folder {folder} cannot be made: {e.Message}");
            return;
        }
        if (!Services.AddressOpener.OpenFolder(folder))
            showStatus($"The folder {folder} could not be shown; open it yourself.");
    }

    /// <summary>Makes the codes from <see cref="activeCount"/> up to <see cref="quantityQRCodes"/>, one after the other.</summary>
    public void requestAnotherPattern()
    {
        // A loop rather than the encoder calling back into this method: the call depth stays flat for any batch.
        while (quantityQRCodes >= activeCount)
        {
            var payload = currentPattern() + "_" + activeCount.ToString(CultureInfo.InvariantCulture);
            byte[] png;
            try
            {
                png = (qRCodeEncodeController ?? throw new InvalidOperationException("no QR picture writer is set")).EncodePng(payload, sizePx);
            }
            catch (Exception e)
            {
                Log.Info($"[CreateQRCodeScript] Code {activeCount} not encoded ({e.Message}); the batch ends here.");
                lastProblem = $"Code {activeCount} could not be made: {e.Message}";
                return;
            }
            if (!qrEncodeFinished(png))
                return;
        }
    }

    /// <summary>Writes one finished picture and moves the counter on; false when the file could not be written.</summary>
    public bool qrEncodeFinished(byte[] tex)
    {
        var fileName = currentPattern() + "_" + activeCount.ToString(CultureInfo.InvariantCulture) + ".png";
        var path = Path.Join(activePath, fileName);
        try
        {
            if (activePath.Length > 0)
                Directory.CreateDirectory(activePath);
            File.WriteAllBytes(path, tex);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Info($"[CreateQRCodeScript] {path} not written ({e.Message}); the batch ends here.");
            lastProblem = $"{path} could not be written: {e.Message}";
            return false;
        }
        Log.Info($"[CreateQRCodeScript] Wrote {path}");
        activeCount++;
        fileWritten?.Invoke(path);
        return true;
    }

    private string currentPattern() => inputFieldPattern?.Text ?? "";

    private void showActivePath()
    {
        if (activePathText != null)
            activePathText.Text = Path.GetFullPath(activePath.Length > 0 ? activePath : ".");
    }
}
