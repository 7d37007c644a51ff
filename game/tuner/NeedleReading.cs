namespace Fretline.Game.Tuner;

/// <summary>How the needle shows an input against its reference note: its angle in degrees (90 in tune, clamped to -15..195), whether it is in tune, and the offset in cents.</summary>
internal readonly record struct NeedleReading(float Angle, bool InTune, float Cents)
{
    /// <summary>
    /// Reads an input frequency against a reference frequency, both in Hz. The ratio times 90 gives the angle; the
    /// further out the input, the more a gain widens the deviation (divided when flat, multiplied when sharp), so
    /// the needle jumps at the band edges. Within half a percent either way the input is in tune.
    /// </summary>
    public static NeedleReading Of(float input, float reference)
    {
        var r = input / reference;
        float g;
        float angle;
        bool inTune;
        if (input < reference)
        {
            g = r >= 0.995f ? 1.0f : r >= 0.95f ? 1.2f : r >= 0.9f ? 1.4f : 1.7f;
            inTune = r >= 0.995f;
            angle = r * 90 / g;
        }
        else
        {
            g = r <= 1.005f ? 1.0f : r <= 1.05f ? 1.2f : r <= 1.1f ? 1.4f : 1.7f;
            inTune = r <= 1.005f;
            angle = r * 90 * g;
        }
        if (angle <= -15)
            angle = -15;
        else if (angle >= 195)
            angle = 195;
        var cents = (float)(1200 * Math.Log2((double)input / reference));
        return new NeedleReading(angle, inTune, cents);
    }
}
