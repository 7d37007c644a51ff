using Fretline.Platform.Audio;
using Fretline.Platform.Engine;
using Fretline.Platform.Log;
using Fretline.Platform.Music;
using Fretline.Platform.Detector;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.PitchInput;

/// <summary>Listens to a microphone (the first, unless another is preferred) through the audio source on its object and publishes every new detected frequency.</summary>
public class PitchDetection : Behaviour
{
    /// <summary>Caption of the start button while idle.</summary>
    public const string StartCaption = "Press and start tuning pitches!";

    /// <summary>Caption of the start button while listening.</summary>
    public const string StopCaption = "Stop detecting notes";

    /// <summary>Caption and log line when there is no microphone to start.</summary>
    public const string NoMicrophoneCaption = "No microphone found";

    /// <summary>Caption and log line when the microphone delivered nothing in time.</summary>
    public const string NoSoundCaption = "The microphone gave no sound";

    /// <summary>Caption and log line when the recording could not be started.</summary>
    public const string RefusedCaption = "The microphone could not be started";

    /// <summary>Seconds the start waits for the first recorded sample before it gives up.</summary>
    public const double FirstSampleTimeout = 2.0;

    private const float StandardPitch = 440;
    private const int RecordingSeconds = 10;

    /// <summary>Receives a detected frequency in Hz.</summary>
    public delegate void NoteFreqencyDetection(float freqency);

    /// <summary>Raised with every newly published frequency, for all detectors of the game alike.</summary>
    public static event NoteFreqencyDetection? NotePlayed
    {
        add => Events.NotePlayed += value;
        remove => Events.NotePlayed -= value;
    }

    /// <summary>The label of the start/stop button.</summary>
    public Label? _startButtonText;

    private PitchDetector _pitchDetector = null!;
    internal int minFreq;
    internal int maxFreq;

    /// <summary>Number of ring slots in use, 1 to 50.</summary>
    public int cumulativeDetections = 5;

    /// <summary>Length of the analysis buffer, in milliseconds; applies at the next start.</summary>
    public int pitchTimeInterval = 100;

    /// <summary>The level gate, in dB.</summary>
    public float minVolumeDB = -30.0f;

    internal float[] data = [];
    internal int[] detectionsMade = [];
    internal readonly int maxDetectionsAllowed = 50;
    internal int detectionPointer;
    private readonly float refValue = 0.1f;
    internal bool listening;
    private AudioSource? _source;

    /// <summary>Name of the microphone in use.</summary>
    public string? selectedDevice { get; private set; }

    /// <summary>The microphone a start takes when it is connected; null, or one that is not, leaves the first of the list.</summary>
    public string? PreferredDevice { get; set; }

    /// <summary>The reference pitch that names the detected notes, A4 in Hz.</summary>
    public float ReferencePitch { get; set; } = StandardPitch;

    /// <summary>Whether the detector is listening, from a start to the next stop.</summary>
    public bool Listening => listening;

    /// <summary>Whether the detector is listening and the level of the last block reaches the gate.</summary>
    public bool HearsSignal => listening && DbValue >= minVolumeDB;

    /// <summary>The microphone the next start takes: the preferred one when connected, else the first; null when there is none.</summary>
    public string? ChosenDevice
    {
        get
        {
            var devices = Microphone.Devices;
            if (PreferredDevice != null && Array.IndexOf(devices, PreferredDevice) >= 0)
                return PreferredDevice;
            return devices.Length > 0 ? devices[0] : null;
        }
    }

    /// <summary>The last published frequency, in Hz.</summary>
    public float LastSentFrequency { get; set; }

    /// <summary>The note of the last published frequency at the reference pitch; null before any.</summary>
    public Pitch? Heard { get; private set; }

    /// <summary>The note name stored at the last publication; empty when the selected note has no name.</summary>
    public string? LastMidiPitch { get; set; }

    /// <summary>Level of the last measured block, in dB (minus infinity for silence).</summary>
    public float DbValue { get; set; }

    internal PitchDetector Detector => _pitchDetector;

    private AudioSource? Source => _source ??= GetComponent<AudioSource>();

    protected override void Awake()
    {
        _pitchDetector = new PitchDetector { SampleRate = AudioSettings.OutputSampleRate };
    }

    /// <summary>Bound to the start/stop button: starts listening when idle and stops when listening.</summary>
    public void StartButton()
    {
        if (!listening)
            StartListening();
        else
            StopListening();
    }

    /// <summary>Reads the recording rates of the selected microphone; a device that takes any rate is recorded at 44100 Hz.</summary>
    public void GetMicCaps() => RecordingRates.Of(selectedDevice, out minFreq, out maxFreq);

