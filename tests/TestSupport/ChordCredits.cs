using Fretline.Platform.Chords;

namespace Fretline.Tests.Support;

/// <summary>
/// Plays a take to a chord judge as the game does: the samples of each 1/60 s frame fed in, and every frame the due
/// notes of the strums whose window holds it judged (nothing due between windows). A due note is credited the first
/// frame it is heard struck since its window opened.
/// </summary>
public static class ChordCredits
{
    /// <summary>A strum's notes are due from this long before it, in seconds.</summary>
    public const double Early = 0.1;

    /// <summary>A strum's notes are due until this long after it, in seconds.</summary>
    public const double Late = 0.4;

    /// <summary>
    /// Which due notes of each strum were credited; <paramref name="heard"/> is told every hearing (strum, note,
    /// hearing, the frame's end in seconds), <paramref name="frame"/> every frame's samples so far.
    /// </summary>
    public static bool[][] Run(ChordJudge judge, ChordTake take, Action<int, int, NoteHearing, double>? heard = null, Action<ReadOnlyMemory<float>, double>? frame = null)
    {
        int chunk = take.Rate / 60;
        var hearings = new NoteHearing[ChordJudge.MostDue];
        var credited = take.Strums.Select(s => new bool[s.Due.Length]).ToArray();
        for (int start = 0; start + chunk <= take.Samples.Length; start += chunk)
        {
            double now = (double)(start + chunk) / take.Rate;
            judge.Listen(take.Samples.AsSpan(start, chunk), now);
            frame?.Invoke(take.Samples.AsMemory(0, start + chunk), now);
            bool judged = false;
            for (int s = 0; s < take.Strums.Length; s++)
            {
                var strum = take.Strums[s];
                if (now < strum.Time - Early || now > strum.Time + Late)
                    continue;
                judge.Judge(strum.Due, hearings);
                judged = true;
                for (int n = 0; n < strum.Due.Length; n++)
                {
                    heard?.Invoke(s, n, hearings[n], now);
                    credited[s][n] |= hearings[n].PlayedSince(strum.Time - Early);
                }
            }
            if (!judged)
                judge.Judge([], hearings);
        }
        return credited;
    }
}
