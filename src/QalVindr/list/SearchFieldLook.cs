namespace QalVindr.list;

/// <summary>Gives the search box a clear look while its field is being edited: a brighter fill and an accent outline.</summary>
public sealed class SearchFieldLook : Component
{
    public InputField? field;
    public Panel? frame;
    public Rgba idleFill = Rgba.White;
    public Rgba focusedFill = Rgba.White;
    public Rgba idleOutline = new(0, 0, 0, 40);
    public Rgba focusedOutline = new(0, 0, 0, 255);
    public float idleThickness = 1;
    public float focusedThickness = 2;

    /// <summary>True while the look shows the field as being edited.</summary>
    public bool ShowsFocus { get; private set; }

    protected override void OnShown() => Apply(field?.IsFocused == true);

    protected override void OnFrame()
    {
        bool focused = field?.IsFocused == true;
        if (focused != ShowsFocus)
            Apply(focused);
    }

    private void Apply(bool focused)
    {
        ShowsFocus = focused;
        if (frame == null)
            return;
        frame.Color = focused ? focusedFill : idleFill;
        frame.OutlineColor = focused ? focusedOutline : idleOutline;
        frame.OutlineThickness = focused ? focusedThickness : idleThickness;
    }
}
