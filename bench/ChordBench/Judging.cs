using Fretline.Platform.Chords;
using Fretline.Tests.Support;

namespace Fretline.Bench.Chords;

/// <summary>Plays a take to our judge and to the chart players' rule frame by frame, as the game would (60 frames a second), and counts their credits.</summary>
public static class Judging
{
    /// <summary>Our judge's and the rule's tallies of a take; <paramref name="detail"/>, when given, gets a line per strum.</summary>
    public static List<string>? Why;

    public static List<string>? Trace;

    public static (Tally Ours, Tally Rule) Run(ChordTake take, List<string>? detail = null)
    {
        var judge = new ChordJudge(take.Rate) { ReferencePitch = take.ReferencePitch };
        var rule = new ChartRule(take.Rate, judge.WindowLength);
        var strums = take.Strums;
        var passed = new bool[strums.Length];
        var firstCredit = strums.Select(s => new double[s.Due.Length]).ToArray();
        var strength = strums.Select(s => new float[s.Due.Length]).ToArray();
        var heardOnce = strums.Select(s => new int[s.Due.Length]).ToArray();
        var firstHeard = strums.Select(s => new double[s.Due.Length]).ToArray();
        var oursTally = new Tally();
        var ours = ChordCredits.Run(judge, take, (s, n, hearing, now) =>
        {
            var strum = strums[s];
            if (now >= strum.Time + 0.15 && strength[s][n] == 0)
                strength[s][n] = Math.Max(1e-3f, hearing.Strength);
            heardOnce[s][n] += hearing.Heard && now >= strum.Time - ChordCredits.Early ? 1 : 0;
            if (firstCredit[s][n] == 0 && hearing.PlayedSince(strum.Time - ChordCredits.Early))
                firstCredit[s][n] = now;
            if (firstHeard[s][n] == 0 && hearing.Heard && now >= strum.Time - ChordCredits.Early)
                firstHeard[s][n] = now;
            if (Trace != null && strum.PluckedAt(strum.Due[n]) == null && strum.Plucks.FirstOrDefault(p => p.String == strum.Due[n].String) is { String: > 0 } off && now - strum.Time < 0.4)
            {
                int played = ChordShape.OpenStrings[off.String - 1].Midi + off.Fret;
                Trace.Add($"{s} {1000 * (now - strum.Time):0} {(hearing.PlayedSince(strum.Time - ChordCredits.Early) ? "CREDIT" : hearing.Heard ? "heard" : "-")} {judge.Trace(strum.Due[n].Pitch.Midi, now)} | {judge.Trace(played, now)}");
            }
            if (Why != null && firstCredit[s][n] == 0 && strum.PluckedAt(strum.Due[n]) is { } plucked && now > plucked)
                Why.Add($"{s} {1000 * (now - plucked):0} {strum.Due[n].Pitch.Midi} {judge.Why(strum.Due[n].Pitch.Midi, now, judge.LastLoudest)}");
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
            detail?.Add(Line(s, strum, ours[s], strength[s], heardOnce[s], firstHeard[s]));
        }
        return (oursTally, ruleTally);
    }

    // A strum as the detail view shows it: the strings played, and each due note with its strength 150 ms after the
    // strum ("h" and the number of frames when it was heard at all), marked where the judge was wrong.
    private static string Line(int index, TakeStrum strum, bool[] credited, float[] strength, int[] heard, double[] firstHeard)
    {
        var line = $"strum {index} at {strum.Time:0.0} s, played {string.Join(" ", strum.Plucks.Select(p => $"{p.String}:{p.Fret}"))}:";
        for (int n = 0; n < strum.Due.Length; n++)
        {
            bool played = strum.PluckedAt(strum.Due[n]) != null;
            string mark = credited[n] == played ? "" : credited[n] ? " FALSE" : " MISSED";
            line += $" {strum.Due[n].Pitch}{(played ? "" : "(x)")}={strength[n]:0.00}{(heard[n] > 0 ? $"h{heard[n]}@{1000 * (firstHeard[n] - strum.Time):0}" : "")}{mark}";
        }
        return line;
    }

    /// <summary>Counts one due note: played right or not, credited or not.</summary>
    public static void Count(Tally tally, bool played, bool credited)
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
