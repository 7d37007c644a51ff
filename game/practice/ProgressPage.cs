using System.Globalization;
using System.Numerics;
using Fretline.Game.SceneFlow;
using Fretline.Game.Score;
using Fretline.Platform.Engine;
using Fretline.Platform.Log;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Practice;

/// <summary>
/// The Progress page at work: per song played, the score of every play over time as a chart and the measures as a
/// strip of cells coloured by how often they were missed; a click on the strip asks the board for a loop on the
/// weakest measures. Drawn when a song is chosen, not every frame.
/// </summary>
public class ProgressPage : Behaviour
{
    /// <summary>What the page says when no play was kept yet.</summary>
    public const string NothingYet = "No plays kept yet: play a song on the board and it shows here.";

    /// <summary>What the page says when the run keeps no history.</summary>
    public const string NoHistory = "No history is kept in this run.";

    /// <summary>Caption of the strip before a song with missed measures is shown.</summary>
    public const string NoLoopCaption = "No missed measures to loop";

    private static readonly Color Grid = new(1, 1, 1, 0.1f);
    private static readonly Color Line = new(0.55f, 0.95f, 1f);
    private static readonly Color Point = new(1f, 0.8f, 0.35f);
    private static readonly Color Unplayed = new(1, 1, 1, 0.08f);
    private static readonly Color Clean = new(0.3f, 0.8f, 0.4f);
    private static readonly Color Missed = new(0.92f, 0.28f, 0.25f);

    /// <summary>The song's title and plays.</summary>
    public Label? songLabel;

    /// <summary>Problems and hints for the player.</summary>
    public Label? message;

    /// <summary>The chart of the scores; its rectangle is the plot's.</summary>
    public Shapes? chart;

    /// <summary>The dates under the chart's two ends.</summary>
    public Label? firstDate, lastDate;

    /// <summary>The strip of measures; its rectangle is the strip's.</summary>
    public Shapes? strip;

    /// <summary>The strip's caption, which names the loop a click asks for.</summary>
    public Label? stripCaption;

    private IReadOnlyList<PlayedSong> _songs = [];
    private IReadOnlyList<MeasureRate> _measures = [];
    private int _shown;

    /// <summary>The song on show, or null.</summary>
    public SongKey? Song => _songs.Count == 0 ? null : _songs[_shown].Song;

    /// <summary>The loop a click on the strip asks for, or null.</summary>
    public LoopRange? Weakest { get; private set; }

    /// <summary>Shows the song before (-1) or after (+1) the one on show.</summary>
    public void Step(int by)
    {
        if (_songs.Count == 0)
            return;
        _shown = ((_shown + by) % _songs.Count + _songs.Count) % _songs.Count;
        Show();
    }

    /// <summary>Bound to the strip: asks the board for a loop on the weakest measures of the song on show, at the speed trainer's start, and goes to the board when the song can be chosen.</summary>
    public void LoopWeakest()
    {
        if (Song is not { } song || Weakest is not { } loop)
            return;
        var request = new PracticeRequest(song, loop, TrainerPlan.Default.StartPercent);
        PracticeRequest.Pending = request;
        EngineLog.Write(string.Create(CultureInfo.InvariantCulture, $"Progress: a loop of {loop} at {request.SpeedPercent} % asked for {song.Shown}"));
        if (SongSelector(song) is { } lev)
        {
            LevelAbstract.lev = lev;
            SceneManager.LoadScene(Scenes.BuildList.Board);
        }
        else
        {
            message?.Text = $"Open {song.Shown} on the Songs page to practise it: the loop waits for it.";
        }
    }

    protected override void Start()
    {
        var store = Progress.Store;
        if (store == null)
        {
            message?.Text = NoHistory;
            Show();
            return;
        }
        _songs = store.Songs();
        message?.Text = store.Problem ?? (_songs.Count == 0 ? NothingYet : "");
        Show();
    }

