namespace QalVindr.Platform.SceneGraph;

/// <summary>The layout steps of one object that must run again; none set means its layout is up to date.</summary>
[Flags]
internal enum LayoutValidity : byte
{
    Valid = 0,

    /// <summary>The horizontal sizes its layout elements report.</summary>
    MeasureHorizontal = 1,

    /// <summary>The vertical sizes its layout elements report (they can depend on its width).</summary>
    MeasureVertical = 2,

    /// <summary>The placement that its layout controllers make.</summary>
    Arrange = 4,

    /// <summary>Waiting in the measure queue.</summary>
    InMeasureQueue = 8,

    /// <summary>Waiting in the arrange queue.</summary>
    InArrangeQueue = 16,

    Measure = MeasureHorizontal | MeasureVertical,
    Work = Measure | Arrange,
}
