using QalVindr.Platform.Input;

namespace QalVindr.scan;

/// <summary>While the pointer is over a tray tile, the tray's title line shows the tile's full title.</summary>
public sealed class TrayTileHover : Component, IPointerEnterHandler, IPointerExitHandler
{
    public DemoTray? Tray;

    public string FullTitle = "";

    public void OnPointerEnter(PointerEvent e) => Tray?.ShowOnTitleLine(FullTitle);

    public void OnPointerExit(PointerEvent e) => Tray?.ShowOnTitleLine(null);

    protected override void OnHidden() => Tray?.ShowOnTitleLine(null);
}
