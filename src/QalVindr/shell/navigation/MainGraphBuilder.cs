/*
 * Turns three tables of names into a working StateGraph component on a given object. Build reads
 * States, Parameters and Arrows in turn, so changing the navigation means changing the tables.
 * From then on, entering a state runs StateMachine, which publishes AppManager.EVENT_CHANGE_STATE
 * on the bus. No arrow leads back to LoadingScreen or FirstAccess, so once left they are not
 * re-entered through the arrows.
 */
using QalVindr.Platform.Graph;

namespace QalVindr.shell.navigation;

/// <summary>
/// Builds the screen state graph: six states starting in "LoadingScreen", five boolean parameters, each arrow
/// firing on its target's parameter, and the relay on the layer so that every state entry is reported.
/// </summary>
public static class MainGraphBuilder
{
    /// <summary>
    /// StateMachine reads this name back from the graph and sends it as the payload's stateName.
    /// </summary>
    public const string LayerName = "Base Layer";
    public const string LoadingScreen = AppManager.STATE_LOADING_STATE;
    public const string FirstAccess = AppManager.STATE_FIRST_ACCESS;
    public const string ScanScreen = AppManager.STATE_QR_CODE_SCAN;
    public const string QuestionScreen = AppManager.STATE_QUESTION_SOLUTION;
    public const string MyQuestionsScreen = AppManager.STATE_MY_QUESTIONS;
    public const string TutorialScreen = AppManager.STATE_TUTORIAL;

    public const string LoadingComplete = "loadingComplete";
    public const string QrCodeScan = "qrCodeScan";
    public const string ShowMyQuestions = "showMyQuestions";
    public const string ShowQuestionSolution = "showQuestionSolution";
    public const string ShowTutorial = "showTutorial";

    /// <summary>
    /// Build creates states from this list alone, so a state used in Arrows must also stand here.
    /// </summary>
    public static readonly string[] States = [LoadingScreen, FirstAccess, ScanScreen, QuestionScreen, MyQuestionsScreen, TutorialScreen];

    /// <summary>
    /// One parameter per state other than LoadingScreen: both arrows into TutorialScreen, for
    /// example, use ShowTutorial.
    /// </summary>
    public static readonly string[] Parameters = [LoadingComplete, QrCodeScan, ShowMyQuestions, ShowQuestionSolution, ShowTutorial];

    /// <summary>The arrows as (from, to, parameter).</summary>
    public static readonly (string From, string To, string Parameter)[] Arrows =
    [
        (LoadingScreen, FirstAccess, LoadingComplete),
        (FirstAccess, ScanScreen, QrCodeScan),
        (FirstAccess, TutorialScreen, ShowTutorial),
        (ScanScreen, QuestionScreen, ShowQuestionSolution),
        (ScanScreen, MyQuestionsScreen, ShowMyQuestions),
        (ScanScreen, TutorialScreen, ShowTutorial),
        (QuestionScreen, ScanScreen, QrCodeScan),
        (QuestionScreen, MyQuestionsScreen, ShowMyQuestions),
        (MyQuestionsScreen, ScanScreen, QrCodeScan),
        (MyQuestionsScreen, QuestionScreen, ShowQuestionSolution),
        (TutorialScreen, ScanScreen, QrCodeScan),
    ];

    public static StateGraph Build(UIObject owner)
    {
        var graph = owner.AddComponent<StateGraph>();
        foreach (var parameter in Parameters)
            graph.AddParameter(parameter);
        var layer = graph.AddLayer(LayerName);
        var start = layer.AddState(LoadingScreen);
        // LoadingScreen already exists as the start state; without the check it would be added
        // twice.
        foreach (var state in States)
            if (state != LoadingScreen)
                layer.AddState(state);
        layer.StartState = start;
        // Arrows name their ends, so they come after the states.
        foreach (var (from, to, parameter) in Arrows)
            layer.AddTransition(from, to, parameter);
        layer.AddBehaviour(new StateMachine());
        return graph;
    }
}
