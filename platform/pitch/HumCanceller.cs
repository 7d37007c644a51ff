using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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
    // Each running mean's input: its last _length - 1 samples from earlier blocks, then the current block.
    private readonly float[][] _stages = [[], [], []];
    // Sums of two, four and eight neighbours of a stage's input.
    private readonly float[] _pairs;
    private readonly float[] _fours;
    private readonly float[] _eights;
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
        for (int k = 0; k < _stages.Length; k++)
            _stages[k] = new float[_length - 1 + maxBlock];
        _pairs = new float[_length + maxBlock];
        _fours = new float[_length + maxBlock];
        _eights = new float[_length + maxBlock];
        _line50 = new Line(sampleRate, 50, _delay);
        _line60 = new Line(sampleRate, 60, _delay);
    }

    /// <summary>Forgets the learned hum.</summary>
    public void Reset()
    {
        foreach (var stage in _stages)
            Array.Clear(stage);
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

    // The low band: three running means in a row, each summed afresh over its window, so no
    // rounding builds up over a long stream.
    private void Smooth(ReadOnlySpan<float> input, Span<float> low)
    {
        int n = input.Length;
        int history = _length - 1;
        var first = _stages[0].AsSpan(history, n);
        // A sample that is not a number must not stay in the means; the window it belongs to
        // still sees it. x - x is 0 exactly when x is finite.
        int w = Vector<float>.Count;
        int i = 0;
        for (; i + w <= n; i += w)
        {
            var x = new Vector<float>(input[i..]);
            Vector.ConditionalSelect(Vector.Equals(x - x, Vector<float>.Zero), x, Vector<float>.Zero).CopyTo(first[i..]);
        }
        for (; i < n; i++)
            first[i] = float.IsFinite(input[i]) ? input[i] : 0f;
        Mean(_stages[0], n, _stages[1].AsSpan(history, n));
        Mean(_stages[1], n, _stages[2].AsSpan(history, n));
        Mean(_stages[2], n, low);
        foreach (var stage in _stages)
            stage.AsSpan(n, history).CopyTo(stage);
    }

    // Mean of each sample of the block and the _length - 1 before it; the block starts at
    // _length - 1 in the stage's buffer. Each window is summed from sums of eight, four, two and
    // one neighbours, built by doubling, always in the same order, so a mean does not depend on
    // where a block ends and no rounding builds up over a long stream.
    private void Mean(float[] stage, int n, Span<float> output)
    {
        int length = _length;
        int total = n + length - 1;
        if (stage.Length < total || output.Length < n)
            throw new ArgumentOutOfRangeException(nameof(n));
        var ones = stage.AsSpan(0, total);
        var pairs = _pairs.AsSpan(0, Math.Max(0, total - 1));
        var fours = _fours.AsSpan(0, Math.Max(0, total - 3));
        var eights = _eights.AsSpan(0, Math.Max(0, total - 7));
        AddShifted(ones, 1, pairs);
        AddShifted(pairs, 2, fours);
        AddShifted(fours, 4, eights);
        int whole = length / 8;
        int rest = length % 8;
        float scale = 1f / length;
        int w = Vector<float>.Count;
        ref float e = ref MemoryMarshal.GetReference(eights);
        ref float f = ref MemoryMarshal.GetReference(fours);
        ref float p = ref MemoryMarshal.GetReference(pairs);
        ref float o = ref MemoryMarshal.GetReference(ones);
        int at = 0;
        // Every load ends inside the window of the last sample of the vector, which the sums above cover.
        nuint fourAt = (nuint)(8 * whole), pairAt = fourAt + (nuint)(rest & 4), oneAt = pairAt + (nuint)(rest & 2);
        bool four = (rest & 4) != 0, pair = (rest & 2) != 0, one = (rest & 1) != 0;
        ref float y = ref MemoryMarshal.GetReference(output);
        for (; at + w <= n; at += w)
        {
            ref float ea = ref Unsafe.Add(ref e, at);
            var sum = Vector<float>.Zero;
            for (int t = 0; t < whole; t++)
                sum += Vector.LoadUnsafe(ref ea, (nuint)(8 * t));
            if (four)
                sum += Vector.LoadUnsafe(ref f, (nuint)at + fourAt);
            if (pair)
                sum += Vector.LoadUnsafe(ref p, (nuint)at + pairAt);
            if (one)
                sum += Vector.LoadUnsafe(ref o, (nuint)at + oneAt);
            (sum * scale).StoreUnsafe(ref y, (nuint)at);
        }
        for (; at < n; at++)
        {
            float sum = 0;
            int offset = at;
            for (int t = 0; t < whole; t++, offset += 8)
                sum += eights[offset];
            if ((rest & 4) != 0)
            {
                sum += fours[offset];
                offset += 4;
            }
            if ((rest & 2) != 0)
            {
                sum += pairs[offset];
                offset += 2;
            }
            if ((rest & 1) != 0)
                sum += ones[offset];
            output[at] = sum * scale;
        }
    }

    // output[i] = input[i] + input[i + shift] for every i the output holds.
    private static void AddShifted(ReadOnlySpan<float> input, int shift, Span<float> output)
    {
        int n = output.Length;
        if (input.Length < n + shift)
            throw new ArgumentOutOfRangeException(nameof(shift));
        int w = Vector<float>.Count;
        ref float x = ref MemoryMarshal.GetReference(input);
        ref float y = ref MemoryMarshal.GetReference(output);
        int i = 0;
        for (; i + w <= n; i += w)
            (Vector.LoadUnsafe(ref x, (nuint)i) + Vector.LoadUnsafe(ref x, (nuint)(i + shift))).StoreUnsafe(ref y, (nuint)i);
        for (; i < n; i++)
            output[i] = input[i] + input[i + shift];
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
