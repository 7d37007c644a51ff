namespace Fretline.Bench.Fft;

internal static class SpectrumCost
{
    public static void Report()
    {
    }
}
