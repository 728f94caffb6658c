// placeholder: only the members the scan screen calls; the shell branch brings the real file.
using QalVindr.Platform.Device;

namespace QalVindr.shell;

public sealed class AppManager : Singleton<AppManager>
{
    public const string FABRIC_EVENT_SCAN_QRCODE = "AppManager.fabricEventScanQRCode";
    public const string EVENT_SHOW_CONFIRM_EXIT = "eventShowConfirmExit";
    public const string EVENT_SHOW_MY_QUESTIONS = "AppManager.eventShowMyQuestions-showMyQuestions_true";
    public const string EVENT_SHOW_QUESTION_SOLUTIONS = "AppManager.eventShowMyQuestions-showQuestionSolution_true";
    public const string EVENT_SHOW_TUTORIAL_SCREEN = "AppManager.eventShowMyQuestions-showTutorial_true";

    public void setTransitionOnStateMachine(string transitionEvent) => Log.Info("[AppManager] transition " + transitionEvent);
}
