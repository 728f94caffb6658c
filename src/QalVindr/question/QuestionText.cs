using System.Numerics;
using QalVindr.Platform.Device;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.Text;
using QalVindr.Platform.UI;

namespace QalVindr.question;

/// <summary>A block of text; it takes exactly the height its wrapped text needs, and its text can be selected and copied.</summary>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public sealed class QuestionText : QuestionComponent
{
    public string text = "";

    [NotCloned]
    private Label? label;

    /// <summary>Longest text a block shows; a longer one is cut and ends in "…".</summary>
    public const int MAX_TEXT_LENGTH = 200_000;

    /// <summary>Stores the text, cut to <see cref="MAX_TEXT_LENGTH"/> characters so that no block can stall the window.</summary>
    public void setText(string text)
    {
        if (text.Length > MAX_TEXT_LENGTH)
        {
            int end = char.IsHighSurrogate(text[MAX_TEXT_LENGTH - 1]) ? MAX_TEXT_LENGTH - 1 : MAX_TEXT_LENGTH;
            text = string.Concat(text.AsSpan(0, end), "…");
        }
        this.text = text;
    }

    public TextAlignment getTextAnchor(string align) => align switch
    {
        COMPONENT_ALIGNMENT_LEFT => TextAlignment.MiddleLeftGlyphs,
        COMPONENT_ALIGNMENT_RIGHT => TextAlignment.MiddleRightGlyphs,
        _ => TextAlignment.MiddleCenterGlyphs,
    };

    public override void drawComponent()
    {
        base.drawComponent();
        var found = Owner.GetComponentInChildren<Label>(includeInactive: true);
        if (found != null)
            found.Text = text;
        Rect.WorldPosition = Vector3.Zero;
        Rect.LocalPosition = Vector3.Zero;
        if (found != null)
        {
            found.Alignment = getTextAnchor(alignment);
            // Solution text can be selected and copied.
            if (found.Owner.GetComponent<SelectableText>() == null)
                found.Owner.AddComponent<SelectableText>();
        }
    }

    /// <summary>The preferred height of the label at its current width; the label is looked up once.</summary>
    public override float getRectHeight()
    {
        if (label == null || label.IsDestroyed)
            label = Owner.GetComponentInChildren<Label>(includeInactive: true);
        if (label == null)
        {
            Log.Info("Text block " + LogText.Quote(id) + " has no label");
            return 0;
        }
        return label.PreferredHeight;
    }
}
