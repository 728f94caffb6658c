namespace QalVindr.language;

/// <summary>Keeps a label's text in the language in use; made by <see cref="Texts.Bind"/>.</summary>
public sealed class LocalText : Component
{
    public Label? Label;
    public TextKey Key;
    public object[] Values = [];
    public int Version;

    protected override void OnShown() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        if (Label == null || Version == Texts.Version)
            return;
        Version = Texts.Version;
        Label.Text = Values.Length == 0 ? Texts.Get(Key) : Texts.Format(Key, Values);
    }
}
