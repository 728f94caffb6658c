using System.Globalization;
using QalVindr.catalogue;
using QalVindr.Platform.Device;
using QalVindr.shell.bus;
using QalVindr.shell.navigation;

namespace QalVindr.shell.loading;

/// <summary>
/// The behaviour of the window "LoadingScreen": counts the loading time down while filling the bar and the
/// percentage, shows the catalogue download's progress and error, and asks the state graph to move on once the
/// loading time has run out. Only a download error keeps the app here.
/// </summary>
/// <remarks>
/// All steps run on the main thread; the download routine calls the handlers between frames. A negative loading
/// time never counts down: the screen then moves on when the catalogue is ready, as the main scene has it
/// (<see cref="MainScene.LoadingTime"/>).
/// </remarks>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public sealed class LoadingScreen : Component
{
    public const string EVENT_LOAD_FILE_PROGRESS = "LoadingScreen.eventLoadProgress";
    public const string EVENT_LOAD_FILE_COMPLETE = "LoadingScreen.eventLoadComplete";
    public const string EVENT_LOAD_FILE_ERROR = "LoadingScreen.eventLoadError";
    public const string EVENT_LOAD_COMPLETE = "QuestionScreenBehaviour.eventHideLoading-loadingComplete_true";

    /// <summary>Where the completion transition is requested; tests record it instead.</summary>
    internal static Action<string> RequestTransition { get; set; } = DefaultRequestTransition;

    internal static void DefaultRequestTransition(string transitionEvent) =>
        AppManager.Instance?.setTransitionOnStateMachine(transitionEvent);

    public Label? tPercent;

    /// <summary>The line over the bar: what is loading, or that loading failed.</summary>
    public Label? tHeading;

    /// <summary>What to do when loading failed; shown only then.</summary>
    public Label? tHint;

    /// <summary>The turning arc; it stops (is hidden) when loading failed.</summary>
    public UIObject? spinner;
    public Slider? progressBar;
    public float loadingTime = 3;
    public float allTime;
    public bool error;
    public float activeProgress;

    private bool listening;

    // The countdown and the download report many times a second; the log takes one line per tenth of each.
    private readonly ProgressLogSteps countdownLog = new();
    private readonly ProgressLogSteps downloadLog = new();
    // The screen has asked to move on; it is left, or about to be.
    private bool completionRequested;

    protected override void OnFirstRun()
    {
        showProgress(0);
        Messenger<float>.AddListener(EVENT_LOAD_FILE_PROGRESS, onLoadProgress);
        Messenger.AddListener(EVENT_LOAD_FILE_COMPLETE, loadComplete);
        Messenger<string>.AddListener(EVENT_LOAD_FILE_ERROR, showErrorMessage);
        listening = true;
        allTime = loadingTime;
        CatchUpWithCatalogue();
    }

    // The catalogue may have arrived or failed before this screen first ran, unheard; a screen that waits for
    // the catalogue (a negative loading time) would then wait for good.
    private void CatchUpWithCatalogue()
    {
        if (Scene.Active?.FindComponent<QuestionsDataManager>() is not { catalogueLoading: false } manager)
            return;
        if (manager.catalogueError is { } failed)
            showErrorMessage(failed);
        else if (manager.getCategories() != null)
            loadComplete();
    }

    protected override void OnFrame()
    {
        if (error)
            return;
        if (!(loadingTime >= 0))
            return;
        loadingTime -= Time.DeltaTime;
        activeProgress = Math.Min(100 - loadingTime * 100 / allTime, 100);
        if (countdownLog.ShouldLog(activeProgress / 100))
            Log.Info("Loading: " + activeProgress.ToString("0.#", CultureInfo.InvariantCulture) + " %");
        showProgress(activeProgress);
        if (loadingTime < 0)
            loadComplete();
    }

    /// <summary>The window lives for the whole process; should it be destroyed, its listeners go too.</summary>
    protected override void OnDestroyed()
    {
        if (!listening)
            return;
        Messenger<float>.RemoveListener(EVENT_LOAD_FILE_PROGRESS, onLoadProgress);
        Messenger.RemoveListener(EVENT_LOAD_FILE_COMPLETE, loadComplete);
        Messenger<string>.RemoveListener(EVENT_LOAD_FILE_ERROR, showErrorMessage);
        listening = false;
    }

    /// <summary>Shows a percentage from 0 to 100: the bar takes it as is, the label rounded half to even.</summary>
    public void showProgress(float progress)
    {
        if (progressBar != null)
            progressBar.Value = progress;
        if (tPercent != null)
            tPercent.Text = PercentText(progress);
    }

    internal static string PercentText(float progress)
    {
        var whole = Math.Round((double)progress, MidpointRounding.ToEven);
        var digits = double.IsFinite(whole) ? ((long)whole).ToString(CultureInfo.InvariantCulture) : "0";
        return digits + " %";
    }

    public void onLoadProgress(float progress)
    {
        if (downloadLog.ShouldLog(progress))
            Log.Info("Catalogue progress: " + progress.ToString(CultureInfo.InvariantCulture));
        showProgress(progress * 100);
    }

    /// <summary>Key of the notice that the questions could not be loaded.</summary>
    public const string NOTICE_LOAD_FAILED = "LoadingScreen.loadFailed";

    /// <summary>
    /// Turns the screen into its error state for good: the countdown and the spinner stop, the heading says the
    /// questions could not be loaded, the reason follows in plain words (the error's own text is in the log) and
    /// a hint says what to do. Once the screen has been left it is no longer seen, so the error also goes to the
    /// notice strip over the current screen.
    /// </summary>
    public void showErrorMessage(string error)
    {
        this.error = true;
        Log.Info("Loading failed: " + LogText.Quote(error));
        var reason = LoadProblem.Plain(error);
        if (tHeading != null)
        {
            Texts.Bind(tHeading, TextKey.LoadFailedHeading);
            tHeading.Color = LoadingWindowBuilder.ErrorColor;
            tHeading.Style = Platform.Rendering.FontStyle.Bold;
        }
        if (tPercent != null)
        {
            tPercent.Text = reason;
            tPercent.Color = Theme.Text;
        }
        if (tHint != null)
        {
            Texts.Bind(tHint, LoadProblem.Hint(error));
            tHint.Owner.SetActive(true);
        }
        spinner?.SetActive(false);
        progressBar?.Owner.SetActive(false);
        if (completionRequested || !Owner.ActiveInHierarchy)
            Messenger<Notice>.Invoke(NoticeStrip.EVENT_SHOW_NOTICE, new Notice(NOTICE_LOAD_FAILED, Texts.Format(TextKey.LoadFailedNotice, reason)));
    }

    /// <summary>Requests the move on, unless loading time is left (the countdown then finishes the loading).</summary>
    public void loadComplete()
    {
        if (loadingTime > 0)
        {
            Log.Info("Catalogue ready; " + loadingTime.ToString("0.##", CultureInfo.InvariantCulture) + " s of loading time left.");
            return;
        }
        Log.Info("Loading complete.");
        completionRequested = true;
        RequestTransition(EVENT_LOAD_COMPLETE);
    }
}
