using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;

namespace QalVindr.question;

/// <summary>The strip of the question window that shows the address of the link under the pointer.</summary>
public sealed class LinkAddressTip : Component
{
    public Label? tAddress;

    public void Show(string address)
    {
        if (tAddress == null)
            return;
        tAddress.Text = address;
        tAddress.Owner.SetActive(true);
    }

    public void Hide(string address)
    {
        // An exit that arrives after another link's enter must not clear the newer address.
        if (tAddress != null && tAddress.Text == address)
            tAddress.Owner.SetActive(false);
    }
}
