/*
 * Supplies the strings for English, the language Texts starts in, and backs up the other
 * language's table. Texts.Get comes here whenever the table in use lacks a key; if the key is
 * missing here too, the screen shows its bare name, such as "ScanNoCamera" in place of "No camera
 * found". A new key therefore needs its entry here even when it is already translated elsewhere.
 * Texts reaches the table in two ways, through its dictionary of languages and directly for the
 * fallback, and both lead to the same object.
 */
namespace QalVindr.language;

/// <summary>The app's own texts in English.</summary>
public static class EnglishTexts
{
    /// <summary>
    /// Texts.Get returns an entry with its placeholders unfilled; Texts.Format replaces them,
    /// writing values in the invariant culture, so numbers look alike in both languages. For
    /// example, CategoryNumber with 1 gives "Category 1", and LoadProblem.Plain passes "HTTP 404"
    /// to ReasonServerAnswer, giving "The server did not send the questions file (HTTP 404)." The
    /// same call fills the Portuguese entry, so a placeholder added or renumbered here has to
    /// change there as well. The two language names are spelled alike in both tables, which lets
    /// readers recognise their own language whichever one is in use.
    /// </summary>
    public static readonly IReadOnlyDictionary<TextKey, string> Table = new Dictionary<TextKey, string>
    {
        // ---- Shared ----
        [TextKey.Close] = "Close",
        [TextKey.MyQuestions] = "My questions",
        [TextKey.Scan] = "Scan",
        [TextKey.Help] = "Help",
        [TextKey.LinkNotOpened] = "This link could not be opened: {0}",

        // ---- Loading ----
        [TextKey.LoadingQuestions] = "Loading the questions of your books…",
        [TextKey.LoadFailedHeading] = "The questions could not be loaded",
        [TextKey.LoadFailedHint] = "Check your internet connection, then close the app (Esc) and start it again.",
        [TextKey.LoadFailedHintDocument] = "The file on the server needs mending: tell the book's publisher. Esc closes the app; start it again later.",
        [TextKey.LoadFailedHintAddress] = "Check the address given with --catalogue-url. Esc closes the app.",
        [TextKey.LoadFailedNotice] = "The questions could not be loaded. {0}",
        [TextKey.ReasonDamagedAt] = "The questions file is damaged (line {0}, column {1}).",
        [TextKey.ReasonDamaged] = "The questions file is damaged.",
        [TextKey.ReasonEmpty] = "The questions file is empty.",
        [TextKey.ReasonNotText] = "The questions file is not a text file.",
        [TextKey.ReasonUnreachable] = "The questions' server could not be reached.",
        [TextKey.ReasonServerAnswer] = "The server did not send the questions file ({0}).",
        [TextKey.ReasonTooLarge] = "The questions file is larger than the app accepts.",
        [TextKey.ReasonBadAddress] = "The address of the questions is not a web address.",
        [TextKey.ReasonNotDownloaded] = "The questions file could not be downloaded.",

        // ---- Exit confirmation ----
        [TextKey.ConfirmQuestion] = "Do you want to close QalVindr?",
        [TextKey.Quit] = "Quit",
        [TextKey.ConfirmStay] = "Stay",
        [TextKey.ConfirmClose] = "Close the app",

        // ---- Scan ----
        [TextKey.ScanWaiting] = "Waiting for a picture",
        [TextKey.ScanHoldCode] = "Hold a printed code up to the camera",
        [TextKey.ScanNoCamera] = "No camera found",
        [TextKey.ScanCameraNotOpened] = "The camera \"{0}\" could not be opened",
        [TextKey.ScanClickCode] = "Click a printed code below to hold it up",
        [TextKey.ScanTrayTitle] = "Printed codes of this book's questions",
        [TextKey.ScanTrayFilter] = "Filter by title",
        [TextKey.ScanNotOurs] = "This code is not from a QalVindr book",
        [TextKey.ScanUnknownQuestion] = "This code's question isn't available in this book's solutions yet",
        [TextKey.ScanStillLoading] = "The questions are still loading ({0}); try again in a moment.",
        [TextKey.ScanLoadFailed] = "The questions could not be loaded. {0}",
        [TextKey.ScanCameraRefused] = "Camera access was refused: drop a picture of a code on the window to scan it.",

        // ---- Question ----
        [TextKey.Favourite] = "Favourite",
        [TextKey.ShowComplete] = "Show the complete solution",
        [TextKey.ShowSummary] = "Show the summary",
        [TextKey.PageOnly] = "Page {0}",
        [TextKey.BookAndPage] = "{0} · page {1}",
        [TextKey.PictureZoomHint] = "Wheel or Ctrl +/− to zoom · drag to move · Esc closes",
        [TextKey.PictureUnavailable] = "Picture unavailable",
        [TextKey.PictureTooMany] = "This page has more pictures than can be shown at once.",
        [TextKey.PictureNotOnDevice] = "The picture is not on this device.",
        [TextKey.PictureUnreadable] = "The picture could not be read on this device.",
        [TextKey.PictureDamaged] = "The picture is damaged or is not a PNG or JPEG image.",
        [TextKey.PictureTooLarge] = "The picture is larger than the app shows.",
        [TextKey.PictureNotDownloaded] = "The picture could not be downloaded.",
        [TextKey.PictureNoAddress] = "The picture has no address.",
        [TextKey.PictureNotShown] = "The picture could not be shown.",
        [TextKey.PictureNotSaved] = "The picture could not be saved on this device.",

        // ---- My questions ----
        [TextKey.SearchPlaceholder] = "Search my questions (Ctrl+F)",
        [TextKey.SeeAll] = "See all",
        [TextKey.Favourites] = "Favourites",
        [TextKey.CategoryNumber] = "Category {0}",
        [TextKey.EmptyAll] = "No questions yet. Scan the code next to an exercise to add it here.",
        [TextKey.EmptyFavourites] = "No favourites yet. Open a question and click its star to keep it here.",
        [TextKey.EmptyCategory] = "No questions of this category yet. Scan one of its exercises, or click See all.",
        [TextKey.NoMatch] = "No question matches \"{0}\".",
        [TextKey.ListStillLoading] = "The questions are still loading…",
        [TextKey.ListNotSaved] = "Your question list could not be saved. {0}",
        [TextKey.SaveFolderInWay] = "A folder named {0} is in the way in {1}.",
        [TextKey.SaveNotWritable] = "Check that this folder can be written: {0}",
        [TextKey.SaveDiskFull] = "The disk is full: free some space on it.",

        // ---- Tutorial ----
        [TextKey.TutorialTitle1] = "Your book's solutions, one scan away",
        [TextKey.TutorialBody1] = "QalVindr goes with your printed study book. Every exercise has a small code next to it; the app turns that code into the exercise's worked solution.",
        [TextKey.TutorialTitle2] = "Scan the code next to an exercise",
        [TextKey.TutorialBody2] = "Hold the printed code up to the camera, inside the frame. No camera? Drop a picture of the code on the window.",
        [TextKey.TutorialTitle3] = "Read the solution",
        [TextKey.TutorialBody3] = "Start with the summary or switch to the complete solution. Pictures, videos and links to more material are part of the page.",
        [TextKey.TutorialTitle4] = "My questions, favourites and search",
        [TextKey.TutorialBody4] = "Every question you open is kept in My questions, grouped by subject. Star the ones you need again and search them by text.",
        [TextKey.TutorialArtChapter] = "Chapter 4",
        [TextKey.TutorialArtExercise] = "Exercise 4.2",
        [TextKey.TutorialArtExercise2] = "Exercise 4.7",
        [TextKey.TutorialArtExercise3] = "Exercise 5.1",
        [TextKey.TutorialArtCaption1] = "Printed exercise, worked solution",
        [TextKey.TutorialArtCaption2] = "Hold the code up to the camera",
        [TextKey.TutorialArtCaption3] = "Summary first, then the complete solution",
        [TextKey.TutorialArtCaption4] = "Everything you opened, kept here",
        [TextKey.TutorialArtSearch] = "Search my questions",
        [TextKey.Solution] = "Solution",
        [TextKey.TutorialArtComplete] = "Complete solution",
        [TextKey.TutorialArtAlgebra] = "Algebra",
        [TextKey.LanguageHeading] = "Language",
        [TextKey.LanguageEnglish] = "English",
        [TextKey.LanguagePortuguese] = "Português (Brasil)",
    };
}
