namespace QalVindr.EndToEnd;

/// <summary>The names of the app's windows, as the automation map lists them.</summary>
internal static class Screens
{
    public const string Loading = "LoadingScreen";
    public const string Tutorial = "TutorialScreen";
    public const string Scan = "ScanScreen";
    public const string Question = "QuestionScreen";
    public const string MyQuestions = "MyQuestionsScreen";
    public const string Confirm = "ConfirmWindow";
}
