using System.Collections;
using System.Numerics;
using Fretline.Game.PitchInput;
using Fretline.Platform.Audio;
using Fretline.Platform.Engine;
using Fretline.Platform.Log;
using Fretline.Platform.Scenes;
using Fretline.Platform.Time;
using Fretline.Platform.Ui;
using static Fretline.Game.Analyser.MicDecodeSettings;

namespace Fretline.Game.Analyser;

/// <summary>Records a microphone, plays it through the audio source on its object, and several times a second measures its level and dominant frequency.</summary>
public class MicDecode : Behaviour
{
    /// <summary>Log line of a start of recording that has no microphone to record from.</summary>
    public const string NoMicrophoneLine = "[MicDecode] No microphone to record from.";

    private const int RecordingSeconds = 10;
    private const int AnyRateFrequency = 44100;
    private const int PeakSlots = 6;
    private static readonly Color EqualizerColor = new(0, 1, 1, 1);

    // Text the chosen device's name must contain; empty accepts any device.
    internal string useSpecificDevice = "";
    private int _freq;

    /// <summary>Whether a device was chosen when the component started.</summary>
    public bool isMicrophoneDetected;

    protected internal string _inputDevice = "";

    /// <summary>Sample rate in Hz that turns spectrum bins into frequencies: the rate of the analysed audio.</summary>
    protected internal int _microphoneSampleRate;

    /// <summary>Calculations per second, 1 to 30.</summary>
    protected internal int _calculationsPerSecond = 5;

    protected internal FftWindow _spectrumFFTWindow = FftWindow.BlackmanHarris;
    protected AudioSource? _audioSource;
    protected float[] _outputSamples = [];
    protected float[] _spectrum = [];
    protected float _rmsVal;
    protected float _dbVal;
    protected float _pitchVal;
#pragma warning disable CS0169, IDE0051 // kept with the other results; nothing sets it
    private float _lastFrequency;
#pragma warning restore CS0169, IDE0051
    private RoutineHandle _calculation = RoutineHandle.None;
    private bool _holdsRecording;

    /// <summary>The window applied before the spectrum is taken.</summary>
    public FftWindow SpectrumFFTWindow
    {
        get => _spectrumFFTWindow;
        set => _spectrumFFTWindow = value;
    }

    /// <summary>Whether the microphone service is recording the chosen device.</summary>
    public bool IsRecording => _inputDevice.Length > 0 && Microphone.IsRecording(_inputDevice);

    /// <summary>Whether this component started a recording and has not stopped it (the device may also record for others).</summary>
    public bool IsRunning => _holdsRecording && IsRecording;

    /// <summary>RMS level of the last block.</summary>
    public float VolumeRMS => _rmsVal;

    /// <summary>Level of the last block in dB, -80 at the lowest.</summary>
    public float VolumeDecibel => _dbVal;

    /// <summary>The estimated dominant frequency in Hz.</summary>
    public float Frequency => _pitchVal;

    /// <summary>The spectrum magnitudes of the last calculation, from 0 Hz to half the rate of the analysed audio; empty before the start, all 0 after a stop.</summary>
    public ReadOnlySpan<float> Spectrum => _spectrum;

    /// <summary>Counts the calculations made, so a view can tell when the results are new.</summary>
    public int CalculationCount { get; private set; }

    protected override void Start()
    {
        Screen.SleepTimeout = Screen.NeverSleep;
        _audioSource = GetComponent<AudioSource>();
        var devices = Microphone.Devices;
        if (_audioSource == null || devices.Length == 0)
            return;
        _inputDevice = "";
        foreach (var name in devices)
        {
            if (!string.IsNullOrEmpty(name) && (useSpecificDevice.Length == 0 || name.Contains(useSpecificDevice, StringComparison.Ordinal)))
            {
                _inputDevice = name;
                break;
            }
        }
        if (_inputDevice.Length == 0)
            return;
        isMicrophoneDetected = true;
        EngineLog.Write("Microphone detected!");
        Microphone.GetDeviceCaps(_inputDevice, out _, out var maxFreq);
        // A device that takes any rate reports 0; recording at 0 Hz would fail.
        _freq = maxFreq > 0 ? maxFreq : AnyRateFrequency;
        foreach (var name in devices)
        {
            Microphone.GetDeviceCaps(name, out var min, out var max);
            EngineLog.Write("minFreq: " + min + " Hz maxFreq: " + max + " Hz");
        }
        _audioSource.Loop = true;
        _audioSource.Mute = false;
        _outputSamples = new float[audioSamples];
        _spectrum = new float[audioSamples];
        if (debugState != Debug.Off)
            EngineLog.Write("[MicDecode] Analog input initialized. " + _calculationsPerSecond + " calculation(s) per second.");
    }