    /// <summary>Stops the audio source and ends the recording, leaving the listening state and the button as they are.</summary>
    public void StopMicrophone()
    {
        Source?.Stop();
        if (selectedDevice != null)
            Microphone.End(selectedDevice);
    }

    /// <summary>Records the selected microphone into the audio source's clip and plays it once the first sample arrived; false, with the reason logged, when it could not.</summary>
    public bool StartMicrophone()
    {
        EngineLog.Write("Setting");
        var device = selectedDevice ?? "";
        var clip = Microphone.Start(device, true, RecordingSeconds, maxFreq);
        if (clip == null)
            return Fail(RefusedCaption);
        if (Source != null)
            Source.Clip = clip;
        // A device that never delivers would otherwise hold the frame for ever.
        if (!Microphone.WaitForFirstSample(device, FirstSampleTimeout))
            return Fail(NoSoundCaption);
        Source?.Play();
        EngineLog.Write("End Setting");
        return true;
    }

    /// <summary>The note selected from the ring: the MIDI note held in most of the slots in use, a pitched one before 0; 0 when no slot is in use.</summary>
    public int FindMode()
    {
        cumulativeDetections = Math.Min(cumulativeDetections, maxDetectionsAllowed);
        return NoteRing.FindMode(detectionsMade, cumulativeDetections);
    }

    protected override void Update()
    {
        if (!listening || selectedDevice == null)
            return;
        var block = data;
        Source?.GetOutputData(block, 0);
        var level = NoteRing.LevelDb(block, refValue);
        DbValue = level;
        if (level < minVolumeDB)
            return;

        _pitchDetector.Analyse(block);
        var midi = PitchDetector.MidiNote(_pitchDetector.LastFrequency, ReferencePitch);
        var selected = FindMode();
        NoteRing.Push(detectionsMade, ref detectionPointer, cumulativeDetections, midi);

        var f = _pitchDetector.LastFrequency;
        if (f > 0 && f != LastSentFrequency)
        {
            LastSentFrequency = f;
            LastMidiPitch = PitchDetector.NoteName(selected);
            Heard = Pitch.Nearest(f, ReferencePitch);
            Publish(LastSentFrequency);
        }
    }

    /// <summary>Makes a microphone the preferred one; while listening, the recording moves to it at once, starting afresh as a stop and a start would, and the detector forgets the old microphone's sound.</summary>
    public void SwitchDevice(string device)
    {
        ArgumentNullException.ThrowIfNull(device);
        PreferredDevice = device;
        if (!listening || device == selectedDevice)
            return;
        GoIdle(StartCaption);
        _pitchDetector.Reset();
        StartListening();
    }

    // Raises the event; a raise delivers to the subscribers as they stood when it began.
    internal static void Publish(float freqency) => Events.NotePlayed?.Invoke(freqency);

    private static PitchEvents Events => EngineState.Of<PitchEvents>();

    private void StartListening()
    {
        listening = true;
        var devices = Microphone.Devices;
        if (devices.Length == 0)
        {
            Fail(NoMicrophoneCaption);
            return;
        }
        selectedDevice = devices[0];
        if (PreferredDevice != null)
        {
            if (Array.IndexOf(devices, PreferredDevice) >= 0)
                selectedDevice = PreferredDevice;
            else
                EngineLog.Write($"Microphone \"{PreferredDevice}\" is not connected; using \"{devices[0]}\"");
        }
        GetMicCaps();
        var length = (int)MathF.Round((float)(AudioSettings.OutputSampleRate * pitchTimeInterval) / 1000.0f);
        EngineLog.Write("Buffer len: " + length);
        if (length < 1)
        {
            Fail($"A buffer of {pitchTimeInterval} ms holds no samples");
            return;
        }
        data = new float[length];
        detectionsMade = new int[maxDetectionsAllowed];
        SetUptMic();
        if (!listening)
            return;
        SetCaption(StopCaption);
    }

    private void SetUptMic()
    {
        if (Source != null)
        {
            Source.Clip = null;
            Source.Loop = true;
            Source.Mute = false;
        }
        StartMicrophone();
    }

    private void StopListening() => GoIdle(StartCaption);

    // A start that cannot finish goes back to idle, so later frames do no work on a half-made set-up.
    private bool Fail(string reason)
    {
        GoIdle(reason);
        EngineLog.Write(reason);
        return false;
    }

    private void GoIdle(string caption)
    {
        listening = false;
        StopMicrophone();
        SetCaption(caption);
    }

    private void SetCaption(string text)
    {
        if (_startButtonText != null)
            _startButtonText.Text = text;
    }
}
