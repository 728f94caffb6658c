namespace QalVindr.Platform.Device;

/// <summary>The user's answer to a permission request.</summary>
public enum PermissionAnswer
{
    Granted,
    Denied,

    /// <summary>Refused for now; the platform may show the request again.</summary>
    AskAgain,
}
