namespace QalVindr.Platform.UI;

/// <summary>The visual state of a button, each shown by its own colour.</summary>
public enum ButtonState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}
