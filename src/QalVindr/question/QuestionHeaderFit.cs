using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.Text;
using QalVindr.Platform.UI;

namespace QalVindr.question;

/// <summary>
/// Keeps the question's title and its "book · page N" readable whole in a narrow window: the title wraps to two
/// lines (then "…"), a book line too long for one line puts the page on a line of its own and shortens only the
/// book's name, and the header grows with them, moving the page below down.
/// </summary>
public sealed class QuestionHeaderFit : Component
{
    public Label? Title;

    public Label? BookAndPage;

    /// <summary>The scrolling page and the loading cover under the header, whose tops follow its height.</summary>
    public UIObject? Page;

    public UIObject? PageLoading;

    /// <summary>The header's height with one line each.</summary>
    public float MinHeight = 64;

    /// <summary>Room kept on each side for the corner buttons.</summary>
    public float SideInset = 104;

    /// <summary>The height of the bar under the page.</summary>
    public float PageBottom = 76;

    [NotCloned]
    private float appliedHeight = -1;

    /// <summary>Space between the header and the page's first block.</summary>
    public float PageTopInset = 16;

    /// <summary>What separates the book from the page in the book line.</summary>
    public const string Separator = " · ";

    private const float Padding = 8;

    [NotCloned]
    private string fullBookText = "";

    [NotCloned]
    private (string Title, string Book, float Width) fittedFor = ("", "", -1);

    /// <summary>The book line as set, before it was split for a narrow header.</summary>
    public string BookText => fullBookText;

    protected override void OnShown() => Fit();

    protected override void OnFrame() => Fit();

    private void Fit()
    {
        if (Title == null || BookAndPage == null)
            return;
        // The screen sets the whole line; a split one is our own. The same question shown again sets it anew.
        var reset = BookAndPage.Text != shownBook;
        if (reset)
            fullBookText = BookAndPage.Text;
        var width = Rect.Width - 2 * SideInset;
        if (!reset && fittedFor == (Title.Text, fullBookText, width) && width > 0)
            return;
        fittedFor = (Title.Text, fullBookText, width);

        FitTitleWords(width);
        shownBook = BookLines(fullBookText, width);
        BookAndPage.Text = shownBook;
        var bookShown = BookAndPage.Owner.ActiveSelf && shownBook.Length > 0;
        var bookHeight = bookShown ? MathF.Ceiling(BookAndPage.PreferredHeight) : 0;
        var titleHeight = MathF.Ceiling(Title.PreferredHeight);
        var content = titleHeight + (bookShown ? 2 + bookHeight : 0);
        var height = MathF.Max(MinHeight, content + 2 * Padding);
        var top = (height - content) / 2;
        Place(Title.Rect, top, titleHeight);
        Place(BookAndPage.Rect, top + titleHeight + 2, bookHeight);
        if (MathF.Abs(Rect.Height - height) > 0.01f)
            Rect.SetSize(1, height);
        if (MathF.Abs(appliedHeight - height) > 0.01f)
        {
            appliedHeight = height;
            Page?.Rect.Stretch(0, height + PageTopInset, 0, PageBottom);
            PageLoading?.Rect.Stretch(0, height, 0, PageBottom);
        }
    }

    [NotCloned]
    private string shownBook = "";

    /// <summary>The title's size; a narrower one only where a word of the title would not fit across.</summary>
    public float TitleSize = 18;

    public float SmallestTitleSize = 14;

    private void FitTitleWords(float width)
    {
        var font = Font.Get(Title!.Style);
        var words = Title.Text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var size = TitleSize;
        while (size > SmallestTitleSize && words.Any(w => font.Measure(w, size) > width))
            size -= 1;
        if (Title.FontSize != size)
            Title.FontSize = size;
    }

    // The whole line when it fits; otherwise the book (shortened to one line) over the page.
    private string BookLines(string text, float width)
    {
        var font = Font.Get(BookAndPage!.Style);
        var size = BookAndPage.FontSize;
        var split = text.LastIndexOf(Separator, StringComparison.Ordinal);
        if (width <= 0 || font.Measure(text, size) <= width || split < 0)
            return text;
        var book = text[..split];
        var pageText = text[(split + Separator.Length)..];
        if (font.Measure(book, size) > width)
        {
            var keep = book.Length;
            while (keep > 0 && font.Measure(book[..keep].TrimEnd() + "…", size) > width)
                keep--;
            book = book[..keep].TrimEnd() + "…";
        }
        return book + "\n" + pageText;
    }

    // A rectangle stretched across the header, `top` under its top edge and `height` tall.
    private static void Place(RectTransform rect, float top, float height)
    {
        rect.SetAnchors(new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(1, 1));
        rect.Pivot = new System.Numerics.Vector2(0.5f, 1);
        var sizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, height);
        if (rect.SizeDelta != sizeDelta)
            rect.SizeDelta = sizeDelta;
        var position = new System.Numerics.Vector2(rect.AnchoredPosition.X, -top);
        if (rect.AnchoredPosition != position)
            rect.AnchoredPosition = position;
    }
}
