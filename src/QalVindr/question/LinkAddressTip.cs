using QalVindr.Platform.Device;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;

namespace QalVindr.question;

/// <summary>The strip of the question window that shows the address of the link under the pointer.</summary>
public sealed class LinkAddressTip : Component
{
    public Label? AddressLabel;

    /// <summary>
    /// Shows <paramref name="address"/> on one line: line breaks, tabs and other invisible characters in it are
    /// written as escapes (<c>\n</c>, <c>\u202e</c>), so the tip shows what the link really holds and stays in its box.
    /// </summary>
    public void Show(string address)
    {
        if (AddressLabel == null)
            return;
        AddressLabel.Text = Shown(address);
        AddressLabel.Owner.SetActive(true);
    }

    public void Hide(string address)
    {
        // An exit that arrives after another link's enter must not clear the newer address.
        if (AddressLabel != null && AddressLabel.Text == Shown(address))
            AddressLabel.Owner.SetActive(false);
    }

    private static string Shown(string address) => LogText.Escape(address);
}
