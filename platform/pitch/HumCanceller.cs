using System.Numerics;

namespace Fretline.Platform.Pitch;

/// <summary>Removes steady mains hum at 50 and 60 Hz and their low harmonics by subtracting running averages of the signal's low band folded at each line period, except while an average fails to predict the signal.</summary>
/// <remarks>
/// A played note decays and rarely repeats exactly every line period, so its share of an
/// average fades while the steady hum stays; each average is a comb filter, so what is left of a
/// note keeps its period. Only the band below about 1 kHz is averaged, where hum lives, so a
/// steady high tone is not taken for hum. A subtraction is faded out while it would add energy
/// rather than remove it, so a stale average (a note that has ended, or a stream whose blocks
/// are not contiguous) is not imposed on the signal.
/// </remarks>
internal sealed class HumCanceller
{
    // First zero of the low band's smoother, in Hz: hum harmonics below 400 Hz pass nearly whole.
    private const double SmootherZero = 2200;

    private static readonly float[] Lanes = BuildLanes();

    private readonly float[] _low;
    private readonly float[] _residue;
    private readonly int _length;
    private readonly int _delay;
    private readonly float[][] _rings = [[], [], []];
    private readonly double[] _sums = new double[3];
    private int _ringPosition;
    private readonly Line _line50;
    private readonly Line _line60;

    /// <summary>A canceller for a signal sampled at <paramref name="sampleRate"/> Hz, working through blocks of at most <paramref name="maxBlock"/> samples at a time.</summary>
    public HumCanceller(int sampleRate, int maxBlock)
    {
        _low = new float[maxBlock];
        _residue = new float[maxBlock];
        // Three running means in a row: a linear-phase low-pass whose delay is a whole number of samples.
        _length = Math.Max(1, (int)(sampleRate / SmootherZero) | 1);
        _delay = 3 * (_length - 1) / 2;
        for (int k = 0; k < _rings.Length; k++)
            _rings[k] = new float[_length];
        _line50 = new Line(sampleRate, 50, _delay);
        _line60 = new Line(sampleRate, 60, _delay);
    }

    /// <summary>Forgets the learned hum.</summary>
    public void Reset()
    {
        foreach (var ring in _rings)
            Array.Clear(ring);
        Array.Clear(_sums);
        _ringPosition = 0;
        _line50.Reset();
        _line60.Reset();
    }

    // How close, as a share, a held note's fundamental may come to a line harmonic before the
    // line's canceller stands aside: such a note repeats every line period just as hum does, and
    // the average would learn the note itself.
    private const double GuardShare = 0.015;
    private const double FundamentalGuardShare = 0.12;

    // Above this, in Hz, a note's fundamental lies where the low band the averages learn is already thin.
    private const double GuardCeiling = 400;

    // Mains drift stays well within this, in Hz: a pitch this close to the line is the hum.
    private const double HumItself = 1.0;

    /// <summary>Tells the canceller the pitch last heard, in Hz, so it never takes a held note on a line harmonic for hum.</summary>
    public void NoteHeard(float hz)
    {
        _line50.Guarded = OnHarmonic(hz, 50);
        _line60.Guarded = OnHarmonic(hz, 60);
    }

    // Near the line frequency itself a note beats slowly against the period and is guarded more
    // widely; a hum that is itself heard as the line frequency must stay removable.
    private static bool OnHarmonic(float hz, double line)
    {
        if (hz > GuardCeiling)
            return false;
        var k = Math.Max(1, Math.Round(hz / line));
        var off = Math.Abs(hz - k * line);
        if (k == 1)
            return off >= HumItself && off <= FundamentalGuardShare * hz;
        return off <= GuardShare * hz;
    }

    /// <summary>Removes the hum from <paramref name="samples"/> in place.</summary>
    public void Process(Span<float> samples)
    {
        while (!samples.IsEmpty)
        {
            int n = Math.Min(samples.Length, _low.Length);
            var block = samples[..n];
            var low = _low.AsSpan(0, n);
            var residue = _residue.AsSpan(0, n);
            Smooth(block, low);
            // The 60 Hz average learns what the 50 Hz one left, so harmonics both lines share are not taken twice.
            _line50.Run(block, low, residue);
            _line60.Run(block, residue, []);
            samples = samples[n..];
        }
    }

