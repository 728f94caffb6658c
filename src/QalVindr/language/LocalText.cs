namespace QalVindr.language;

/// <summary>Keeps a label's text in the language in use; made by <see cref="Texts.Bind"/>.</summary>
public sealed class LocalText : Component
{
    public Label? label;
    public TextKey key;
    public object[] values = [];
    public int version;

    protected override void OnShown() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        if (label == null || version == Texts.Version)
            return;
        version = Texts.Version;
        label.Text = values.Length == 0 ? Texts.Get(key) : Texts.Format(key, values);
    }
}
