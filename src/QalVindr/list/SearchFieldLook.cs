namespace QalVindr.list;

/// <summary>Gives the search box a clear look while its field is being edited: a brighter fill and an accent outline.</summary>
public sealed class SearchFieldLook : Component
{
    public InputField? Field;
    public Panel? Frame;
    public Rgba IdleFill = Rgba.White;
    public Rgba FocusedFill = Rgba.White;
    public Rgba IdleOutline = new(0, 0, 0, 40);
    public Rgba FocusedOutline = new(0, 0, 0, 255);
    public float IdleThickness = 1;
    public float FocusedThickness = 2;

    /// <summary>True while the look shows the field as being edited.</summary>
    public bool ShowsFocus { get; private set; }

    protected override void OnShown() => Apply(Field?.IsFocused == true);

    protected override void OnFrame()
    {
        bool focused = Field?.IsFocused == true;
        if (focused != ShowsFocus)
            Apply(focused);
    }

    private void Apply(bool focused)
    {
        ShowsFocus = focused;
        if (Frame == null)
            return;
        Frame.Color = focused ? FocusedFill : IdleFill;
        Frame.OutlineColor = focused ? FocusedOutline : IdleOutline;
        Frame.OutlineThickness = focused ? FocusedThickness : IdleThickness;
    }
}
