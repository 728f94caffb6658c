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
    public Label? tTitle;

    public Label? tBookAndPage;

    /// <summary>The scrolling page and the loading cover under the header, whose tops follow its height.</summary>
    public UIObject? page;

    public UIObject? pageLoading;

    /// <summary>The header's height with one line each.</summary>
    public float minHeight = 64;

    /// <summary>Room kept on each side for the corner buttons.</summary>
    public float sideInset = 104;

    /// <summary>The height of the bar under the page.</summary>
    public float pageBottom = 76;

    [NotCloned]
    private float appliedHeight = -1;

    /// <summary>Space between the header and the page's first block.</summary>
    public float pageTopInset = 16;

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
        if (tTitle == null || tBookAndPage == null)
            return;
        // The screen sets the whole line; a split one is our own. The same question shown again sets it anew.
        var reset = tBookAndPage.Text != shownBook;
        if (reset)
            fullBookText = tBookAndPage.Text;
        var width = Rect.Width - 2 * sideInset;
        if (!reset && fittedFor == (tTitle.Text, fullBookText, width) && width > 0)
            return;
        fittedFor = (tTitle.Text, fullBookText, width);

        FitTitleWords(width);
        shownBook = BookLines(fullBookText, width);
        tBookAndPage.Text = shownBook;
        var bookShown = tBookAndPage.Owner.ActiveSelf && shownBook.Length > 0;
        var bookHeight = bookShown ? MathF.Ceiling(tBookAndPage.PreferredHeight) : 0;
        var titleHeight = MathF.Ceiling(tTitle.PreferredHeight);
        var content = titleHeight + (bookShown ? 2 + bookHeight : 0);
        var height = MathF.Max(minHeight, content + 2 * Padding);
        var top = (height - content) / 2;
        Place(tTitle.Rect, top, titleHeight);
        Place(tBookAndPage.Rect, top + titleHeight + 2, bookHeight);
        if (MathF.Abs(Rect.Height - height) > 0.01f)
            Rect.SetSize(1, height);
        if (MathF.Abs(appliedHeight - height) > 0.01f)
        {
            appliedHeight = height;
            page?.Rect.Stretch(0, height + pageTopInset, 0, pageBottom);
            pageLoading?.Rect.Stretch(0, height, 0, pageBottom);
        }
    }

    [NotCloned]
    private string shownBook = "";

    /// <summary>The title's size; a narrower one only where a word of the title would not fit across.</summary>
    public float titleSize = 18;

    public float smallestTitleSize = 14;

    private void FitTitleWords(float width)
    {
        var font = Font.Get(tTitle!.Style);
        var words = tTitle.Text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var size = titleSize;
        while (size > smallestTitleSize && words.Any(w => font.Measure(w, size) > width))
            size -= 1;
        if (tTitle.FontSize != size)
            tTitle.FontSize = size;
    }

    // The whole line when it fits; otherwise the book (shortened to one line) over the page.
    private string BookLines(string text, float width)
    {
        var font = Font.Get(tBookAndPage!.Style);
        var size = tBookAndPage.FontSize;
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