    // The low band: three running means in a row.
    private void Smooth(ReadOnlySpan<float> input, Span<float> low)
    {
        var r0 = _rings[0];
        var r1 = _rings[1];
        var r2 = _rings[2];
        double s0 = _sums[0], s1 = _sums[1], s2 = _sums[2];
        double scale = 1.0 / _length;
        int j = _ringPosition;
        for (int i = 0; i < input.Length; i++)
        {
            // A sample that is not a number must not stay in the running sums; the window it
            // belongs to still sees it.
            float x = input[i];
            float clean = float.IsFinite(x) ? x : 0f;
            s0 += clean - r0[j];
            r0[j] = clean;
            float a = (float)(s0 * scale);
            s1 += a - r1[j];
            r1[j] = a;
            float b = (float)(s1 * scale);
            s2 += b - r2[j];
            r2[j] = b;
            low[i] = (float)(s2 * scale);
            if (++j == _length)
                j = 0;
        }
        _sums[0] = s0;
        _sums[1] = s1;
        _sums[2] = s2;
        _ringPosition = j;
    }

    /// <summary>The running average for one line frequency and the gain it is subtracted with.</summary>
    private sealed class Line
    {
        // Periods averaged once the average is full (time constant of the hum estimate).
        private const int AveragedPeriods = 32;

        // Periods learned before the subtraction may start.
        private const int WarmUpPeriods = 32;

        // Energy of the prediction error, as a share of the low band's, at or below which the
        // subtraction is fully on, and at or above which it is off.
        private const double FullOnRatio = 1.0;
        private const double FullOffRatio = 1.15;

        // Energy of a period's change to the average, as a share of the average's, at or below
        // which the subtraction may be fully on, and at or above which it is off.
        private const double FullOnDrift = 3e-2;
        private const double FullOffDrift = 1.2e-1;

        // Largest change of the gain from one period to the next.
        private const float MaxGainStep = 0.125f;

        // Weight of the newest period in the energies the gain is decided on.
        private const double GateSmoothing = 0.25;

        // Energy per sample below which a period counts as silent, so silence does not weigh without bound.
        private const double QuietEnergy = 1e-12;


        private readonly float[] _template;
        private readonly int _delay;
        private int _position;
        private int _periods;
        private double _weightSum;
        private double _decayedWeights;
        private double _lastEnergy;
        private double _signalEnergy;
        private double _errorEnergy;
        private double _smoothedSignal;
        private double _templateEnergy;
        private double _smoothedTemplate;
        private double _smoothedChange;
        private double _changeEnergy;
        private double _smoothedError;
        private float _gain;
        private float _step;
        private float _targetGain;

        /// <summary>While set, the subtraction is kept off (learning goes on).</summary>
        public bool Guarded { get; set; }

        public Line(int sampleRate, double lineFrequency, int delay)
        {
            int period = Math.Max(2, (int)Math.Round(sampleRate / lineFrequency));
            _template = new float[period];
            // The slot being learned must lie behind the slot being used.
            _delay = Math.Min(delay, period - 1);
        }

        public void Reset()
        {
            Array.Clear(_template);
            _position = 0;
            _periods = 0;
            _weightSum = 0;
            _decayedWeights = 0;
            _lastEnergy = 0;
            _signalEnergy = 0;
            _errorEnergy = 0;
            _smoothedSignal = 0;
            _templateEnergy = 0;
            _changeEnergy = 0;
            _smoothedError = 0;
            _gain = 0;
            _step = 0;
            _targetGain = 0;
            Guarded = false;
        }

        // Subtracts the expected hum from x and folds the low band into the average; the
        // low band lags the input by the smoother's delay, and the hum is periodic, so each
        // low-band sample is written that far back to keep the average in the input's phase.
        public void Run(Span<float> x, ReadOnlySpan<float> low, Span<float> residue)
        {
            int period = _template.Length;
            int done = 0;
            while (done < x.Length)
            {
                int learnAt = _position - _delay;
                if (learnAt < 0)
                    learnAt += period;
                // A stretch never wraps either slot, and never learns a slot it has yet to use.
                int run = Math.Min(x.Length - done, Math.Min(period - _position, Math.Min(period - learnAt, period - _delay)));
                Subtract(x.Slice(done, run), _template.AsSpan(_position, run));
                var lowRun = low.Slice(done, run);
                // A loud stretch right after a quiet period enters with its own, smaller weight.
                double energy = Math.Max(_lastEnergy, (double)Dot(lowRun, lowRun) * period / run) + QuietEnergy * period;
                float rate = (float)(1.0 / (1.0 + _decayedWeights * energy));
                Learn(lowRun, _template.AsSpan(learnAt, run), rate, residue.IsEmpty ? [] : residue.Slice(done, run));
                _gain += _step * run;
                _position += run;
                done += run;
                if (_position == period)
                    EndPeriod();
            }
        }

