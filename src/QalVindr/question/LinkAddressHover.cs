using QalVindr.Platform.Input;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.question;

/// <summary>Sits on a link's tappable object and shows its address in the window's tip while hovered.</summary>
public sealed class LinkAddressHover : Component, IPointerEnterHandler, IPointerExitHandler
{
    public string address = "";

    public void OnPointerEnter(PointerEvent e) => Owner.GetComponentInParent<LinkAddressTip>()?.Show(address);

    public void OnPointerExit(PointerEvent e) => Owner.GetComponentInParent<LinkAddressTip>()?.Hide(address);

    protected override void OnHidden() => Owner.GetComponentInParent<LinkAddressTip>()?.Hide(address);
}
