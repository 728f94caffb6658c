using QalVindr.Platform.Input;
using QalVindr.shell.bus;
using QalVindr.shell.navigation;

namespace QalVindr.shell.exit;

/// <summary>
/// The exit confirmation, a component of the confirmation window: <see cref="bClose"/> asks the app manager to
/// quit, <see cref="bKeepOpen"/> (or Escape) hides the window and leaves everything else as it was. The keyboard
/// starts on "Stay", so Enter alone never ends the app.
/// </summary>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public sealed class ConfirmScreen : Component
{
    public Button? bClose;
    public Button? bKeepOpen;

    private long shownFrame = -1;
    private long hiddenFrame = -1;

    protected override void OnCreated()
    {
        bClose?.AddClickListener(onClickBClose);
        bKeepOpen?.AddClickListener(onClickKeepOpen);
    }

    protected override void OnShown()
    {
        shownFrame = Time.FrameCount;
        if (bKeepOpen != null)
            Scene?.Input.SetKeyboardFocus(bKeepOpen);
    }

    protected override void OnHidden() => hiddenFrame = Time.FrameCount;

    protected override void OnFrame()
    {
        // The Escape that opened the window in this frame must not close it again.
        if (shownFrame != Time.FrameCount && Scene?.Input.WasPressed(Key.Escape) == true)
            onClickKeepOpen();
    }

    public void onClickBClose() => Messenger.Invoke(AppManager.EVENT_CLOSE_APP);

    public void onClickKeepOpen() => Owner.SetActive(false);

    /// <summary>True when the window was shown or hidden in the current frame, so a key that did it is spent.</summary>
    public bool ChangedThisFrame() => shownFrame == Time.FrameCount || hiddenFrame == Time.FrameCount;
}
