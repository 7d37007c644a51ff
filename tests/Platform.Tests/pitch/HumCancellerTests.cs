using Fretline.Platform.Pitch;

namespace Fretline.Tests.Pitch;

public class HumCancellerTests
{
    // Two seconds of 50 Hz hum with harmonics and a little noise, so the canceller learns and subtracts.
    private static float[] Hum(int rate)
    {
        var rng = new Random(3);
        var x = MainsHum.Generate(2 * rate, rate, 50, [0.05, 0.08, 0.03]);
        for (int i = 0; i < x.Length; i++)
            x[i] += (float)(0.002 * (rng.NextDouble() - 0.5));
        return x;
    }

    [Theory]
    [InlineData(44100)]
    [InlineData(48000)]
    public void SteadyHumIsTakenOut(int rate)
    {
        var x = Hum(rate);
        double before = Energy(x.AsSpan(rate));
        var canceller = new HumCanceller(rate, 882);
        for (int pos = 0; pos < x.Length; pos += 882)
            canceller.Process(x.AsSpan(pos, Math.Min(882, x.Length - pos)));
        // The second second, once the average has been learned.
        Assert.True(Energy(x.AsSpan(rate)) < before / 10, "hum not reduced by 10 dB");
    }

    private static double Energy(ReadOnlySpan<float> x)
    {
        double e = 0;
        foreach (float v in x)
            e += v * v;
        return e;
    }
}
