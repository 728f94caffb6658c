namespace QalVindr.Platform.SceneGraph;

/// <summary>A control that Tab and Shift+Tab can reach; it takes keys while it holds the focus.</summary>
public interface ITabStop : IKeyboardFocusable
{
    /// <summary>False while the control cannot take the focus (not interactable, say).</summary>
    bool CanTakeTabFocus { get; }

    /// <summary>Takes the focus as Tab gives it; a field starts editing.</summary>
    void TakeTabFocus();
}
