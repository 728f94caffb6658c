using QalVindr.Platform.Input;

namespace QalVindr.Platform.Desktop;

/// <summary>
/// One key press or release from the system's own event stream: either a key the scene knows
/// (<see cref="Modifier"/> is None) or a modifier key (<see cref="Key"/> is None).
/// </summary>
internal readonly record struct RawKeyEvent(Key Key, KeyModifiers Modifier, bool Down);
