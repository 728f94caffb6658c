namespace QalVindr.Platform.Desktop;

/// <summary>Mouse events of the macOS event stream (their NSEventType and button number) as raw button input.</summary>
internal static class MacInputEvents
{
    public const ulong LeftMouseDown = 1;
    public const ulong LeftMouseUp = 2;
    public const ulong RightMouseDown = 3;
    public const ulong RightMouseUp = 4;
    public const ulong OtherMouseDown = 25;
    public const ulong OtherMouseUp = 26;

    /// <summary>The event mask of the types above, for the event monitor.</summary>
    public const ulong MouseButtonMask =
        1UL << (int)LeftMouseDown | 1UL << (int)LeftMouseUp | 1UL << (int)RightMouseDown | 1UL << (int)RightMouseUp
        | 1UL << (int)OtherMouseDown | 1UL << (int)OtherMouseUp;

    /// <summary>Records a mouse-down or mouse-up; returns whether the event was one.</summary>
    /// <param name="buttonNumber">For the "other" buttons, which one: 2 is the middle button.</param>
    public static bool Record(RawInputQueue queue, ulong type, long buttonNumber)
    {
        switch (type)
        {
            case LeftMouseDown or LeftMouseUp:
                queue.Button(0, type == LeftMouseDown);
                return true;
            case RightMouseDown or RightMouseUp:
                queue.Button(1, type == RightMouseDown);
                return true;
            case OtherMouseDown or OtherMouseUp when buttonNumber == 2:
                queue.Button(2, type == OtherMouseDown);
                return true;
            default:
                return false;
        }
    }
}
