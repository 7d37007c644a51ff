using Fretline.Game.PitchInput;
using Fretline.Game.Practice;
using Fretline.Platform.Audio;
using Fretline.Platform.Engine;
using Fretline.Platform.Scenes;

namespace Fretline.Game.Board;

/// <summary>
/// When the player's strikes began, on the real-time clock: every frame while the board listens, the newest tenth of
/// a second of the microphone goes through an <see cref="OnsetTracker"/>, as on the Calibrate page, so a note's
/// timing and the input offset measured there are taken the same way. The latest onsets are kept; a frame allocates
/// nothing.
/// </summary>
public class BoardOnsets : Behaviour
{
    /// <summary>Onsets kept, newest last.</summary>
    public const int Kept = 16;

    /// <summary>The listening chain whose samples are searched.</summary>
    public PitchDetection? detector;

    private readonly OnsetTracker _tracker = new();
    private readonly Onset[] _found = new Onset[4];
    private readonly double[] _onsets = new double[Kept];
    private float[] _newest = [];
    private AudioSource? _source;
    private int _count;
    private int _next;
    private bool _listening;

    /// <summary>Onsets found since the board started.</summary>
    public long Found { get; private set; }

    /// <summary>The latest onset at or before <paramref name="upTo"/> and not before <paramref name="notBefore"/>, in real seconds of the engine's clock; NaN when there is none.</summary>
    public double Latest(double upTo, double notBefore)
    {
        for (var i = 1; i <= _count; i++)
        {
            var t = _onsets[(_next - i + Kept) % Kept];
            if (t <= upTo)
                return t >= notBefore ? t : double.NaN;
        }
        return double.NaN;
    }

    /// <summary>The onset nearest <paramref name="seconds"/> within <paramref name="within"/> seconds either side, in real seconds; NaN when there is none.</summary>
    public double Nearest(double seconds, double within)
    {
        var best = double.NaN;
        for (var i = 0; i < _count; i++)
        {
            var t = _onsets[i];
            if (Math.Abs(t - seconds) <= within && (double.IsNaN(best) || Math.Abs(t - seconds) < Math.Abs(best - seconds)))
                best = t;
        }
        return best;
    }

    /// <summary>The newest onset, in real seconds; NaN before any.</summary>
    public double Newest => _count == 0 ? double.NaN : _onsets[(_next - 1 + Kept) % Kept];

    protected override void Update()
    {
        if (detector is not { Listening: true })
        {
            if (_listening)
                _tracker.Reset();
            _listening = false;
            return;
        }
        _source ??= detector.GetComponent<AudioSource>();
        if (_source == null)
            return;
        _listening = true;
        var length = AudioSettings.OutputSampleRate / 10;
        if (_newest.Length != length)
            _newest = new float[length];
        _source.GetOutputData(_newest, 0);
        var found = _tracker.Feed(_newest, AudioSettings.OutputSampleRate, Time.UnscaledTime, _found);
        for (var i = 0; i < found; i++)
        {
            _onsets[_next] = _found[i].Seconds;
            _next = (_next + 1) % Kept;
            _count = Math.Min(_count + 1, Kept);
            Found++;
        }
    }
}
