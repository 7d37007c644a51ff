namespace Fretline.Platform.Audio;

/// <summary>A WAV file's mono samples played in a loop at the pace of the frame pump, linearly resampled to the rate asked for.</summary>
internal sealed class FileRecordingStream : PacedRecordingStream
{
    private readonly float[] _samples;
    private readonly double _step;
    private double _position;

    public FileRecordingStream(float[] samples, int fileRate, int frequency)
        : base(frequency, true)
    {
        _samples = samples;
        _step = fileRate / (double)frequency;
    }

    protected override void Produce(Span<float> destination)
    {
        int length = _samples.Length;
        for (int i = 0; i < destination.Length; i++)
        {
            int at = (int)_position;
            float frac = (float)(_position - at);
            float a = _samples[at];
            float b = _samples[at + 1 == length ? 0 : at + 1];
            destination[i] = a + (b - a) * frac;
            _position += _step;
            // A step can span the whole file (one sample at a high rate), so the wrap is a remainder.
            if (_position >= length)
                _position %= length;
        }
    }
}
