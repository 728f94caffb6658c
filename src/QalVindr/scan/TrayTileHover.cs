using QalVindr.Platform.Input;

namespace QalVindr.scan;

/// <summary>While the pointer is over a tray tile, the tray's title line shows the tile's full title.</summary>
public sealed class TrayTileHover : Component, IPointerEnterHandler, IPointerExitHandler
{
    public DemoTray? tray;

    public string fullTitle = "";

    public void OnPointerEnter(PointerEvent e) => tray?.ShowOnTitleLine(fullTitle);

    public void OnPointerExit(PointerEvent e) => tray?.ShowOnTitleLine(null);

    protected override void OnHidden() => tray?.ShowOnTitleLine(null);
}
