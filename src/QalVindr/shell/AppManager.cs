namespace QalVindr.shell;

// placeholder: only the member the loading screen calls; the real application manager replaces this file.
public sealed class AppManager : Singleton<AppManager>
{
    public void setTransitionOnStateMachine(string transitionEvent) => _ = transitionEvent;
}
