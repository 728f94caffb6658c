namespace QalVindr.Platform.Desktop;

/// <summary>A listener on the system's own input events that fills a <see cref="RawInputQueue"/>.</summary>
internal interface IRawInputSource : IDisposable
{
    /// <summary>True when the source reports keys as well as buttons; otherwise keys come from Raylib.</summary>
    bool HasKeys { get; }

    /// <summary>
    /// Moves what arrived since the last call into the queue. Sources called back by the system during the
    /// frame's event poll have written already and do nothing here.
    /// </summary>
    void Pump(RawInputQueue queue);
}
