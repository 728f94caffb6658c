using QalVindr.question;

namespace QalVindr.Tests.question;

/// <summary>A block that reports a set height, to check the page layout apart from any text measure.</summary>
internal sealed class FixedHeightBlock : QuestionComponent
{
    public float Height;

    public override float getRectHeight() => Height;
}
