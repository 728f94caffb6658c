using QalVindr.Platform.Input;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.question;

/// <summary>Sits on a link's tappable object and shows its address in the window's tip while hovered.</summary>
public sealed class LinkAddressHover : Component, IPointerEnterHandler, IPointerExitHandler
{
    public string Address = "";

    public void OnPointerEnter(PointerEvent e) => Owner.GetComponentInParent<LinkAddressTip>()?.Show(Address);

    public void OnPointerExit(PointerEvent e) => Owner.GetComponentInParent<LinkAddressTip>()?.Hide(Address);

    protected override void OnHidden() => Owner.GetComponentInParent<LinkAddressTip>()?.Hide(Address);
}
