namespace QalVindr.Platform.Text;

/// <summary>What the characters of a run are.</summary>
public enum TextRunKind : byte
{
    /// <summary>Text shown as written.</summary>
    Plain,

    /// <summary>The TeX source of a formula set inline, on the text's baseline (&lt;math&gt;…&lt;/math&gt;).</summary>
    Math,

    /// <summary>The TeX source of a formula centred on a line of its own (&lt;math display&gt;…&lt;/math&gt;).</summary>
    MathDisplay,

    /// <summary>A &lt;math&gt; tag that is never closed, with all that follows it: shown as source in the error colour.</summary>
    MathUnclosed,
}
