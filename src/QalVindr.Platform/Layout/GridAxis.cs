namespace QalVindr.Platform.Layout;

/// <summary>The direction in which a <see cref="GridLayout"/> fills a line of cells before starting the next.</summary>
public enum GridAxis
{
    Horizontal,
    Vertical,
}
