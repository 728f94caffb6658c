using QalVindr.Platform.Device;
using QalVindr.shell.bus;

namespace QalVindr.shell.kit;

/// <summary>
/// The notice strip at the top of the canvas: shows the latest notice published on the bus until its owner hides
/// it or the user closes it, and moves the windows down under it while shown. Anything that must tell the user about a problem outside its own screen
/// (a list that could not be saved, questions that could not be loaded) publishes a <see cref="Notice"/>.
/// </summary>
/// <remarks>Sits on an object that stays active; only <see cref="Strip"/> is shown and hidden.</remarks>
public sealed class NoticeStrip : Component
{
    /// <summary>Shows a notice, payload <see cref="Notice"/>; one with the key of a shown notice replaces it.</summary>
    public const string EVENT_SHOW_NOTICE = "NoticeStrip.eventShowNotice";

    /// <summary>Takes a notice away, payload the notice's key; nothing happens when no such notice is up.</summary>
    public const string EVENT_HIDE_NOTICE = "NoticeStrip.eventHideNotice";

    public UIObject? Strip;
    public Label? NoticeLabel;
    /// <summary>The strip's close button.</summary>
    public Button? CloseButton;

    /// <summary>The windows that start under the strip while it is shown.</summary>
    public List<UIObject> Windows = [];

    [NotCloned]
    private float pushedBy = -1;

    /// <summary>How far the windows start under the canvas top: the strip's height, or zero while hidden.</summary>
    public float Height => Strip is { ActiveSelf: true } ? Strip.Rect.Height : 0;

    // The notices up, oldest first; the last is shown.
    private readonly List<Notice> notices = [];

    // When the notices that go by themselves are taken away, by key.
    private readonly Dictionary<string, double> hideAt = [];

    /// <summary>The text shown, or none when the strip is hidden.</summary>
    public string? ShownText => Strip != null && Strip.ActiveSelf && notices.Count > 0 ? notices[^1].Text : null;

    protected override void OnCreated()
    {
        Messenger<Notice>.AddListener(EVENT_SHOW_NOTICE, Show);
        Messenger<string>.AddListener(EVENT_HIDE_NOTICE, Hide);
        CloseButton?.AddClickListener(Dismiss);
        Refresh();
    }

    protected override void OnDestroyed()
    {
        Messenger<Notice>.RemoveListener(EVENT_SHOW_NOTICE, Show);
        Messenger<string>.RemoveListener(EVENT_HIDE_NOTICE, Hide);
    }

    public void Show(Notice notice)
    {
        Log.Info("Notice shown: " + notice.Key + ": " + notice.Text);
        notices.RemoveAll(n => n.Key == notice.Key);
        notices.Add(notice);
        hideAt.Remove(notice.Key);
        if (notice.Seconds is { } seconds)
            hideAt[notice.Key] = Time.Time + seconds;
        Refresh();
    }

    protected override void OnFrame()
    {
        Fit();
        if (hideAt.Count == 0)
            return;
        foreach (var (key, at) in hideAt.ToList())
            if (Time.Time >= at)
            {
                hideAt.Remove(key);
                Hide(key);
            }
    }

    public void Hide(string key)
    {
        if (notices.RemoveAll(n => n.Key == key) > 0)
            Refresh();
    }

    // A tap takes the shown notice away; its owner may publish it again when the problem comes back.
    private void Dismiss()
    {
        if (notices.Count == 0)
            return;
        notices.RemoveAt(notices.Count - 1);
        Refresh();
    }

    private void Refresh()
    {
        if (NoticeLabel != null)
            NoticeLabel.Text = notices.Count > 0 ? notices[^1].Text : "";
        Strip?.SetActive(notices.Count > 0);
        Fit();
    }

    // The strip is as tall as its wrapped text, and the windows begin under it.
    private void Fit()
    {
        var height = 0f;
        if (Strip is { ActiveSelf: true } && NoticeLabel != null)
        {
            height = MathF.Max(NoticeStripBuilder.MinHeight, MathF.Ceiling(NoticeLabel.PreferredHeight) + 2 * Theme.Space1);
            if (MathF.Abs(Strip.Rect.Height - height) > 0.01f)
                Strip.Rect.SetSize(1, height);
        }
        if (MathF.Abs(pushedBy - height) < 0.01f)
            return;
        pushedBy = height;
        foreach (var window in Windows)
            if (!window.IsDestroyed)
                window.Rect.Stretch(0, height, 0, 0);
    }
}
