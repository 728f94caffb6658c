using QalVindr.Platform.Device;

namespace QalVindr.Tests.shell;

/// <summary>A permission service that answers from a script; the last answer repeats.</summary>
public sealed class ScriptedPermissions(bool grantedAtFirst, params PermissionAnswer[] answers) : IPermissions
{
    public int Requests { get; private set; }

    public bool IsGranted(string permission) => grantedAtFirst;

    public PermissionAnswer Request(string permission)
    {
        Requests++;
        return answers.Length == 0 ? PermissionAnswer.Denied : answers[Math.Min(Requests, answers.Length) - 1];
    }
}
