namespace QalVindr.Platform.UI;

/// <summary>What a <see cref="ScrollView"/> does when its content is moved past the viewport's edges.</summary>
public enum MovementType
{
    /// <summary>The content can be moved anywhere.</summary>
    Unrestricted,

    /// <summary>The content can be pulled past an edge with growing resistance and springs back when let go.</summary>
    Elastic,

    /// <summary>The content stops at the edges.</summary>
    Clamped,
}
