using Fretline.Platform.Engine;
using Fretline.Platform.Music;

namespace Fretline.Game.Practice;

/// <summary>How a game judges what the player plays, as the player set it for this run: whether a note an octave off counts, and the timing bands.</summary>
public sealed class JudgingOptions
{
    /// <summary>Whether a note played an octave (or several) above or below the one due is credited; off unless the player turns it on.</summary>
    public bool OctaveCounts { get; set; }

    /// <summary>The bands credited notes are classed in.</summary>
    public TimingBands Bands { get; set; } = TimingBands.Default;

    /// <summary>The options of the game running on this thread.</summary>
    public static JudgingOptions Current => EngineState.Of<JudgingOptions>();

    /// <summary>Whether a heard note answers the note due: the same note, or with <paramref name="octaveCounts"/> the same pitch class in any octave.</summary>
    public static bool Answers(Pitch due, Pitch heard, bool octaveCounts) =>
        due == heard || (octaveCounts && due.PitchClass == heard.PitchClass);
}
