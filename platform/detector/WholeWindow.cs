namespace Fretline.Platform.Detector;

/// <summary>The whole-window stage: reads the newest window as it is and, where mains hum is, without the hum, and chooses between the two readings.</summary>
/// <remarks>
/// The window has no pitch while it is mains hum alone, unless a note held in the window without
/// the hum goes on there (a note decaying well under the hum). Where hum is, the plain reading, which no
/// notch has bent, stands while both name the same note; otherwise the clearer reading wins. While
/// the notches give out more than they take in, they are ringing on after a note, and only the
/// plain reading counts.
/// </remarks>
internal sealed class WholeWindow
{
    // Below this share of a window's low-passed energy left after the line notches, a window
    // that repeats at the line period holds mains hum and little else, and has no pitch.
    private const double LeastLeftByNotches = 0.05;

    // Above this share, what the notches give out is mostly their own ringing after a note's onset or end.
    private const double MostLeftByNotches = 2.0;

    // Below this share of a window's energy taken by the notches, there is no hum to speak of
    // and the window is read as it is.
    private const double HumShare = 0.003;

    // Above this share of a window's energy taken by the notches, hum is strong enough that its
    // harmonics beyond the notches may sound below the note (see UpperPartials).
    private const double HumBelowShare = 0.02;

    // How near the line frequency, as a share of it, a reading where hum is counts as the hum's:
    // a drifting 50 Hz line under a note near twice it (A#2, B2) faded into it made the window
    // repeat at 52.3 Hz, 4.6 % off.
    private const double NearLineShare = 0.06;

    /// <summary>Estimates of two windows further apart than this, as a share, do not name the same note: hum has misled the one, or the notches' ringing at an onset the other.</summary>
    public const double SameNote = 0.03;

    private readonly PitchEstimator _plain;
    private readonly PitchEstimator _dehummed;

    // Whether the dehummed estimator read the previous segment.
    private bool _dehummedGoesOn;

    /// <summary>A stage for windows of <paramref name="windowLength"/> samples at <paramref name="sampleRate"/> Hz.</summary>
    public WholeWindow(int sampleRate, int windowLength)
    {
        _plain = new PitchEstimator(sampleRate, windowLength);
        _dehummed = new PitchEstimator(sampleRate, windowLength);
    }

    /// <summary>Samples in one window.</summary>
    public int WindowLength => _plain.WindowLength;

    /// <summary>What the stage carries to the next segment; set it to go back to an earlier state.</summary>
    public (EstimatorState Plain, EstimatorState Dehummed, bool DehummedGoesOn) State
    {
        get => (_plain.State, _dehummed.State, _dehummedGoesOn);
        set => (_plain.State, _dehummed.State, _dehummedGoesOn) = value;
    }

    /// <summary>Forgets the pitch held so far.</summary>
    public void Reset()
    {
        _plain.Reset();
        ResetDehummed();
    }

    /// <summary>The reading of the newest window of <paramref name="history"/>; <paramref name="attack"/> tells whether a note's onset lies within the last few segments, <paramref name="reported"/> is the pitch in Hz the detector reported for the segment before (0 for none).</summary>
    public Reading Read(SignalHistory history, bool attack, float reported = 0, bool lateOnset = false)
    {
        var plain = _plain;
        var dehummed = _dehummed;
        double left = history.LeftByNotches;
        bool humBelow = 1 - left >= HumBelowShare && left <= MostLeftByNotches;
        plain.Attack = dehummed.Attack = attack;
        plain.Reported = dehummed.Reported = reported;
        plain.LateOnset = dehummed.LateOnset = lateOnset;
        plain.Hum = dehummed.Hum = humBelow;
        var before = plain.Held;
        var f = plain.Read(history.Window, history.Longer);
        // Without its mean the window is silent: a DC offset, or a step of one that has passed.
        // What the notches give out then is their ringing after the step (53 to 256 Hz for some
        // 0.45 s), not hum taken off a note.
        if (plain.Silent)
        {
            ResetDehummed();
            return f;
        }
        if (left < LeastLeftByNotches && IsLine(f.Hz))
        {
            // A note that has decayed into the hum still shows in the window without it, which
            // the notches leave clean of steady hum down to some 60 dB under it: that window
            // goes on being read.
            _plain.Reset();
            if (!_dehummedGoesOn)
                ResetDehummed();
            bool heldBefore = dehummed.Held.Segments >= PitchEstimator.HeldSegments;
            _dehummedGoesOn = true;
            var held = dehummed.Read(humBelow ? history.Clear : history.Dehummed) with { Why = ReadingWhy.Dehummed };
            // Only while it goes on from a note held there, away from the lines and off their
            // harmonics, which a drifting hum keeps a little of through the notches.
            return heldBefore && held.HasPitch && dehummed.Held.Segments > 0 && !NearLine(held.Hz) && !OnLineHarmonic(held.Hz) ? held : Reading.None(ReadingWhy.HumAlone);
        }
        if (1 - left < HumShare || left > MostLeftByNotches)
        {
            ResetDehummed();
            return f;
        }
        // The dehummed window goes on from the note the window held so far: hum that starts to
        // show mid-note (a sound below the note near a line harmonic) must not make a fresh start
        // that reads the sound below it more clearly than the note.
        if (!_dehummedGoesOn && before.Segments >= PitchEstimator.HeldSegments)
            dehummed.Hold(before);
        _dehummedGoesOn = true;
        var g = dehummed.Read(humBelow ? history.Clear : history.Dehummed) with { Why = ReadingWhy.Dehummed };
        // Where hum is, a reading at the line frequency is the hum itself, taking over as a note
        // fades: one that drifts keeps a little of itself through the notches, and one with
        // strong 4th to 6th harmonics (a transformer's) keeps those, which repeat at the line
        // period too. The note, where the dehummed window still shows it, or no pitch.
        // A reading just off the line may be a period hum and a note share, or a low string (a
        // seven-string's B1 at 61.7 Hz): it gives way where the dehummed window names another note.
        bool otherNote = g.HasPitch && !NearLine(g.Hz);
        if (IsLine(f.Hz) || (NearLine(f.Hz) && otherNote))
            return otherNote ? g : Reading.None(ReadingWhy.HumLine);
        if (!g.HasPitch || Reading.Near(g.Hz, f.Hz, SameNote))
            return f;
        return f.HasPitch && g.Clarity <= f.Clarity ? f : g;
    }

    private void ResetDehummed()
    {
        _dehummed.Reset();
        _dehummedGoesOn = false;
    }

    // Whether a pitch in Hz, read where hum is, may be the hum's or a period that hum and a note
    // share: within 6 % of the line frequency.
    private static bool NearLine(float hz) => Math.Abs(hz / 50 - 1) <= NearLineShare || Math.Abs(hz / 60 - 1) <= NearLineShare;

    // Whether a pitch in Hz lies on one of the line harmonics the notches take out (up to the
    // 6th), within 0.6 Hz per harmonic: what a drifting hum leaves through them.
    private static bool OnLineHarmonic(float hz)
    {
        foreach (double line in (ReadOnlySpan<double>)[50, 60])
        {
            double k = Math.Round(hz / line);
            if (k >= 1 && k <= 6 && Math.Abs(hz - k * line) <= 0.6 * k)
                return true;
        }
        return false;
    }

    // Whether a pitch in Hz is that of mains hum itself, which repeats once per line period
    // whatever its harmonics; the line drifts by well under a hertz.
    private static bool IsLine(float hz) => Math.Abs(hz - 50) <= 1 || Math.Abs(hz - 60) <= 1;
}
