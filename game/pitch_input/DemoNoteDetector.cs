using Fretline.Platform.Audio;
using Fretline.Platform.Engine;
using Fretline.Platform.Log;
using Fretline.Platform.Detector;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.PitchInput;

/// <summary>
/// What the two demonstration detectors share: their own pitch detector, the first microphone played through the
/// audio source on their object, the level gate, the ring of recent notes and the note label.
/// </summary>
public abstract class DemoNoteDetector : Behaviour
{
    private const int RecordingSeconds = 10;

    // "Note: " and each note's name, made once, so a frame that shows a note builds no text.

    /// <summary>The label that shows the note.</summary>
    public Label? noteText;

    internal PitchDetector pitchDetector = null!;
    internal int minFreq;
    internal int maxFreq;
    internal float[] data = [];

    /// <summary>Number of ring slots in use, 1 to 50.</summary>
    public int cumulativeDetections = 5;

    internal int[] detectionsMade = [];
    internal readonly int maxDetectionsAllowed = 50;
    internal int detectionPointer;

    /// <summary>Length of the analysis buffer, in milliseconds.</summary>
    public int pitchTimeInterval = 100;

    private readonly float refValue = 0.1f;

    /// <summary>The level gate, in dB.</summary>
    public float minVolumeDB = -17.0f;

    private AudioSource? _source;
    private bool _holdsRecording;

    // The label's texts, built only when the note or the quiet level changes.
    private readonly CachedText<int> _noteTexts = new(static midi => "Note: " + PitchDetector.NoteName(midi));
    private readonly CachedText<float> _quiet;

    /// <summary>Makes a detector whose quiet text comes from <see cref="QuietText"/>.</summary>
    protected DemoNoteDetector() => _quiet = new CachedText<float>(QuietText);

    /// <summary>Name of the microphone in use.</summary>
    public string? selectedDevice { get; private set; }

    /// <summary>Why the last set-up or start did not finish, shown instead of a note; null when it did.</summary>
    public string? Problem { get; private set; }

    /// <summary>Whether the recording start writes "Setting" and "End Setting" to the log.</summary>
    protected abstract bool LogsSetting { get; }

    /// <summary>The label's text for a level below the gate, in dB.</summary>
    protected abstract string QuietText(float level);

    protected AudioSource? Source => _source ??= GetComponent<AudioSource>();

    protected override void Awake()
    {
        pitchDetector = new PitchDetector { SampleRate = AudioSettings.OutputSampleRate };
    }

    /// <summary>Reads the recording rates of the selected microphone; a device that takes any rate is recorded at 44100 Hz.</summary>
    public void GetMicCaps() => RecordingRates.Of(selectedDevice, out minFreq, out maxFreq);

    /// <summary>Stops the audio source and ends the recording.</summary>
    public void StopMicrophone()
    {
        Source?.Stop();
        // Only the recording this component started: others may share the device.
        if (selectedDevice != null && _holdsRecording)
            Microphone.End(selectedDevice);
        _holdsRecording = false;
    }

    /// <summary>Records the selected microphone into the audio source's clip and plays it once the first sample arrived, waiting at most as long as the tuner does; false, with the reason logged and kept, when it could not.</summary>
    public bool StartMicrophone()
    {
        if (selectedDevice == null)
            return Fail(PitchDetection.NoMicrophoneCaption);
        if (LogsSetting)
            EngineLog.Write("Setting");
        // A new start replaces this component's own recording rather than holding the device twice.
        if (_holdsRecording)
            StopMicrophone();
        var clip = Microphone.Start(selectedDevice, true, RecordingSeconds, maxFreq);
        if (clip == null)
            return Fail(PitchDetection.RefusedCaption);
        _holdsRecording = true;
        if (Source != null)
            Source.Clip = clip;
        // A device that never delivers would otherwise hold the frame for ever.
        if (!Microphone.WaitForFirstSample(selectedDevice, PitchDetection.FirstSampleTimeout))
        {
            StopMicrophone();
            return Fail(PitchDetection.NoSoundCaption);
        }
        Source?.Play();
        if (LogsSetting)
            EngineLog.Write("End Setting");
        Problem = null;
        return true;
    }

    /// <summary>The note selected from the ring: the MIDI note held in most of the slots in use, a pitched one before 0; 0 when no slot is in use.</summary>
    public int findMode()
    {
        cumulativeDetections = Math.Min(cumulativeDetections, maxDetectionsAllowed);
        return NoteRing.FindMode(detectionsMade, cumulativeDetections);
    }

    /// <summary>Chooses the first microphone, reads its rates, makes the buffer and the ring, and starts recording; false, with the reason kept, when it could not.</summary>
    protected bool SetUp()
    {
        var devices = Microphone.Devices;
        if (devices.Length == 0)
            return Fail(PitchDetection.NoMicrophoneCaption);
        selectedDevice = devices[0];
        GetMicCaps();
        var length = (int)MathF.Round((float)(AudioSettings.OutputSampleRate * pitchTimeInterval) / 1000.0f);
        EngineLog.Write("Buffer len: " + length);
        if (length < 1)
        {
            selectedDevice = null;
            return Fail($"A buffer of {pitchTimeInterval} ms holds no samples");
        }
        data = new float[length];
        detectionsMade = new int[maxDetectionsAllowed];
        return setUptMic();
    }

    /// <summary>Prepares the audio source (no clip, looping, not muted) and starts the recording.</summary>
    protected virtual bool setUptMic()
    {
        if (Source != null)
        {
            Source.Clip = null;
            Source.Loop = true;
            Source.Mute = false;
        }
        return StartMicrophone();
    }

    /// <summary>One frame's detection: capture, level gate, detection, the selected note on the label, the ring.</summary>
    protected void Detect()
    {
        var block = data;
        if (block.Length == 0)
            return;
        Source?.GetOutputData(block, 0);
        var level = NoteRing.LevelDb(block, refValue);
        if (level < minVolumeDB)
        {
            Show(_quiet.Of(level));
            return;
        }
        pitchDetector.Analyse(block);
        var midi = pitchDetector.LastMidiNote;
        var selected = findMode();
        OnSelected(selected);
        Show(_noteTexts.Of(selected is >= 0 and < 128 ? selected : 0));
        NoteRing.Push(detectionsMade, ref detectionPointer, cumulativeDetections, midi);
    }

    /// <summary>Called with the selected note of a frame that passed the gate, before the label shows it.</summary>
    protected virtual void OnSelected(int note)
    {
    }

    protected void Show(string text)
    {
        if (noteText != null)
            noteText.Text = text;
    }

    // The set-up or start cannot finish: the recording stops, the reason goes to the log and stays for the label.
    private bool Fail(string reason)
    {
        Problem = reason;
        EngineLog.Write(reason);
        return false;
    }
}
