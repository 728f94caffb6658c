
/*
 * Keys the shape table in Icons, where looking up a member that has no entry throws.
 */
namespace QalVindr.shell.kit;

/// <summary>The icons the app draws.</summary>
public enum IconKind
{
    Scanner,
    List,
    Help,
    Close,
    Exit,
    Star,
    StarOutline,
    Link,
    Video,
    Store,
    Music,
    Audio,
    Back,
    Next,
    Home,
    Search,
    Camera,
    Mirror,
}
