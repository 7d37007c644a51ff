using System.Globalization;
using Fretline.Game.Practice;
using Fretline.Game.Tuner;
using Fretline.Platform.Ui;

namespace Fretline.Game.Board;

/// <summary>
/// Classes each credited note by when it was heard against its marker's crossing of the fret line, the input offset
/// measured on the Calibrate page taken off, counts it with the notes missed in the play's tally, and shows the
/// accuracy and the current streak. A note credited before it reaches the line is classed as it crosses.
/// </summary>
internal sealed class NoteTiming
{
    /// <summary>The readout before any note was judged.</summary>
    public const string NothingYet = "Accuracy — · Streak 0";

    private readonly CachedText<(int Accuracy, int Streak)> _text = new(static s => string.Create(CultureInfo.InvariantCulture, $"Accuracy {s.Accuracy} % · Streak {s.Streak}"));

    /// <summary>Shows the accuracy and streak; none without it.</summary>
    public Label? Readout { get; set; }

    /// <summary>The play's tally; null until the song's schedule is known.</summary>
    public PlayTally? Tally { get; private set; }

    /// <summary>Starts the tally of a play of a song of <paramref name="measures"/> measures, a loop counted pass by pass.</summary>
    public void Begin(int measures, bool looping)
    {
        Tally = new PlayTally(measures, JudgingOptions.Current.Bands, looping);
        Readout?.Text = NothingYet;
    }

    /// <summary>Classes and counts a lead marker's note once it was both credited and crossed the line.</summary>
    public void TimeIfReady(NoteData marker)
    {
        if (!marker.IsLead || !marker.Credited || marker.Timed || double.IsNaN(marker.CrossedAt) || Tally == null)
            return;
        var delay = TimingBands.DelayMs(marker.HeardAt, marker.CrossedAt, TunerSettings.Current.InputOffsetMs);
        // A note heard long before it was due gave no useful time: it counts, as early as the bands allow.
        if (!float.IsFinite(delay))
            delay = -Tally.Timing.Bands.OuterMs;
        var timing = Tally.Credit(marker.Measure, marker.Pass, delay, PlaySpeed.Current.Percent);
        marker.ShowTiming(timing, delay);
        Show();
    }

    /// <summary>Counts a lead marker's note that went by unplayed.</summary>
    public void Missed(NoteData marker)
    {
        if (!marker.IsLead || Tally == null)
            return;
        Tally.Miss(marker.Measure, marker.Pass, PlaySpeed.Current.Percent);
        Show();
    }

    /// <summary>Counts a note that went by before there was room to place it.</summary>
    public void Skipped(int measure, int pass)
    {
        if (Tally == null)
            return;
        Tally.Miss(measure, pass, PlaySpeed.Current.Percent);
        Show();
    }

    private void Show()
    {
        var timing = Tally!.Timing;
        _text.Show(Readout, ((int)MathF.Round(timing.AccuracyPercent), timing.Streak));
    }
}
