namespace Fretline.Platform.Tween;

/// <summary>How a tween with several loops repeats.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,

    /// <summary>Loops go there and back in turn.</summary>
    Yoyo,

    /// <summary>Every loop goes on from where the last ended by the same change.</summary>
    Incremental,
}
