
using QalVindr.shell.bus;

namespace QalVindr.Tests.shell;

/// <summary>A singleton with no start-up work, so that destroying it tests only the base.</summary>
public sealed class SingletonProbe : Singleton<SingletonProbe>
{
}
