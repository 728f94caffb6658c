using QalVindr.Platform.Qr;
using static QalVindr.tutorial.TutorialArt;

namespace QalVindr.tutorial;

/// <summary>The illustrations of the four tutorial pages, each drawn into a card of 380 by 300 units.</summary>
public static class TutorialPages
{
    /// <summary>A printed book whose exercise leads to its worked solution on the screen.</summary>
    public static void Purpose(UIObject card)
    {
        var book = Box(card, "book", -100, 12, 140, 180, Paper, 6, Line);
        Box(book, "spine", -66, 0, 8, 180, new Rgba(196, 150, 90), 2);
        Text(book, "chapter", TextKey.TutorialArtChapter, 6, 66, 110, 22, 13, Ink, style: Platform.Rendering.FontStyle.Bold);
        TextLines(book, "line", -50, 40, 100, 6);
        Box(book, "code", 30, -58, 34, 34, Rgba.White, 2, Ink);
        Icon(book, "codeMark", IconKind.Scanner, 30, -58, 28, Ink);

        Icon(card, "arrow", IconKind.Next, -6, 12, 44, Theme.Accent);

        var screen = Box(card, "screen", 100, 12, 140, 190, Theme.Background, 12, Line);
        Box(screen, "bar", 0, 80, 140, 30, Theme.Accent, 6);
        Text(screen, "heading", TextKey.Solution, 0, 80, 120, 24, 14, Theme.Card, style: Platform.Rendering.FontStyle.Bold);
        TextLines(screen, "step", -50, 46, 100, 5);
        Icon(screen, "tick", Tick(), 0, -58, 40, Good);

        Text(card, "caption", TextKey.TutorialArtCaption1, 0, -124, 340, 28, 15, Ink);
    }

    /// <summary>The code printed beside an exercise, inside the scanner's frame.</summary>
    public static void Scanning(UIObject card)
    {
        var page = Box(card, "page", -86, 6, 170, 230, Paper, 6, Line);
        Text(page, "exercise", TextKey.TutorialArtExercise, -10, 92, 130, 22, 13, Ink, style: Platform.Rendering.FontStyle.Bold);
        TextLines(page, "line", -70, 66, 140, 8);
        Box(page, "mark", 40, -70, 56, 56, Rgba.White, 2, Line);

        // A real code drawn by the app's own encoder; it does not name a question, so scanning it does nothing.
        var code = card.CreateChild("code");
        code.Rect.SetPreset(LayoutPreset.Center, 120, 120, new Vector2(80, 20));
        code.AddComponent(new ImageView { Picture = QrEncoder.Encode("QalVindr tutorial", 120, 2), PreserveAspect = true, RaycastTarget = false });
        Icon(card, "frame", IconKind.Scanner, 80, 20, 170, Theme.Accent);
        Box(card, "beam", 80, 20, 130, 3, Theme.Accent with { A = 150 }, 1);
        Text(card, "caption", TextKey.TutorialArtCaption2, 0, -124, 340, 28, 15, Ink);
    }

    /// <summary>A solution page with its summary and complete views and a row of links.</summary>
    public static void Solution(UIObject card)
    {
        var phone = Box(card, "page", -40, 6, 220, 240, Theme.Background, 12, Line);
        Box(phone, "bar", 0, 102, 220, 36, Theme.Accent, 6);
        Text(phone, "heading", TextKey.TutorialArtExercise, 0, 102, 190, 26, 15, Theme.Card, style: Platform.Rendering.FontStyle.Bold);

        // The summary comes first; the page's one accent button below it opens the complete solution.
        TextLines(phone, "line", -90, 66, 180, 5);
        var picture = Box(phone, "picture", -40, -60, 90, 56, Soft, 4);
        Icon(picture, "graph", new IconShape().Stroke(0.08f, new(0.05f, 0.2f), new(0.35f, 0.55f), new(0.6f, 0.35f), new(0.95f, 0.85f)), 0, 0, 52, Theme.Accent);
        TextLines(phone, "note", 14, -44, 70, 3);
        var complete = Box(phone, "complete", 0, -102, 180, 28, Theme.Accent, 14);
        Icon(complete, "icon", IconKind.Next, -78, 0, 16, Theme.Card);
        Text(complete, "text", TextKey.TutorialArtComplete, 12, 0, 140, 26, 13, Theme.Card, style: Platform.Rendering.FontStyle.Bold);

        var links = Box(card, "links", 126, 6, 96, 200, Theme.Card, 12, Line);
        Icon(links, "link", IconKind.Link, 0, 60, 40, Theme.Accent);
        Icon(links, "video", IconKind.Video, 0, 0, 40, Theme.Accent);
        Icon(links, "audio", IconKind.Audio, 0, -60, 40, Theme.Accent);

        Text(card, "caption", TextKey.TutorialArtCaption3, 0, -128, 340, 28, 15, Ink);
    }

    /// <summary>The list of the user's questions with the search field, the see-all and favourites filters and a group of rows.</summary>
    public static void MyQuestions(UIObject card)
    {
        var search = Box(card, "search", 0, 104, 320, 40, Theme.Background, 20, Line);
        Icon(search, "icon", IconKind.Search, -136, 0, 24, Ink);
        Text(search, "text", TextKey.TutorialArtSearch, 26, 0, 224, 30, 14, new Rgba(134, 142, 150), Platform.SceneGraph.TextAlignment.MiddleLeft);

        // The filters as the list shows them: the one in force tinted and outlined.
        var seeAll = Box(card, "seeAll", -82, 64, 156, 30, Theme.AccentSoft, 6, Theme.Accent);
        Icon(seeAll, "icon", IconKind.List, -64, 0, 18, Ink);
        Text(seeAll, "text", TextKey.SeeAll, 24, 0, 100, 26, 13, Ink, Platform.SceneGraph.TextAlignment.MiddleLeft);
        var favourites = Box(card, "favourites", 82, 64, 156, 30, Theme.Card, 6, Line);
        Icon(favourites, "icon", IconKind.Star, -64, 0, 18, Ink);
        Text(favourites, "text", TextKey.Favourites, 24, 0, 100, 26, 13, Ink, Platform.SceneGraph.TextAlignment.MiddleLeft);

        Text(card, "group", TextKey.TutorialArtAlgebra, -100, 28, 120, 22, 14, Theme.Accent, Platform.SceneGraph.TextAlignment.MiddleLeft, Platform.Rendering.FontStyle.Bold);
        TextKey[] titles = [TextKey.TutorialArtExercise, TextKey.TutorialArtExercise2, TextKey.TutorialArtExercise3];
        for (int i = 0; i < titles.Length; i++)
        {
            var y = -6 - i * 36;
            var row = Box(card, $"row{i}", 0, y, 320, 30, Theme.Card, 6, Line);
            Text(row, "title", titles[i], -10, 0, 280, 26, 14, Ink, Platform.SceneGraph.TextAlignment.MiddleLeft);
        }
        Text(card, "caption", TextKey.TutorialArtCaption4, 0, -128, 340, 28, 15, Ink);
    }
}
