namespace Fretline.Platform.Detector;

/// <summary>Why a stage of the detector gave the reading it did.</summary>
internal enum ReadingWhy
{
    /// <summary>The window is silent, or shows no period clear enough between 50 and 1600 Hz.</summary>
    Unpitched,

    /// <summary>No pitch: nearly all of the window's power lies above the band the pitch is read from.</summary>
    OutOfBand,

    /// <summary>The whole window as it is.</summary>
    Window,

    /// <summary>The whole window with the mains hum taken out.</summary>
    Dehummed,

    /// <summary>No pitch: the window repeats at the line period and holds little besides the hum.</summary>
    HumAlone,

    /// <summary>No pitch: the reading was the hum's, and the window without it shows no other note.</summary>
    HumLine,

    /// <summary>The part of the window after a note's onset.</summary>
    AfterOnset,

    /// <summary>The part after the onset, its upper partials brought forward (its first difference).</summary>
    AfterOnsetTilted,

    /// <summary>The part of the window after the attack proper.</summary>
    AfterAttack,

    /// <summary>No pitch: an onset cuts the window's head in two and the part after it shows no clear period.</summary>
    OnsetUnclear,

    /// <summary>No pitch: a pitch that goes on from no recent reading and follows no onset, too faint to be a new note.</summary>
    FaintNewPitch,
}