    protected override void Update()
    {
        if (!isMicrophoneDetected || _audioSource == null)
            return;
        if (_audioSource.IsPlaying && !Microphone.IsRecording(_inputDevice))
            _audioSource.Stop();
        // Others may record the same device: only this component's own recording is played.
        else if (!_audioSource.IsPlaying && _holdsRecording && Microphone.GetPosition(_inputDevice) > 0)
            _audioSource.Play();
    }

    /// <summary>Starts a looping recording of the chosen device and the calculations; without a microphone it only says so.</summary>
    public void StartRecording()
    {
        StopRecording();
        // Without a chosen device there are no buffers to measure into.
        if (!isMicrophoneDetected || _audioSource == null)
        {
            EngineLog.Write(NoMicrophoneLine);
            return;
        }
        var clip = Microphone.Start(_inputDevice, true, RecordingSeconds, _freq);
        if (clip == null)
            return;
        _holdsRecording = true;
        _audioSource.Clip = clip;
        _calculation = StartCoroutine(Calculate());
        if (debugState != Debug.Off)
            EngineLog.Write("[MicDecode] Started recording from input '" + _inputDevice + "'.");
    }

    /// <summary>Stops the audio source, the recording and the calculations, and clears the results and the spectrum.</summary>
    public void StopRecording()
    {
        _audioSource?.Stop();
        // Only the recording this component started: others may share the device.
        if (_holdsRecording && IsRecording)
            Microphone.End(_inputDevice);
        _holdsRecording = false;
        StopCoroutine(_calculation);
        _calculation = RoutineHandle.None;
        _rmsVal = 0;
        _dbVal = 0;
        _pitchVal = 0;
        // The spectrum goes with the other results, so nothing shows a sound that is no longer heard.
        Array.Clear(_spectrum);
        if (debugState != Debug.Off)
            EngineLog.Write("[MicDecode] Stopped recording.");
    }

    /// <summary>Measures the RMS level of the newest output samples.</summary>
    public void CalculateRMSValue()
    {
        if (_audioSource == null || _outputSamples.Length == 0)
            return;
        _audioSource.GetOutputData(_outputSamples, 0);
        var sum = 0f;
        foreach (var s in _outputSamples)
            sum += s * s;
        _rmsVal = MathF.Sqrt(sum / _outputSamples.Length);
    }

    /// <summary>Measures the level in dB, -80 at the lowest.</summary>
    public void CalculateDecibelValue()
    {
        CalculateRMSValue();
        _dbVal = MathF.Max(20 * MathF.Log10(_rmsVal / decibelReference), -80);
    }

    /// <summary>Estimates the dominant frequency from the spectrum; when no bin stands above the threshold the last estimate stays.</summary>
    public void CalculateFrequency()
    {
        if (_audioSource == null || _spectrum.Length == 0)
            return;
        _audioSource.GetSpectrumData(_spectrum, 0, _spectrumFFTWindow);
        if (debugState is Debug.Equalizer or Debug.All)
        {
            for (var j = 0; j < _spectrum.Length; j++)
                DebugDraw.Line(new Vector3(j, 0, 0), new Vector3(j, _spectrum[j] * 10000, 0), EqualizerColor);
        }
        _pitchVal = Estimate(_spectrum, decodeThreshold, _microphoneSampleRate, _pitchVal);
        CalculationCount++;
    }

