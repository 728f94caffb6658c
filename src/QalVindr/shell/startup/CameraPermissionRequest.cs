using QalVindr.Platform.Device;

namespace QalVindr.shell.startup;

/// <summary>Asks for a permission until it is granted, a bounded number of times; start-up goes on either way.</summary>
public static class CameraPermissionRequest
{
    /// <summary>How many times a refused permission is asked for before start-up goes on without it.</summary>
    public const int MaxRequests = 3;

    /// <summary>Whether <paramref name="permission"/> is granted at the end; a service that fails counts as a refusal.</summary>
    public static bool Ask(IPermissions service, string permission, Logger log)
    {
        try
        {
            var granted = service.IsGranted(permission);
            log.Info("Camera permission granted: " + granted);
            for (int requests = 0; !granted && requests < MaxRequests; requests++)
            {
                var answer = service.Request(permission);
                log.Info("Camera permission request " + (requests + 1) + " answered: " + answer);
                granted = answer == PermissionAnswer.Granted;
            }
            if (!granted)
                log.Info("Starting without the camera permission.");
            return granted;
        }
        catch (Exception e)
        {
            log.Info("The camera permission could not be asked for: " + e);
            return false;
        }
    }
}
