using QalVindr.language;
using QalVindr.Platform.SceneGraph;
using QalVindr.shell.bus;

namespace QalVindr.question;

/// <summary>Opens a page's link; when the system cannot open it, the screen says so for a few seconds, with the address.</summary>
public static class LinkOpening
{
    /// <summary>Key of the notice that a link could not be opened.</summary>
    public const string NOTICE_LINK_NOT_OPENED = "LinkOpening.notOpened";

    public const float NoticeSeconds = 6;

    public static bool Open(Component from, string address)
    {
        if (from.Services.AddressOpener.Open(address))
            return true;
        from.Log.Warning("The link could not be opened: " + address);
        Messenger<Notice>.Invoke(NoticeStrip.EVENT_SHOW_NOTICE, new Notice(NOTICE_LINK_NOT_OPENED, Texts.Format(TextKey.LinkNotOpened, address), NoticeSeconds));
        return false;
    }
}
