namespace Fretline.Platform.Pitch;

/// <summary>A second-order IIR section (direct form II transposed) with its running state.</summary>
internal struct Biquad
{
    private readonly float _b0, _b1, _b2, _a1, _a2;
    private float _z1, _z2;

    private Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = (float)(b0 / a0);
        _b1 = (float)(b1 / a0);
        _b2 = (float)(b2 / a0);
        _a1 = (float)(a1 / a0);
        _a2 = (float)(a2 / a0);
    }

    /// <summary>Low-pass section with cut-off <paramref name="cutoff"/> Hz and quality <paramref name="q"/> at <paramref name="rate"/> Hz.</summary>
    public static Biquad LowPass(double cutoff, double q, double rate)
    {
        double w = 2 * Math.PI * cutoff / rate;
        double alpha = Math.Sin(w) / (2 * q), cos = Math.Cos(w);
        return new Biquad((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Forgets the past input.</summary>
    public void Reset()
    {
        _z1 = 0;
        _z2 = 0;
    }

    /// <summary>Filters <paramref name="input"/> into <paramref name="output"/> (same length; may be the same memory).</summary>
    public void Process(ReadOnlySpan<float> input, Span<float> output)
    {
        float z1 = _z1, z2 = _z2;
        for (int i = 0; i < input.Length; i++)
        {
            float x = input[i];
            float y = _b0 * x + z1;
            z1 = _b1 * x - _a1 * y + z2;
            z2 = _b2 * x - _a2 * y;
            output[i] = y;
        }
        // Denormal-sized state after silence would slow every later sample down.
        _z1 = MathF.Abs(z1) < 1e-20f ? 0f : z1;
        _z2 = MathF.Abs(z2) < 1e-20f ? 0f : z2;
    }
}
