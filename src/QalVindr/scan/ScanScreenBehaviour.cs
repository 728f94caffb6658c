using System.Globalization;
using QalVindr.catalogue;
using QalVindr.Platform.Camera;
using QalVindr.Platform.Device;
using QalVindr.Platform.Hosting;
using QalVindr.shell.bus;
using QalVindr.shell.loading;
using QalVindr.shell.navigation;

namespace QalVindr.scan;

/// <summary>
/// The scan screen, a component of the window "ScanScreen": runs the scan controller while the window is shown,
/// opens the question that a code of the app names, and carries the help, my-questions and close buttons.
/// </summary>
/// <remarks>
/// A code that is not the app's, or names no question of the catalogue, is ignored and scanning goes on; the
/// screen only shows a short hint over the camera picture, once for each new payload in a row. With a live camera
/// it says in plain words what keeps the camera from giving a picture (and offers the tray of printed codes
/// meanwhile), steps through the cameras with a small camera button and mirrors the preview unless that is
/// turned off; the choices are kept in "window.json".
/// </remarks>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public sealed class ScanScreenBehaviour : Component
{
    public static string HINT_NOT_OURS => Texts.Get(TextKey.ScanNotOurs);
    public static string HINT_UNKNOWN_QUESTION => Texts.Get(TextKey.ScanUnknownQuestion);
    public static string HINT_CATALOGUE_LOADING => Texts.Get(TextKey.ScanStillLoading);
    public static string CAMERA_REFUSED => Texts.Get(TextKey.ScanCameraRefused);

    /// <summary>Why a catalogue that failed cannot be scanned against, in plain words.</summary>
    public static string catalogueFailedHint(string error) => Texts.Format(TextKey.ScanLoadFailed, LoadProblem.Plain(error));

    /// <summary>The prefix of the app's printed codes, for code that makes them.</summary>
    public const string PAYLOAD_PREFIX = "QalVindrQuestion";

    /// <summary>The prefix that marks the app's codes, in any mix of letter case.</summary>
    public readonly string STR_VALID_CODE = PAYLOAD_PREFIX;

    public Button? bBHelp;
    public Button? bBMyQuestions;
    public Button? bClose;

    /// <summary>Diagnostic label; only the help button writes it (empties it).</summary>
    public Label? tTextDebug;

    /// <summary>The hint over the camera picture; its object is shown while a hint is up.</summary>
    public Label? tHint;

    /// <summary>The one-line camera message; its object is shown only when camera access was refused.</summary>
    public Label? tCameraMessage;

    /// <summary>Asks whether the camera may be used; null counts as allowed.</summary>
    public Func<bool>? isCameraAllowed;

    /// <summary>How long a hint stays up, in seconds.</summary>
    public float hintSeconds = 3f;

    /// <summary>The webcams or the recording behind the picture; null when there is none.</summary>
    public LiveCamera? liveCamera;

    /// <summary>What the picture shows: true while the live camera, not a picture held up, is in front.</summary>
    public Func<bool>? liveInFront;

    /// <summary>The camera picture, mirrored while <see cref="mirror"/> is on and the live camera is in front.</summary>
    public ImageView? cameraPicture;

    /// <summary>The tray of printed codes, shown while the live camera gives no picture; null without a tray.</summary>
    public UIObject? tray;

    /// <summary>The hint under "waiting for a picture": points at the tray while the live camera gives no picture.</summary>
    public Label? tWaitingHint;

    /// <summary>Steps to the next camera; shown only with more than one.</summary>
    public Button? bCamera;

    /// <summary>Turns the mirrored preview on and off; shown only with a live camera.</summary>
    public Button? bMirror;

    /// <summary>The preview of the live camera is mirrored, as a mirror shows the user; decoding never is.</summary>
    public bool mirror = true;

    private CameraStatus shownStatus = CameraStatus.Off;

    private string? lastHintPayload;
    private double hintHideAt = double.NaN;

    protected override void OnCreated()
    {
        bBHelp?.AddClickListener(onClickBHelp);
        bBMyQuestions?.AddClickListener(onClickBMyQuestions);
        bClose?.AddClickListener(onClickBClose);
        bCamera?.AddClickListener(onClickBCamera);
        bMirror?.AddClickListener(onClickBMirror);
        Messenger<string>.AddListener(QRCodeDecodeController.EVENT_QR_SCAN_FINISHED, onScanQRCode);
        setHintVisible(false);
    }

    // The window lives as long as the process; this only matters to scenes that are torn down and built again.
    protected override void OnDestroyed() =>
        Messenger<string>.RemoveListener(QRCodeDecodeController.EVENT_QR_SCAN_FINISHED, onScanQRCode);

    protected override void OnShown()
    {
        lastHintPayload = null;
        setHintVisible(false);
        shownStatus = CameraStatus.Off;
        showCameraMessage();
        showCameraButtons();
        Messenger.Invoke(QRCodeDecodeController.EVENT_QR_SCAN_START);
    }

    protected override void OnHidden() => Messenger.Invoke(QRCodeDecodeController.EVENT_QR_SCAN_STOP);

    protected override void OnFrame()
    {
        if (!double.IsNaN(hintHideAt) && Time.Time >= hintHideAt)
            setHintVisible(false);
        if (liveCamera != null && liveCamera.Status != shownStatus)
            showCameraMessage();
        if (cameraPicture != null)
            cameraPicture.MirrorX = mirror && liveCamera != null && (liveInFront?.Invoke() ?? true);
    }

    /// <summary>True when the text before the first underscore (not at the start) is the app's prefix, case ignored.</summary>
    public bool validadeData(string data)
    {
        int underscore = data.IndexOf('_');
        if (underscore <= 0)
            return false;
        // Lower-casing keeps a text's length, so a prefix of another length can never match (nor costs a copy).
        if (underscore != STR_VALID_CODE.Length)
            return false;
        // Lower-cased by the invariant rules: under a Turkish culture "I" lowers to a dotless "ı", which would turn
        // away the prefix written in capitals.
        return string.Equals(data[..underscore].ToLowerInvariant(), STR_VALID_CODE.ToLowerInvariant(), StringComparison.Ordinal);
    }

    /// <summary>The question id of a valid payload: the text between the first and the second underscore (or the end).</summary>
    public static string getQuestionId(string data)
    {
        int start = data.IndexOf('_') + 1;
        int end = data.IndexOf('_', start);
        return end < 0 ? data[start..] : data[start..end];
    }

    /// <summary>True when the catalogue holds a question with exactly this id.</summary>
    public bool questionExist(string id) => QuestionsDataManager.Instance?.getQuestionDataById(id) != null;

    /// <summary>Handler of the scan result: opens a known question of the app; always resets the scanner last.</summary>
    public void onScanQRCode(string data)
    {
        Log.Info("[ScanScreenBehaviour] Scanned " + PayloadText.ForLog(data));
        if (validadeData(data))
        {
            var id = getQuestionId(data);
            bool exists = questionExist(id);
            Log.Info($"[ScanScreenBehaviour] Question id {PayloadText.ForLog(id)}, in the catalogue: {exists}");
            if (exists)
            {
                lastHintPayload = null;
                setHintVisible(false);
                Messenger<string>.Invoke(AppManager.FABRIC_EVENT_SCAN_QRCODE, id);
                Messenger<string>.Invoke(QuestionsDataManager.EVENT_USER_SCAN_QUESTION, id);
                Messenger.Invoke(QRCodeDecodeController.EVENT_QR_SCAN_RESET);
                AppManager.Instance?.setTransitionOnStateMachine(AppManager.EVENT_SHOW_QUESTION_SOLUTIONS);
            }
            else
            {
                // Keyed on the text as well, so that a code held in view follows the loading percentage.
                var hint = unknownQuestionHint();
                showHint(data + "\n" + hint, hint);
            }
        }
        else
        {
            showHint(data, HINT_NOT_OURS);
        }
        Messenger.Invoke(QRCodeDecodeController.EVENT_QR_SCAN_RESET);
    }

    /// <summary>Why a code of ours found no question: the catalogue is still on its way, could not be had, or lacks it.</summary>
    public static string unknownQuestionHint()
    {
        var manager = QuestionsDataManager.Instance;
        if (manager == null || manager.getCategories() != null)
            return HINT_UNKNOWN_QUESTION;
        if (manager.catalogueError is { } error)
            return catalogueFailedHint(error);
        return string.Format(CultureInfo.InvariantCulture, HINT_CATALOGUE_LOADING, LoadingScreen.PercentText(manager.catalogueProgress * 100));
    }

    public void onClickBHelp()
    {
        if (tTextDebug != null)
            tTextDebug.Text = "";
        AppManager.Instance?.setTransitionOnStateMachine(AppManager.EVENT_SHOW_TUTORIAL_SCREEN);
    }

    public void onClickBMyQuestions() => AppManager.Instance?.setTransitionOnStateMachine(AppManager.EVENT_SHOW_MY_QUESTIONS);

    public void onClickBClose() => Messenger.Invoke(AppManager.EVENT_SHOW_CONFIRM_EXIT);

    /// <summary>Steps to the next camera, says which one it is, and keeps the choice.</summary>
    public void onClickBCamera()
    {
        if (liveCamera is not { Sources.Count: > 1 })
            return;
        liveCamera.SelectNext();
        showMessage(Texts.Format(TextKey.ScanCameraChosen, liveCamera.SourceName));
        keepCameraChoice();
    }

    /// <summary>Turns the mirrored preview on or off and keeps the choice.</summary>
    public void onClickBMirror()
    {
        mirror = !mirror;
        Log.Info("Camera preview mirrored: " + mirror);
        showMessage(Texts.Get(mirror ? TextKey.ScanMirrorOn : TextKey.ScanMirrorOff));
        showCameraButtons();
        keepCameraChoice();
    }

    /// <summary>The sentence that says what keeps the live camera from giving a picture; null while nothing does.</summary>
    public static string? cameraTroubleText(CameraStatus status, string cameraName)
    {
        TextKey? key = status switch
        {
            CameraStatus.NoPicture => TextKey.ScanCameraNoPicture,
            CameraStatus.Unplugged => TextKey.ScanCameraUnplugged,
            CameraStatus.Busy => TextKey.ScanCameraBusy,
            CameraStatus.Refused => TextKey.ScanCameraBlocked,
            CameraStatus.Unreadable => TextKey.ScanCameraUnreadable,
            CameraStatus.Failed => TextKey.ScanCameraFailed,
            _ => null,
        };
        return key is { } k ? Texts.Format(k, shortName(cameraName)) : null;
    }

    /// <summary>A camera's name cut to fit a message line: some systems name cameras with their bus and model numbers.</summary>
    public static string shortName(string cameraName) =>
        cameraName.Length <= MAX_CAMERA_NAME ? cameraName : cameraName[..(MAX_CAMERA_NAME - 1)].TrimEnd() + "…";

    private const int MAX_CAMERA_NAME = 28;

    /// <summary>True while a hint is up.</summary>
    public bool isHintVisible => tHint != null && tHint.Owner.ActiveSelf;

    /// <summary>Shows a one-line hint over the picture for a few seconds (a picture that could not be held up, say).</summary>
    public void showMessage(string text)
    {
        lastHintPayload = null;
        showHint(text, text);
    }

    // A code held in view is reported again after every reset; the hint comes once until another payload is read.
    private void showHint(string payload, string text)
    {
        if (payload == lastHintPayload)
            return;
        lastHintPayload = payload;
        if (tHint == null)
            return;
        tHint.Text = text;
        setHintVisible(true);
        hintHideAt = Time.Time + hintSeconds;
    }

    private void setHintVisible(bool visible)
    {
        if (!visible)
            hintHideAt = double.NaN;
        tHint?.Owner.SetActive(visible);
    }

    // The permission comes first; then what the live camera says. The tray stands in while there is no picture.
    private void showCameraMessage()
    {
        bool refused = isCameraAllowed != null && !isCameraAllowed();
        shownStatus = liveCamera?.Status ?? CameraStatus.Off;
        var trouble = liveCamera == null ? null : cameraTroubleText(shownStatus, liveCamera.SourceName);
        if (trouble != null)
            Log.Info("[ScanScreenBehaviour] Camera message: " + trouble);
        if (liveCamera != null)
            tray?.SetActive(trouble != null || refused);
        if (tWaitingHint != null)
            Texts.Bind(tWaitingHint, trouble != null || refused ? TextKey.ScanClickCode : TextKey.ScanHoldCode);
        if (tCameraMessage == null)
            return;
        var text = refused ? CAMERA_REFUSED : trouble ?? "";
        tCameraMessage.Text = text;
        tCameraMessage.Owner.SetActive(text.Length > 0);
    }

    private void showCameraButtons()
    {
        bCamera?.Owner.SetActive(liveCamera is { Sources.Count: > 1 });
        if (bMirror == null)
            return;
        bMirror.Owner.SetActive(liveCamera != null);
        bMirror.NormalColor = mirror ? Theme.Accent : Theme.DarkRaised;
    }

    private void keepCameraChoice()
    {
        if (liveCamera == null)
            return;
        WindowPlacement.WriteCameraChoice(Services.DataFolder.Combine(WindowPlacement.FileName), liveCamera.SourceName, mirror, Log);
    }
}
