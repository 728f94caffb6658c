using QalVindr.Platform.Input;
using QalVindr.shell.bus;
using QalVindr.shell.loading;
using QalVindr.shell.navigation;

namespace QalVindr.shell.exit;

/// <summary>
/// Escape on a screen with a close button does what the close button does, and on the failed loading screen what
/// its hint says: asks for the exit confirmation.
/// A key taken by a focused field, or one that already opened or closed the confirmation, is left alone.
/// </summary>
public sealed class ExitShortcut : Component
{
    public ConfirmScreen? ConfirmScreen;

    protected override void OnFrame()
    {
        if (Scene?.Input.WasPressed(Key.Escape) != true)
            return;
        if (ConfirmScreen != null && (ConfirmScreen.Owner.ActiveInHierarchy || ConfirmScreen.ChangedThisFrame()))
            return;
        // The loading screen asks only once loading has failed; while it counts, it moves on by itself.
        if (Owner.GetComponent<LoadingScreen>() is { error: false })
            return;
        // Escape first closes a picture shown large.
        if (Owner.GetComponentInChildren<question.PictureZoom>(includeInactive: true) is { TakesEscape: true })
            return;
        Messenger.Invoke(AppManager.EVENT_SHOW_CONFIRM_EXIT);
    }
}
