using Fretline.Platform.Music;

namespace Fretline.Game.Score;

/// <summary>
/// What the board plays of a score, and what a reader of the file is told about it, from one walk over it: the
/// tempo, the measures of the timeline with their notes, the first error that keeps the song from playing, where
/// the song breaks off, the lines the board logs, and the warnings that check-song prints.
/// </summary>
public sealed class SongPlan
{
    private readonly Dictionary<string, PlannedNote[]> _measures = [];
    private readonly List<string> _timeline = [];
    private readonly List<PlannedMeasure> _played = [];
    private readonly List<string> _warnings = [];
    private readonly List<string> _boardLog = [];

    internal SongPlan(string title) => Title = title;

    /// <summary>The song's title, empty when it has none.</summary>
    public string Title { get; }

    /// <summary>Why the board cannot play the song at all, in the player's words; null when it can.</summary>
    public string? Error { get; internal set; }

    /// <summary>What ends the song early (a link that leads nowhere), for the player; null when every link holds.</summary>
    public string? Broken { get; internal set; }

    /// <summary>The tempo of the first measure as written, in beats per minute; null when it has none.</summary>
    public long? Bpm { get; internal set; }

    /// <summary>Beats in a measure, from the first measure.</summary>
    public int Beats { get; internal set; }

    /// <summary>The length of one measure, in seconds; 0 when the song has no tempo.</summary>
    public float MeasureSeconds { get; internal set; }

    /// <summary>The measure ids to place, in playing order, up to the first broken link.</summary>
    public IReadOnlyList<string> Timeline => _timeline;

    /// <summary>The measures of <see cref="Timeline"/> with the tempo and metre each plays at: its own, else the one before it.</summary>
    public IReadOnlyList<PlannedMeasure> Measures => _played;

    /// <summary>The open strings' notes as the song tunes them, string 1 (the highest) first, without the capo; standard tuning unless the song gives its own.</summary>
    public IReadOnlyList<Pitch> Tuning { get; internal set; } = StandardTuning;

    /// <summary>The fret the capo stands at, 0 for none.</summary>
    public int Capo { get; internal set; }

    /// <summary>The notes the open strings sound, string 1 first: the tuning raised by the capo.</summary>
    public IReadOnlyList<Pitch> OpenNotes => [.. Tuning.Select(p => p + Capo)];

    /// <summary>Standard tuning, string 1 (the highest) first.</summary>
    public static IReadOnlyList<Pitch> StandardTuning { get; } = [.. Enumerable.Range(1, 6).Select(Tuner.Tuning.Standard.OpenPitch)];

    /// <summary>Notes named by the timeline's entries, repeats included, as a count of what the file asks for.</summary>
    public long TimelineNotes { get; internal set; }

    /// <summary>Every link that leads nowhere and every value the board cannot place, each once, in playing order.</summary>
    public IReadOnlyList<string> Warnings => _warnings;

    /// <summary>The lines the board writes to the engine log as it takes the song: notes left out and where it breaks off.</summary>
    public IReadOnlyList<string> BoardLog => _boardLog;

    /// <summary>The notes of a measure of the timeline, in the measure's order.</summary>
    public PlannedNote[] Notes(string measureId) => _measures.TryGetValue(measureId, out var notes) ? notes : [];

    internal bool Knows(string measureId) => _measures.ContainsKey(measureId);

    internal void AddMeasure(string measureId, PlannedNote[] notes) => _measures[measureId] = notes;

    internal void AddToTimeline(PlannedMeasure measure)
    {
        _timeline.Add(measure.Id);
        _played.Add(measure);
    }

    internal void Warn(string warning) => _warnings.Add(warning);

    internal void Log(string line) => _boardLog.Add(line);
}
