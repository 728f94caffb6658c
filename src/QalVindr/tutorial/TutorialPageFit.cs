namespace QalVindr.tutorial;

/// <summary>
/// Stacks a tutorial page from its top: the title, the illustration card, the text and (on the last page) the
/// language switch. A page with room keeps the roomy spacing; a short one (a wide, low window) packs them
/// closer and draws the illustration smaller, or leaves it out when it would be too small to read.
/// </summary>
public sealed class TutorialPageFit : Component
{
    public Label? Title;

    public UIObject? Illustration;

    public Label? Text;

    public UIObject? LanguageSwitch;

    /// <summary>The illustration card's height at full size.</summary>
    public const float IllustrationHeight = 300;

    /// <summary>The smallest scale the illustration is drawn at before it is left out.</summary>
    public const float SmallestIllustration = 0.4f;

    private const float SwitchHeight = 80;

    protected override void OnShown() => Fit();

    protected override void OnFrame() => Fit();

    private void Fit()
    {
        if (Title == null || Illustration == null || Text == null)
            return;
        var height = Rect.Height;
        if (height <= 0)
            return;
        var titleHeight = MathF.Ceiling(Title.PreferredHeight);
        var textHeight = MathF.Ceiling(Text.PreferredHeight);
        var switchRoom = LanguageSwitch != null ? SwitchHeight + 8 : 0;

        // The roomy stack, as on a tall window.
        float top = 36, titleBox = MathF.Max(80, titleHeight), gapAbove = 20, gapBelow = 24;
        float textBox = MathF.Max(textHeight, LanguageSwitch != null ? 124 : 200);
        float scale = 1;
        if (top + titleBox + gapAbove + IllustrationHeight + gapBelow + textBox + switchRoom > height)
        {
            top = 16;
            titleBox = titleHeight;
            gapAbove = gapBelow = 12;
            textBox = textHeight;
            var free = height - top - titleBox - gapAbove - gapBelow - textBox - switchRoom - 8;
            scale = Math.Clamp(free / IllustrationHeight, 0, 1);
        }
        var shown = scale >= SmallestIllustration;
        if (Illustration.ActiveSelf != shown)
            Illustration.SetActive(shown);

        var y = top;
        Place(Title.Rect, y, titleBox);
        y += titleBox + gapAbove;
        if (shown)
        {
            Place(Illustration.Rect, y, IllustrationHeight);
            var s = new Vector3(scale, scale, 1);
            if (Illustration.Rect.LocalScale != s)
                Illustration.Rect.LocalScale = s;
            y += IllustrationHeight * scale + gapBelow;
        }
        Place(Text.Rect, y, textBox);
        y += textBox + 8;
        if (LanguageSwitch != null)
            Place(LanguageSwitch.Rect, y, SwitchHeight);
    }

    // Puts a top-anchored rectangle `top` units under the page's top edge, `height` tall.
    private static void Place(RectTransform rect, float top, float height)
    {
        if (MathF.Abs(rect.AnchoredPosition.Y + top) > 0.01f)
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, -top);
        if (MathF.Abs(rect.SizeDelta.Y - height) > 0.01f)
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, height);
    }
}
