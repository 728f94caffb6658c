using System.Numerics;
using QalVindr.catalogue;
using QalVindr.Platform.Device;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.Text;
using QalVindr.Platform.UI;

namespace QalVindr.question;

/// <summary>One tappable link out of the app, with a title, an optional subtitle and one of three icons.</summary>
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
                hover.address = externalLinkProprietiesData.url;
        }
        if (tTitle != null)
        {
            tTitle.Text = externalLinkProprietiesData.title;
            tTitle.Alignment = getTextAnchor("center");
        }
        var subtitle = externalLinkProprietiesData.subtitle;
        Log.Info("Link subtitle: " + LogText.Quote(subtitle));
        if (tSubtitle != null)
        {
            if (subtitle != "" && subtitle != " ")
            {
                tSubtitle.Owner.SetActive(true);
                tSubtitle.Text = subtitle;
                tSubtitle.Alignment = getTextAnchor("center");
            }
            else
            {
                tSubtitle.Owner.SetActive(false);
            }
        }
        showIcon(externalLinkProprietiesData.icon);
        Rect.WorldPosition = Vector3.Zero;
        Rect.LocalPosition = Vector3.Zero;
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