    private void ResetValueFrequency() => _pitchVal = 0;

    /// <summary>
    /// The dominant frequency of a spectrum spanning 0 Hz to half a rate. The peaks above a threshold fill six slots
    /// from low to high; when the spacings between them agree, the fundamental is the first peak near the spacing's
    /// frequency (or the spacing itself, or the lowest peak, whichever is lower, when no peak is near it); otherwise it
    /// is the highest peak. When no bin stands above the threshold the previous estimate stays.
    /// </summary>
    internal static float Estimate(ReadOnlySpan<float> spectrum, float threshold, int rate, float previous)
    {
        var n = spectrum.Length;
        Span<float> values = stackalloc float[PeakSlots];
        Span<int> indices = stackalloc int[PeakSlots];
        values.Clear();
        indices.Clear();
        var slot = 0;
        // A windowed peak is several bins wide: a new slot starts only where the spectrum rises again after
        // falling from the current slot's peak, so one peak never fills two slots and a stronger peak never
        // takes the slot of the weaker one below it.
        var fallen = false;
        for (var j = 0; j < n; j++)
        {
            var s = spectrum[j];
            if (!(s > threshold))
            {
                fallen |= values[slot] > 0;
                continue;
            }
            if (j > 0 && s < spectrum[j - 1])
                fallen = true;
            if (fallen && values[slot] > 0 && s > spectrum[j - 1])
            {
                if (++slot == PeakSlots)
                    break;
                fallen = false;
            }
            if (s > values[slot])
            {
                values[slot] = s;
                indices[slot] = j;
            }
        }

        var m = n;
        Span<int> spacings = stackalloc int[PeakSlots - 1];
        for (var k = 0; k < PeakSlots - 1; k++)
        {
            var d = indices[k + 1] - indices[k];
            spacings[k] = d > 3 ? d : n;
            m = Math.Min(m, spacings[k]);
        }
        var agreeing = 0;
        if (m != n)
        {
            foreach (var d in spacings)
            {
                if (d >= m - 1 && d <= m + 1)
                    agreeing++;
            }
        }
        if (agreeing == 0)
            m = 0;

        var half = rate / 2;
        if (m >= 2)
        {
            // The bins span half the rate, so a spacing of m bins is ((R / 2) / N) × m Hz.
            var expected = (float)rate / 2 / n * m;
            // Within half the spacing, so the second harmonic of a low note is not taken for its fundamental.
            var tolerance = MathF.Min(n / 50f, expected / 2);
            for (var k = 0; k < PeakSlots; k++)
            {
                float pitch = indices[k] * half / n;
                if (MathF.Abs(pitch - expected) <= tolerance)
                    return pitch;
            }
            // No peak at the spacing: the fundamental itself is missing (the spacing is the pitch), or a harmonic
            // between the peaks is (the lowest peak is the pitch).
            float lowest = indices[0] * half / n;
            return lowest > 0 ? MathF.Min(expected, lowest) : expected;
        }
        var highest = 0;
        foreach (var index in indices)
            highest = Math.Max(highest, index);
        return highest < 2 ? previous : (float)(half * highest) / n;
    }

    private IEnumerator Calculate()
    {
        var period = 1f / Math.Clamp(_calculationsPerSecond, 1, 30);
        var wait = new WaitForSeconds(period);
        var due = Time.GameTime;
        while (true)
        {
            CalculateDecibelValue();
            CalculateFrequency();
            if (debugState is Debug.Calculations or Debug.All)
                EngineLog.Write("[MicDecode] Calculations finished. RMS: " + NumberText.Format(_rmsVal) + " / " + NumberText.Format(_dbVal) + "dB. Frequency: " + NumberText.Format(_pitchVal) + "Hz.");
            // Each wait runs to the next due time rather than a whole period from this frame, so a wait that
            // ends between two frames does not slow the calculations down (0.2 s at 60 frames a second would be 13 frames).
            due += period;
            wait.Seconds = (float)(due - Time.GameTime);
            yield return wait;
        }
    }
}
