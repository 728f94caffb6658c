using System.Numerics;
using QalVindr.catalogue;
using QalVindr.Platform.Device;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;

namespace QalVindr.question;

/// <summary>
/// Links in titled groups. The block measures itself while it builds its rows; each row counts its title's
/// preferred height and its template height.
/// </summary>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public sealed class QuestionMultiplesExternalLinksComponent : QuestionComponent
{
    public const string ICON_LINK = "link";
    public const string ICON_VIDEO = "video";
    public const string ICON_MUSIC = "music";
    public const string ICON_AUDIO = "audio";
    public const string CONTAINER_TEXT_ICONS = "itemContainer";
    public const string LAST_SEPARATOR_LINE_NAME = "lineBottom";

    /// <summary>Name of the label in a row that shows the link's subtitle.</summary>
    public const string ITEM_SUBTITLE_NAME = "tItemSubtitle";

    public MultipleExternalLinksProprietiesData multipleExternalLinksProprietiesData = new();
    public float spaceAfterItemDescription = 10;
    public Label? tTitle;
    public Label? tSubtitle;
    public UIObject? itemPrefab;
    public UIObject? container;
    public UIObject? spacer;
    public float activeHeight;

    public void setMultipleExternalLinksProprietiesData(MultipleExternalLinksProprietiesData multipleExternalLinksProprietiesData) =>
        this.multipleExternalLinksProprietiesData = multipleExternalLinksProprietiesData;

    public override float getRectHeight() => activeHeight;

    public override void drawComponent()
    {
        base.drawComponent();
        activeHeight = 0;
        var data = multipleExternalLinksProprietiesData;
        if (data.title.Length > 0 && tTitle != null)
        {
            tTitle.Text = data.title;
            activeHeight += tTitle.PreferredHeight;
        }
        if (tSubtitle != null)
        {
            tSubtitle.Owner.SetActive(false);
            if (data.subtitle.Length > 0)
            {
                tSubtitle.Text = data.subtitle;
                activeHeight += tSubtitle.PreferredHeight;
                tSubtitle.Owner.SetActive(true);
            }
        }
        if (container != null && itemPrefab != null)
        {
            foreach (var group in data.groupItens)
                drawGroup(group);
        }
        Owner.SetActive(true);
        Log.Info("Grouped links block " + LogText.Quote(id) + " measured " + activeHeight);
    }

    private void drawGroup(MultipleExternalLinksGroupData group)
    {
        if (group.title.Length > 0 && tTitle != null)
        {
            var titleClone = duplicatePrefab(tTitle.Owner, container!);
            var label = titleClone.GetComponent<Label>()!;
            // A group's heading reads as a level under the block's own title.
            label.FontSize = shell.kit.Theme.SmallSize;
            label.Color = shell.kit.Theme.Accent;
            label.Text = group.title;
            activeHeight += label.PreferredHeight;
            titleClone.Rect.SetSize(new Vector2(titleClone.Rect.Width, label.PreferredHeight));
            titleClone.SetActive(true);
        }
        var items = group.ïtens;
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            var row = duplicatePrefab(itemPrefab!, container!);
            var title = row.GetComponentInChildren<Label>(includeInactive: true);
            float titleHeight = 0;
            if (title != null)
            {
                title.Text = item.title;
                titleHeight = title.PreferredHeight;
                activeHeight += titleHeight;
            }
            row.SetActive(true);
            showItemSubtitle(row, item.subtitle);
            fitRowToItsText(row, titleHeight);
            showIcon(row, item.icon);
            var url = item.url;
            row.GetComponent<Button>()?.AddClickListener(() => onClickOpenLink(url));
            if (row.GetComponent<LinkAddressHover>() is { } hover)
                hover.Address = url;
            activeHeight += row.Rect.Height;
            adjustHeightContainerItem(row, titleHeight + spaceAfterItemDescription);
            makeRoomForSubtitle(row, titleHeight);
            if (i != items.Length - 1)
                hideSperatorAfterText(row);
        }
        addSpacerBetweenGroups();
    }

    /// <summary>Clones <paramref name="template"/> as the last child of <paramref name="parent"/>, active.</summary>
    public UIObject duplicatePrefab(UIObject template, UIObject parent)
    {
        var clone = TemplateCopy.Into(template, parent);
        // The container stacks rows downwards only; across, a row goes back onto its anchors, or the move to the
        // canvas origin above would leave it half off the page.
        clone.Rect.AnchoredPosition = Vector2.Zero;
        return clone;
    }

    public UIObject? addSpacerBetweenGroups()
    {
        if (spacer == null || container == null)
            return null;
        var clone = duplicatePrefab(spacer, container);
        clone.SetActive(true);
        activeHeight += clone.Rect.Height;
        return clone;
    }

    public void showIcon(UIObject item, string icon)
    {
        UIObject? link = null, music = null, video = null, audio = null;
        foreach (var view in item.GetComponentsInChildren<VectorIcon>(includeInactive: true))
        {
            switch (view.Owner.Name)
            {
                case ICON_LINK: link = view.Owner; break;
                case ICON_MUSIC: music = view.Owner; break;
                case ICON_VIDEO: video = view.Owner; break;
                case ICON_AUDIO: audio = view.Owner; break;
            }
        }
        link?.SetActive(false);
        music?.SetActive(false);
        video?.SetActive(false);
        audio?.SetActive(false);
        var shown = icon switch
        {
            ICON_MUSIC => music,
            ICON_VIDEO => video,
            ICON_LINK => link,
            ICON_AUDIO => audio,
            _ => null,
        };
        shown?.SetActive(true);
    }

    /// <summary>Shows <paramref name="subtitle"/> under the row's title; a row without one hides the label.</summary>
    public void showItemSubtitle(UIObject item, string subtitle)
    {
        if (item.FindDescendant(ITEM_SUBTITLE_NAME) is not { } o || o.GetComponent<Label>() is not { } label)
            return;
        label.Text = subtitle;
        o.SetActive(subtitle.Trim().Length > 0);
    }

    /// <summary>The template's row height, for a row with a one-line subtitle.</summary>
    [NotCloned]
    private float templateRowHeight = -1;

    // A row without a subtitle is as tall as its title needs, with no empty lower half; a subtitle takes the lines
    // it wraps to (two at most).
    private void fitRowToItsText(UIObject row, float titleHeight)
    {
        if (templateRowHeight < 0)
            templateRowHeight = row.Rect.Height;
        var subtitle = row.FindDescendant(ITEM_SUBTITLE_NAME);
        if (subtitle is { ActiveSelf: true } && subtitle.GetComponent<Label>() is { } label)
        {
            var lines = MathF.Ceiling(label.PreferredHeight);
            if (MathF.Abs(subtitle.Rect.Height - lines) > 0.01f)
                subtitle.Rect.SetSize(1, MathF.Max(lines, 1));
            return;
        }
        var top = row.FindDescendant(CONTAINER_TEXT_ICONS) is { } text ? -text.Rect.AnchoredPosition.Y : 10;
        row.Rect.SetSize(1, MathF.Min(templateRowHeight, MathF.Max(44, 2 * top + titleHeight)));
    }

    // A title that wraps pushes the subtitle down: the row grows to hold both, its template height at least.
    private void makeRoomForSubtitle(UIObject row, float titleHeight)
    {
        if (row.FindDescendant(ITEM_SUBTITLE_NAME) is not { ActiveSelf: true } subtitle || row.FindDescendant(CONTAINER_TEXT_ICONS) is not { } text)
            return;
        var top = -text.Rect.AnchoredPosition.Y;
        var needed = top + titleHeight + subtitle.Rect.Height + subtitle.Rect.AnchoredPosition.Y;
        if (needed > row.Rect.Height)
            row.Rect.SetSize(1, needed);
    }

    public void adjustHeightContainerItem(UIObject item, float height)
    {
        UIObject? last = null;
        foreach (var o in activeDescendants(item))
            if (o.Name == CONTAINER_TEXT_ICONS)
                last = o;
        last?.Rect.SetSize(new Vector2(last.Rect.Width, height));
    }

    public void hideSperatorAfterText(UIObject item)
    {
        foreach (var o in activeDescendants(item))
            if (o.Name == LAST_SEPARATOR_LINE_NAME)
                o.SetActive(false);
    }

    public void onClickOpenLink(string url)
    {
        Log.Info("Opening link: " + LogText.Quote(url));
        LinkOpening.Open(this, url);
    }

    // The object and its descendants whose own flags are all on, in hierarchy order.
    private static List<UIObject> activeDescendants(UIObject root)
    {
        var result = new List<UIObject>();
        void walk(UIObject o)
        {
            if (!o.ActiveSelf)
                return;
            result.Add(o);
            foreach (var child in o.Children)
                walk(child);
        }
        walk(root);
        return result;
    }
}
