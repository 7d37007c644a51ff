using Fretline.Platform.Chords;
using Fretline.Tests.Support;

namespace Fretline.Bench.Chords;

/// <summary>Plays a take to our judge and to the chart players' rule frame by frame, as the game would (60 frames a second), and counts their credits.</summary>
public static class Judging
{
    /// <summary>Our judge's and the rule's tallies of a take; <paramref name="detail"/>, when given, gets a line per strum.</summary>
    public static (Tally Ours, Tally Rule) Run(ChordTake take, List<string>? detail = null)
    {
        var judge = new ChordJudge(take.Rate) { ReferencePitch = take.ReferencePitch };
        var rule = new ChartRule(take.Rate, judge.WindowLength);
        var strums = take.Strums;
        var passed = new bool[strums.Length];
        var firstCredit = strums.Select(s => new double[s.Due.Length]).ToArray();
        var strength = strums.Select(s => new float[s.Due.Length]).ToArray();
        var heardOnce = strums.Select(s => new bool[s.Due.Length]).ToArray();
        var oursTally = new Tally();
        var ours = ChordCredits.Run(judge, take, (s, n, hearing, now) =>
        {
            var strum = strums[s];
            if (now >= strum.Time + 0.15 && strength[s][n] == 0)
                strength[s][n] = Math.Max(1e-3f, hearing.Strength);
            heardOnce[s][n] |= hearing.Heard;
            if (firstCredit[s][n] == 0 && hearing.PlayedSince(strum.Time - ChordCredits.Early))
                firstCredit[s][n] = now;
        }, (samples, now) =>
        {
            bool read = false;
            for (int s = 0; s < strums.Length; s++)
            {
                var strum = strums[s];
                if (passed[s] || now < strum.Time - ChordCredits.Early || now > strum.Time + ChordCredits.Late || samples.Length < judge.WindowLength)
                    continue;
                if (!read)
                    rule.Analyse(samples.Span, take.ReferencePitch);
                read = true;
                int found = strum.Due.Count(n => rule.Found(n.Pitch.Midi));
                passed[s] = found >= strum.Due.Length - 1;
            }
        });
        var ruleTally = new Tally();
        for (int s = 0; s < strums.Length; s++)
        {
            var strum = strums[s];
            for (int n = 0; n < strum.Due.Length; n++)
            {
                var plucked = strum.PluckedAt(strum.Due[n]);
                Count(oursTally, plucked != null, ours[s][n]);
                Count(ruleTally, plucked != null, passed[s]);
                if (ours[s][n] && plucked is { } at)
                    oursTally.Latencies.Add(firstCredit[s][n] - at);
            }
            detail?.Add(Line(s, strum, ours[s], strength[s], heardOnce[s]));
        }
        return (oursTally, ruleTally);
    }

    // A strum as the detail view shows it: the strings played, and each due note with its strength 150 ms after the
    // strum ("h" when it was heard at all), marked where the judge was wrong.
    private static string Line(int index, TakeStrum strum, bool[] credited, float[] strength, bool[] heard)
    {
        var line = $"strum {index} at {strum.Time:0.0} s, played {string.Join(" ", strum.Plucks.Select(p => $"{p.String}:{p.Fret}"))}:";
        for (int n = 0; n < strum.Due.Length; n++)
        {
            bool played = strum.PluckedAt(strum.Due[n]) != null;
            string mark = credited[n] == played ? "" : credited[n] ? " FALSE" : " MISSED";
            line += $" {strum.Due[n].Pitch}{(played ? "" : "(x)")}={strength[n]:0.00}{(heard[n] ? "h" : "")}{mark}";
        }
        return line;
    }

    private static void Count(Tally tally, bool played, bool credited)
    {
        if (played)
        {
            tally.Played++;
            tally.Credited += credited ? 1 : 0;
        }
        else
        {
            tally.Unplayed++;
            tally.FalseCredits += credited ? 1 : 0;
        }
    }
}