        private void Subtract(Span<float> x, ReadOnlySpan<float> t)
        {
            int w = Vector<float>.Count;
            var g = new Vector<float>(_gain) + _step * new Vector<float>(Lanes);
            var dg = new Vector<float>(_step * w);
            int i = 0;
            for (; i + w <= x.Length; i += w)
            {
                (new Vector<float>(x[i..]) - g * new Vector<float>(t[i..])).CopyTo(x[i..]);
                g += dg;
            }
            for (; i < x.Length; i++)
                x[i] -= (_gain + _step * i) * t[i];
        }

        private void Learn(ReadOnlySpan<float> low, Span<float> t, float rate, Span<float> residue)
        {
            int w = Vector<float>.Count;
            Vector<float> vs = Vector<float>.Zero, ve = vs, vt = vs;
            int i = 0;
            for (; i + w <= low.Length; i += w)
            {
                var l = new Vector<float>(low[i..]);
                var tv = new Vector<float>(t[i..]);
                var e = l - tv;
                vs += l * l;
                ve += e * e;
                vt += tv * tv;
                (tv + rate * e).CopyTo(t[i..]);
                if (!residue.IsEmpty)
                    e.CopyTo(residue[i..]);
            }
            float s = Vector.Sum(vs), r = Vector.Sum(ve), q = Vector.Sum(vt);
            for (; i < low.Length; i++)
            {
                float e = low[i] - t[i];
                s += low[i] * low[i];
                r += e * e;
                q += t[i] * t[i];
                t[i] += rate * e;
                if (!residue.IsEmpty)
                    residue[i] = e;
            }
            _signalEnergy += s;
            _errorEnergy += r;
            _templateEnergy += q;
            _changeEnergy += (double)rate * rate * r;
        }

        private static float Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
        {
            int w = Vector<float>.Count;
            var acc = Vector<float>.Zero;
            int i = 0;
            for (; i + w <= a.Length; i += w)
                acc += new Vector<float>(a[i..]) * new Vector<float>(b[i..]);
            float s = Vector.Sum(acc);
            for (; i < a.Length; i++)
                s += a[i] * b[i];
            return s;
        }

        // Each period joins the average with a weight inverse to its energy: the steady hum is
        // measured mostly where the note has faded, and a loud attack barely enters it. The
        // gain heads, over the next period, to what the last periods' prediction earned.
        private void EndPeriod()
        {
            _position = 0;
            _periods++;
            double weight = 1.0 / (_signalEnergy + QuietEnergy * _template.Length);
            _weightSum = _weightSum * (1.0 - 1.0 / AveragedPeriods) + weight;
            _decayedWeights = _weightSum * (1.0 - 1.0 / AveragedPeriods);
            _lastEnergy = _signalEnergy;
            // Energies over the last few periods, so a note beating against the average does not flip the gain.
            // A period whose own error is far above its energy (the note stopped) closes the gain at once.
            _smoothedSignal += GateSmoothing * (_signalEnergy - _smoothedSignal);
            _smoothedError += GateSmoothing * (_errorEnergy - _smoothedError);
            _smoothedChange += GateSmoothing * (_changeEnergy - _smoothedChange);
            _smoothedTemplate += GateSmoothing * (_templateEnergy - _smoothedTemplate);
            double now = _errorEnergy / (_signalEnergy + QuietEnergy * _template.Length);
            _signalEnergy = 0;
            _errorEnergy = 0;
            _gain = _targetGain;
            if (_periods >= WarmUpPeriods && _smoothedSignal > 0)
            {
                double ratio = Math.Max(_smoothedError / _smoothedSignal, 0.5 * now);
                // Hum stands still from period to period; what is left of a steady tone off the
                // line's harmonics turns a little every period, and must not be subtracted.
                double drift = _smoothedChange / (_smoothedTemplate + QuietEnergy * _template.Length);
                float wanted = (float)(Math.Clamp((FullOffRatio - ratio) / (FullOffRatio - FullOnRatio), 0, 1)
                    * Math.Clamp((FullOffDrift - drift) / (FullOffDrift - FullOnDrift), 0, 1));
                // The gain moves slowly, so its changes do not bend the period of a steady tone,
                // except that it drops at once when the signal has stopped.
                _targetGain = 0.5 * now > FullOffRatio ? 0f : Math.Clamp(wanted, _gain - MaxGainStep, _gain + MaxGainStep);
            }
            if (Guarded)
                _targetGain = 0;
            _templateEnergy = 0;
            _changeEnergy = 0;
            _step = (_targetGain - _gain) / _template.Length;
        }
    }

    private static float[] BuildLanes()
    {
        var lanes = new float[Vector<float>.Count];
        for (int i = 0; i < lanes.Length; i++)
            lanes[i] = i;
        return lanes;
    }
}
