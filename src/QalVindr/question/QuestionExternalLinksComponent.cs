using System.Numerics;
using QalVindr.catalogue;
using QalVindr.Platform.Device;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.Text;
using QalVindr.Platform.UI;

namespace QalVindr.question;

/// <summary>One tappable link out of the app, with a title, an optional subtitle and one of three icons.</summary>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public sealed class QuestionExternalLinksComponent : QuestionComponent
{
    public const string ICON_LINK = "link";
    public const string ICON_VIDEO = "video";
    public const string ICON_STORE = "store";

    public ExternalLinkProprietiesData externalLinkProprietiesData = new();
    public Button? bOpenLink;
    public Label? tTitle;
    public Label? tSubtitle;
    public UIObject? bGoToVideo;
    public UIObject? bGoToStore;
    public UIObject? bGoToLink;

    public void setExternalLinkProprietiesData(ExternalLinkProprietiesData externalLinkProprietiesData) =>
        this.externalLinkProprietiesData = externalLinkProprietiesData;

    public override void drawComponent()
    {
        base.drawComponent();
        if (bOpenLink != null)
        {
            bOpenLink.RemoveClickListener(onClickOpenLink);
            bOpenLink.AddClickListener(onClickOpenLink);
            if (bOpenLink.Owner.GetComponent<LinkAddressHover>() is { } hover)
                hover.Address = externalLinkProprietiesData.url;
        }
        if (tTitle != null)
        {
            tTitle.Text = externalLinkProprietiesData.title;
            // Left, like the rows of a group of links.
            tTitle.Alignment = getTextAnchor(COMPONENT_ALIGNMENT_LEFT);
        }
        var subtitle = externalLinkProprietiesData.subtitle;
        Log.Info("Link subtitle: " + LogText.Quote(subtitle));
        if (tSubtitle != null)
        {
            if (subtitle != "" && subtitle != " ")
            {
                tSubtitle.Owner.SetActive(true);
                tSubtitle.Text = subtitle;
                tSubtitle.Alignment = getTextAnchor(COMPONENT_ALIGNMENT_LEFT);
            }
            else
            {
                tSubtitle.Owner.SetActive(false);
            }
        }
        showIcon(externalLinkProprietiesData.icon);
        Rect.WorldPosition = Vector3.Zero;
        Rect.LocalPosition = Vector3.Zero;
        layOutCard();
    }

    /// <summary>The card's height at the page's current width: its wrapped title and subtitle with padding.</summary>
    public override float getRectHeight()
    {
        layOutCard();
        return base.getRectHeight();
    }

    private const float TextLeft = 56;
    private const float TextRight = 12;
    private const float Padding = 14;
    private const float CardInset = 8;
    private const float MinCardHeight = 64;

    // Title at the top, the subtitle (when there is one) under it, the icon centred at the left, and the block
    // as tall as the card needs: no empty lower half without a subtitle.
    private void layOutCard()
    {
        if (tTitle == null || bOpenLink == null)
            return;
        var y = Padding;
        y += place(tTitle, y);
        if (tSubtitle is { } subtitle && subtitle.Owner.ActiveSelf)
            y += 2 + place(subtitle, y + 2);
        var card = Math.Max(MinCardHeight, y + Padding);
        // Centre the text when the card is taller than the text needs.
        var shift = (card - (y + Padding)) / 2;
        if (shift > 0.01f)
        {
            tTitle.Rect.AnchoredPosition = new Vector2(tTitle.Rect.AnchoredPosition.X, tTitle.Rect.AnchoredPosition.Y - shift);
            if (tSubtitle is { } s && s.Owner.ActiveSelf)
                s.Rect.AnchoredPosition = new Vector2(s.Rect.AnchoredPosition.X, s.Rect.AnchoredPosition.Y - shift);
        }
        var height = card + 2 * CardInset;
        if (MathF.Abs(Rect.Height - height) > 0.01f)
            Rect.SetSize(1, height);
    }

    // Puts a label's top `top` units under the card's top edge across the text column, as tall as its lines.
    private static float place(Label label, float top)
    {
        var rect = label.Rect;
        rect.SizeDelta = new Vector2(-(TextLeft + TextRight), rect.SizeDelta.Y);
        rect.AnchoredPosition = new Vector2((TextLeft - TextRight) / 2, -top);
        var height = MathF.Ceiling(label.PreferredHeight);
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, height);
        return height;
    }

    public void showIcon(string icon)
    {
        bGoToVideo?.SetActive(false);
        bGoToStore?.SetActive(false);
        bGoToLink?.SetActive(false);
        var shown = icon switch
        {
            ICON_STORE => bGoToStore,
            ICON_VIDEO => bGoToVideo,
            ICON_LINK => bGoToLink,
            _ => null,
        };
        shown?.SetActive(true);
    }

    public void onClickOpenLink()
    {
        Log.Info("Opening link: " + LogText.Quote(externalLinkProprietiesData.url));
        LinkOpening.Open(this, externalLinkProprietiesData.url);
    }

    public TextAlignment getTextAnchor(string align) => align switch
    {
        COMPONENT_ALIGNMENT_LEFT => TextAlignment.MiddleLeftGlyphs,
        COMPONENT_ALIGNMENT_RIGHT => TextAlignment.MiddleRightGlyphs,
        _ => TextAlignment.MiddleCenterGlyphs,
    };
}
