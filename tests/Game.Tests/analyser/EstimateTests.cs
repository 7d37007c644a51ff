using Fretline.Game.Analyser;

namespace Fretline.Tests.Analyser;

public class EstimateTests
{
    private const int N = 8192;

    /// <summary>A spectrum of N bins holding the given peaks: (bin, height, half width in bins), each a triangle of that width.</summary>
    private static float[] Peaks(params (int Bin, float Height, int HalfWidth)[] peaks)
    {
        var s = new float[N];
        foreach (var (bin, height, halfWidth) in peaks)
        {
            for (var d = -halfWidth; d <= halfWidth; d++)
                s[bin + d] = Math.Max(s[bin + d], height * (1 - Math.Abs(d) / (halfWidth + 1f)));
        }
        return s;
    }

    private static float[] Harmonics(int fundamentalBin, int from, int to, Func<int, float> height, int halfWidth = 0)
    {
        var peaks = new List<(int, float, int)>();
        for (var h = from; h <= to; h++)
            peaks.Add((fundamentalBin * h, height(h), halfWidth));
        return Peaks([.. peaks]);
    }

    public static TheoryData<string, float[], int, float> Cases => new()
    {
        // The cases the analyser's description works through.
        { "only slot 0, at bin 100", Peaks((100, 0.5f, 0)), 44100, 269.16504f },
        { "slots at 20, 40, ..., 120", Harmonics(20, 1, 6, _ => 0.5f), 44100, 53f },
        // The spacing of m bins is ((R / 2) / N) × m Hz: E4's harmonics give E4, not the octave above (659 Hz).
        { "E4 and five harmonics", Peaks((112, 0.3f, 0), (225, 0.25f, 0), (337, 0.2f, 0), (450, 0.15f, 0), (562, 0.1f, 0), (675, 0.05f, 0)), 48000, 328f },
        // Wide (windowed) peaks: the falling side of one peak does not start a new slot.
        { "A4 with wide peaks", Harmonics(150, 1, 6, h => 0.4f / h, 4), 48000, 439f },
        // A second harmonic stronger than the fundamental does not take the fundamental's slot.
        { "A2 with a strong second harmonic", Harmonics(38, 1, 6, h => h == 2 ? 0.3f : 0.05f), 48000, 111f },
        // The fundamental under the threshold: the spacing gives the pitch, not the second harmonic.
        { "E2 without its fundamental", Harmonics(28, 2, 6, h => 0.2f / h), 48000, 82.03125f },
        // No peak at the spacing (a missing second harmonic): the lowest peak, where the rule ran out of slots to 0 Hz.
        { "A5 and its third harmonic", Peaks((300, 0.07f, 3), (902, 0.015f, 3)), 48000, 878f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_estimate_is_the_fundamental(string _, float[] spectrum, int rate, float expected) =>
        Assert.Equal(expected, MicDecode.Estimate(spectrum, 0.009f, rate, previous: 0), 3);

    [Fact]
    public void With_no_bin_above_the_threshold_the_previous_estimate_stays()
    {
        var quiet = Peaks((100, 0.009f, 2), (200, 0.005f, 0));
        Assert.Equal(123.5f, MicDecode.Estimate(quiet, 0.009f, 48000, previous: 123.5f));
        Assert.Equal(123.5f, MicDecode.Estimate(new float[N], 0.009f, 48000, previous: 123.5f));
    }
}
