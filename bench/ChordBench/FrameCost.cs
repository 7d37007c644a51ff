using System.Diagnostics;
using Fretline.Platform.Chords;
using Fretline.Tests.Support;

namespace Fretline.Bench.Chords;

/// <summary>The game's per-frame judging: the newest 800 samples at 48 kHz fed in and the due notes judged, 60 times a second.</summary>
public static class FrameCost
{
    /// <summary>Prints the median and 99th percentile time of a frame and the bytes it allocates, with six notes due (Em) and with twelve (Em and the C chord a window later).</summary>
    public static void Report()
    {
        Console.WriteLine("## Per frame: Listen (800 new samples at 48 kHz) and Judge\n");
        Console.WriteLine("| notes due | frames | median ms | 99th percentile ms | bytes allocated per frame |");
        Console.WriteLine("|---:|---:|---:|---:|---:|");
        Row(ChordShape.Set[0].Notes());
        Row([.. ChordShape.Set[0].Notes(), .. ChordShape.Set[1].Notes(), new DueNote(ChordShape.OpenStrings[0] + 3, 1, 3)]);
        Console.WriteLine();
    }

    private static void Row(DueNote[] due)
    {
        var guitar = GuitarSound.All[0];
        var chords = Enumerable.Range(0, 20).Select(i => (ChordShape.Set[i % ChordShape.Set.Length], (ChordShape?)ChordShape.Set[i % ChordShape.Set.Length])).ToList();
        var take = ChordTake.Render(guitar, chords, StrumStyle.Varied, 440, 77);
        int rate = take.Rate, chunk = rate / 60;
        var judge = new ChordJudge(rate);
        var hearings = new NoteHearing[due.Length];
        int frames = take.Samples.Length / chunk;
        var times = new List<double>();
        long allocated = 0;
        for (int pass = 0; pass < 3; pass++)
        {
            for (int f = 0; f < frames; f++)
            {
                var block = take.Samples.AsSpan(f * chunk, chunk);
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                judge.Listen(block, (double)(pass * frames + f + 1) * chunk / rate);
                judge.Judge(due, hearings);
                long t1 = Stopwatch.GetTimestamp();
                if (pass == 0)
                    continue;
                allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
                times.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
            }
        }
        times.Sort();
        Console.WriteLine($"| {due.Length} | {times.Count} | {times[times.Count / 2]:0.0000} | {times[(int)(times.Count * 0.99)]:0.0000} | {(double)allocated / times.Count:0.##} |");
    }
}
