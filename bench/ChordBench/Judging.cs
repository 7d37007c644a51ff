using Fretline.Platform.Chords;
using Fretline.Tests.Support;

namespace Fretline.Bench.Chords;

/// <summary>Plays a take to our judge and to the chart players' rule frame by frame, as the game would (60 frames a second), and counts their credits.</summary>
public static class Judging
{
    /// <summary>A due note is judged from this long before its strum, in seconds.</summary>
    public const double Early = 0.1;

    /// <summary>A due note is judged until this long after its strum, in seconds.</summary>
    public const double Late = 0.4;

    /// <summary>Our judge's and the rule's tallies of a take.</summary>
    public static (Tally Ours, Tally Rule) Run(ChordTake take, List<string>? detail = null)
    {
        int rate = take.Rate, chunk = rate / 60;
        var judge = new ChordJudge(rate) { ReferencePitch = take.ReferencePitch };
        var rule = new ChartRule(rate, judge.WindowLength);
        var due = new DueNote[ChordJudge.MostDue];
        var hearings = new NoteHearing[ChordJudge.MostDue];
        var ours = new bool[take.Strums.Length][];
        var passed = new bool[take.Strums.Length];
        var oursTally = new Tally();
        var strongest = new float[take.Strums.Length][];
        var heardOnce = new bool[take.Strums.Length][];
        for (int i = 0; i < take.Strums.Length; i++)
        {
            ours[i] = new bool[take.Strums[i].Due.Length];
            strongest[i] = new float[take.Strums[i].Due.Length];
            heardOnce[i] = new bool[take.Strums[i].Due.Length];
        }
        var samples = take.Samples;
        for (int start = 0; start + chunk <= samples.Length; start += chunk)
        {
            double now = (double)(start + chunk) / rate;
            judge.Listen(samples.AsSpan(start, chunk), now);
            int end = start + chunk;
            bool ruleRead = false, judged = false;
            for (int s = 0; s < take.Strums.Length; s++)
            {
                var strum = take.Strums[s];
                if (now < strum.Time - Early || now > strum.Time + Late)
                    continue;
                strum.Due.CopyTo(due, 0);
                judge.Judge(due.AsSpan(0, strum.Due.Length), hearings);
                judged = true;
                for (int n = 0; n < strum.Due.Length; n++)
                {
                    if (now >= strum.Time + 0.15 && strongest[s][n] == 0)
                        strongest[s][n] = Math.Max(1e-3f, hearings[n].Strength);
                    heardOnce[s][n] |= hearings[n].Heard;
                    if (ours[s][n] || !hearings[n].PlayedSince(strum.Time - Early))
                        continue;
                    ours[s][n] = true;
                    if (strum.PluckedAt(strum.Due[n]) is { } plucked)
                        oursTally.Latencies.Add(now - plucked);
                }
                if (end >= judge.WindowLength && !passed[s])
                {
                    if (!ruleRead)
                        rule.Analyse(samples.AsSpan(0, end), take.ReferencePitch);
                    ruleRead = true;
                    int found = strum.Due.Count(n => rule.Found(n.Pitch.Midi));
                    passed[s] = found >= strum.Due.Length - 1;
                }
            }
            // The game judges every frame, with nothing due between notes, so the judge keeps up with the room.
            if (!judged)
                judge.Judge([], hearings);
        }
        if (detail != null)
        {
            for (int s = 0; s < take.Strums.Length; s++)
            {
                var strum = take.Strums[s];
                var line = $"strum {s} at {strum.Time:0.0} s, played {string.Join(" ", strum.Plucks.Select(p => $"{p.String}:{p.Fret}"))}:";
                for (int n = 0; n < strum.Due.Length; n++)
                {
                    bool played = strum.PluckedAt(strum.Due[n]) != null;
                    string mark = ours[s][n] == played ? "" : ours[s][n] ? " FALSE" : " MISSED";
                    line += $" {strum.Due[n].Pitch}{(played ? "" : "(x)")}={strongest[s][n]:0.00}{(heardOnce[s][n] ? "h" : "")}{mark}";
                }
                detail.Add(line);
            }
        }
        var ruleTally = new Tally();
        for (int s = 0; s < take.Strums.Length; s++)
        {
            var strum = take.Strums[s];
            for (int n = 0; n < strum.Due.Length; n++)
            {
                bool played = strum.PluckedAt(strum.Due[n]) != null;
                Count(oursTally, played, ours[s][n]);
                Count(ruleTally, played, passed[s]);
            }
        }
        return (oursTally, ruleTally);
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
