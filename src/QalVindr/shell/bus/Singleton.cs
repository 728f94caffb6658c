using QalVindr.Platform.Device;

namespace QalVindr.shell.bus;

/// <summary>
/// The base of the scene singletons: finds the one component of type <typeparamref name="T"/> in the loaded
/// scene, or creates it when the scene has none, and hands it out through <see cref="Instance"/>.
/// Once that component has been destroyed, <see cref="Instance"/> answers null for good.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                ActiveLog.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (_lock)
            {
                if (_instance != null && !_instance.IsDestroyed)
                    return _instance;
                var scene = Scene.Active;
                _instance = scene?.FindComponent<T>();
                if (scene != null && scene.FindComponents<T>().Count > 1)
                {
                    ActiveLog.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                    return _instance;
                }
                if (_instance == null)
                {
                    if (scene == null)
                    {
                        ActiveLog.Error("[Singleton] No scene is loaded; an instance of " + typeof(T).Name + " cannot be created.");
                        return null;
                    }
                    var singleton = scene.CreateObject("(singleton) " + typeof(T).Name);
                    singleton.SurvivesSceneLoads = true;
                    _instance = singleton.AddComponent<T>();
                    ActiveLog.Info("[Singleton] An instance of " + typeof(T).Name + " is needed in the scene, so '" + singleton.Name + "' was created and is kept across scene loads.");
                }
                else
                {
                    ActiveLog.Info("[Singleton] Using instance already created: " + _instance.Owner.Name);
                }
                return _instance;
            }
        }
    }

    // The singletons are looked up in the loaded scene, so their messages go to that scene's log.
    private static Logger ActiveLog => Scene.Active?.Services.Log ?? Logger.Console;

    /// <remarks>Subclasses that override this call the base.</remarks>
    protected override void OnDestroyed() => applicationIsQuitting = true;

    /// <summary>Forgets the instance and the shut-down mark, so that a new scene can be set up (tests, a fresh start).</summary>
    internal static void ResetForNewScene()
    {
        lock (_lock)
        {
            _instance = null;
            applicationIsQuitting = false;
        }
    }
}