    // The song selector that plays a song: a built-in one, or the file picked last; null when the song is neither.
    private static short? SongSelector(SongKey song)
    {
        if (Matches(BuiltInSongs.Text(BuiltInSongs.FF7), song))
            return 1;
        if (Matches(BuiltInSongs.Text(BuiltInSongs.SevenNationArmy12), song))
            return 2;
        return Matches(CanvasSampleOpenFileTextMultiple.ClientJson, song) ? (short)3 : null;
    }

    private static bool Matches(string? text, SongKey song) => text != null && SongKey.Of(null, text).Hash == song.Hash;

    private void Show()
    {
        var store = Progress.Store;
        var song = Song;
        var plays = song is { } s && store != null ? store.History(s) : [];
        _measures = song is { } m && store != null ? store.Measures(m) : [];
        if (store?.Problem is { } problem)
            message?.Text = problem;
        Weakest = WeakestMeasures.Loop(_measures);
        songLabel?.Text = song is { } shown
            ? string.Create(CultureInfo.InvariantCulture, $"{shown.Shown.Replace("<", "< ", StringComparison.Ordinal)}  ·  {plays.Count} {(plays.Count == 1 ? "play" : "plays")}")
            : "";
        stripCaption?.Text = Weakest is { } loop ? $"Loop the weakest measures: {loop} ▶" : NoLoopCaption;
        DrawChart(plays);
        DrawStrip();
    }

    private void DrawChart(IReadOnlyList<PastPlay> plays)
    {
        if (chart == null)
            return;
        chart.Clear();
        var area = chart.Rect;
        foreach (var percent in (ReadOnlySpan<int>)[0, 25, 50, 75, 100])
        {
            var y = Y(area, percent);
            chart.Line(new Vector2(area.X, y), new Vector2(area.X + area.Width, y), percent % 50 == 0 ? 2 : 1, Grid);
        }
        firstDate?.Text = plays.Count == 0 ? "" : Day(plays[0].PlayedAt);
        lastDate?.Text = plays.Count < 2 ? "" : Day(plays[^1].PlayedAt);
        if (plays.Count == 0)
            return;
        // Plays side by side in the order played, so a day of many plays does not pile up in one place.
        var gap = plays.Count == 1 ? 0 : area.Width / (plays.Count - 1);
        var x0 = plays.Count == 1 ? area.X + area.Width / 2 : area.X;
        for (var i = 1; i < plays.Count; i++)
            chart.Line(new Vector2(x0 + (i - 1) * gap, Y(area, plays[i - 1].ScorePercent)), new Vector2(x0 + i * gap, Y(area, plays[i].ScorePercent)), 3, Line);
        for (var i = 0; i < plays.Count; i++)
        {
            var p = new Vector2(x0 + i * gap, Y(area, plays[i].ScorePercent));
            chart.FillRect(new RectF(p.X - 5, p.Y - 5, 10, 10), Point);
        }
    }

    private void DrawStrip()
    {
        if (strip == null)
            return;
        strip.Clear();
        var area = strip.Rect;
        var count = _measures.Count == 0 ? 0 : _measures[^1].Measure;
        if (count == 0)
        {
            strip.FillRect(area, Unplayed);
            return;
        }
        var width = area.Width / count;
        var next = 0;
        for (var measure = 1; measure <= count; measure++)
        {
            var color = Unplayed;
            if (next < _measures.Count && _measures[next].Measure == measure)
            {
                var rate = _measures[next++];
                color = rate.Hits + rate.Misses == 0 ? Unplayed : Color.LerpUnclamped(Clean, Missed, rate.MissRate);
            }
            var x = area.X + (measure - 1) * width;
            strip.FillRect(new RectF(x + 1, area.Y, MathF.Max(1, width - 2), area.Height), color);
        }
        if (Weakest is { } loop)
        {
            var from = area.X + (loop.First - 1) * width;
            var to = area.X + loop.Last * width;
            strip.Line(new Vector2(from, area.Y + area.Height + 6), new Vector2(to, area.Y + area.Height + 6), 4, Point);
        }
    }

    private static float Y(RectF area, int percent) => area.Y + area.Height * (1 - percent / 100f);

    private static string Day(DateTimeOffset date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
