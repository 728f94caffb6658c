namespace QalVindr.Platform.Imaging;

/// <summary>Why a camera frame that should be a JPEG picture cannot be read.</summary>
public enum MjpegFrameProblem
{
    None,

    /// <summary>The data does not begin as a JPEG picture does.</summary>
    NotJpeg,

    /// <summary>A JPEG picture whose data ends early: a segment runs past the end, or the end marker is missing.</summary>
    CutOff,
}
