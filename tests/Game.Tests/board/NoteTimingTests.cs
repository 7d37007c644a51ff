/*
 * Checks how a heard note is timed against its marker's crossing of the line, and how that feeds
 * the streak, the accuracy and the tally for each measure. Each test runs the opened board until
 * the first note is in the comparator's window, then either credits it directly with a chosen time
 * or publishes a pitch and lets the comparator judge. The tuner settings are shared by the whole
 * process, so they are reset before the board opens and again after it is disposed.
 */
using System.Globalization;
using Fretline.Game.Board;
using Fretline.Game.PitchInput;
using Fretline.Game.Practice;
using Fretline.Game.Tuner;
using Fretline.Platform.Engine;
using Fretline.Platform.Music;
using Fretline.Platform.Scenes;

namespace Fretline.Tests.Board;

// Credited notes on the real board, timed against their markers' crossing of the line.
public sealed class NoteTimingTests : IDisposable
{
    private readonly BoardRun _run = new();
    private readonly NotesComparator _comparator;

    public NoteTimingTests()
    {
        // This has to come before the board opens, so that an input offset set by another test
        // does not reach this one.
        TunerSettings.Use(null, false);
        _run.OpenBoard();
        _comparator = GameObject.FindObjectOfType<NotesComparator>()!;
    }

    public void Dispose()
    {
        _run.Dispose();
        TunerSettings.Use(null, false);
    }

    // The first note's marker once it is in the window.
    private NoteData FirstDue()
    {
        // The limit of 600 frames turns a board that never brings a note into a failure instead of
        // an endless loop.
        for (var i = 0; i < 600; i++)
        {
            _run.Host.Step();
            if (_comparator.Window.Markers.FirstOrDefault(static m => m.IsLead) is { } marker)
                return marker;
        }
        throw new InvalidOperationException("no note came due");
    }

    /// <summary>
    /// Assert.Single also proves that the note was credited only once.
    /// </summary>
    private string HitLine() => Assert.Single(_run.Log.Lines, static l => l.StartsWith("Hit: ", StringComparison.Ordinal));

    /// <summary>
    /// Reads the number between the last comma and the final three characters, so a line ending in
    /// ", -70 ms" gives -70.
    /// </summary>
    private static int Ms(string hit) => int.Parse(hit[(hit.LastIndexOf(", ", StringComparison.Ordinal) + 2)..^3], CultureInfo.InvariantCulture);

    // Beyond ±90 ms a note still counts, early or late, but ends the streak.
    [Theory]
    [InlineData(-70, 0, "early", TimingClass.Early, 1)]
    [InlineData(-120, 0, "early", TimingClass.Early, 0)]
    [InlineData(-35, 0, "on time", TimingClass.OnTime, 1)]
    [InlineData(25, 0, "on time", TimingClass.OnTime, 1)]
    [InlineData(60, 0, "late", TimingClass.Late, 1)]
    [InlineData(60, 60, "on time", TimingClass.OnTime, 1)]
    [InlineData(10, -60, "late", TimingClass.Late, 1)]
    public void A_note_heard_before_its_crossing_is_timed_as_it_crosses_and_one_heard_after_at_once(int heardMs, int offsetMs, string shown, TimingClass timing, int streak)
    {
        // The offset is taken off the heard time: 60 ms late with an offset of 60 counts as 0 and
        // on time, while 10 ms late with -60 counts as 70 and late.
        TunerSettings.Current.InputOffsetMs = offsetMs;
        var marker = FirstDue();
        // The crossing lies ahead by the marker's distance to the line at the board's speed.
        var crossing = Time.UnscaledTime + marker.SecondsToLine;
        // A note heard late can be credited only after the crossing, so the board runs until that
        // has happened. An early one is credited right away, while the marker is still on its way.
        if (heardMs > 0)
        {
            while (double.IsNaN(marker.CrossedAt))
                _run.Host.Step();
            Assert.Equal(crossing, marker.CrossedAt, 0.002);
        }
        _comparator.Credit(marker, crossing + heardMs / 1000.0);
        // A late note gets its timing within the call. An early one stays untimed until its marker
        // crosses, which is what the loop below waits for.
        Assert.Equal(heardMs > 0, marker.Timed);
        while (!marker.Timed)
            _run.Host.Step();
        var hit = HitLine();
        Assert.StartsWith("Hit: A2 (string 5, fret 0) due ", hit);
        // The slack of 2 ms allows for rounding to whole milliseconds and for the crossing being
        // worked out in advance.
        Assert.InRange(Ms(hit), heardMs - offsetMs - 2, heardMs - offsetMs + 2);
        Assert.Equal(shown, marker.timingLabel!.Text);
        var tally = _comparator.Timing.Tally!.Timing;
        Assert.Equal(1, tally.Count(timing));
        Assert.Equal(streak, tally.Streak);
        // Accuracy stays at 100 % even at 120 ms early, where the streak falls to 0.
        Assert.Contains($"Accuracy 100 % · Streak {streak}", _run.Host.Engine.VisibleTexts());
    }

    [Fact]
    public void A_note_that_goes_by_unplayed_ends_the_streak_and_lowers_the_accuracy()
    {
        var first = FirstDue();
        // The first note is credited exactly at its crossing and the second is never credited, so
        // one hit in two judged notes makes 50 %.
        _comparator.Credit(first, Time.UnscaledTime + first.SecondsToLine);
        while (_comparator.Timing.Tally!.Timing.Judged < 2)
            _run.Host.Step();
        var tally = _comparator.Timing.Tally.Timing;
        Assert.Equal((1, 1, 0), (tally.Credited, tally.Missed, tally.Streak));
        Assert.Contains("Accuracy 50 % · Streak 0", _run.Host.Engine.VisibleTexts());
        // Both notes lie in measure 4, the first with notes.
        Assert.Equal((1, 1), (_comparator.Timing.Tally.Measures.HitsOf(4), _comparator.Timing.Tally.Measures.MissesOf(4)));
    }

    // The first note is an A2: an octave off is credited only while "Octave counts" is on, another note never.
    [Theory]
    [InlineData("A3", false, false)]
    [InlineData("A3", true, true)]
    [InlineData("A1", true, true)]
    [InlineData("A2", false, true)]
    [InlineData("B2", true, false)]
    public void An_octave_off_is_credited_only_while_octave_counts_is_on(string played, bool octaves, bool credited)
    {
        // The switch is clicked only for the cases that need it, and the check after it also shows
        // that the option is off to begin with.
        if (octaves)
            _run.Host.Engine.FindButton(OctaveSwitch.Caption)!.Click();
        Assert.Equal(octaves, JudgingOptions.Current.OctaveCounts);
        var marker = FirstDue();
        // The comparator receives a frequency, not a name: A2 is 110 Hz, and A1 and A3 are 55 and
        // 220 Hz, half and double that.
        PitchDetection.Publish((float)Pitch.Parse(played).Frequency());
        _run.Host.Step();
        Assert.Equal(credited, marker.Credited);
    }
}
