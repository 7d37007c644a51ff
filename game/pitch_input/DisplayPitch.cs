using System.Globalization;
using Fretline.Game.Tuner;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.PitchInput;

/// <summary>A readout of the input level, the tuner's reference note and the last published note.</summary>
public class DisplayPitch : Behaviour
{
    private const string Layout = "Volume: {0:G7}dB\nTuning pitch: {1} Frequency: {2:0.000} Hz\nNote: {3} Frequency: {4:0.000} Hz\n";

    /// <summary>The readout.</summary>
    public Label? _displayText;

    /// <summary>Source of the level, note name and frequency.</summary>
    public PitchDetection? _pitchDetection;

    /// <summary>Source of the tuner's reference note.</summary>
    public NoteFreqency? _noteFreqency;

    private float _lastFrequency;
    private float _myNoteFreqency;
    private string? _tuningPitch;
    private string? _lastPitch;
    private float _dbValue;
    private bool _shown;

    /// <summary>The readout's text for a level in dB, the reference note and its frequency in Hz, and the last note and its frequency in Hz.</summary>
    public static string Compose(float dbValue, string? tuningPitch, float myNoteFreqency, string? lastPitch, float lastFrequency) =>
        string.Format(CultureInfo.InvariantCulture, Layout, dbValue, tuningPitch, myNoteFreqency, lastPitch, lastFrequency);

    protected override void Update()
    {
        var detector = _pitchDetection?.GetComponent<PitchDetection>();
        var tuner = _noteFreqency?.GetComponent<NoteFreqency>();
        var lastFrequency = detector?.LastSentFrequency ?? 0;
        var lastPitch = detector?.LastMidiPitch;
        var tuningPitch = tuner?.tuningPitch;
        var myNoteFreqency = tuner?.myNoteFreqency ?? 0;
        var dbValue = detector?.DbValue ?? 0;
        // The text is built only when something shown has changed, so a steady readout costs nothing.
        var same = _shown && lastFrequency.Equals(_lastFrequency) && myNoteFreqency.Equals(_myNoteFreqency)
            && dbValue.Equals(_dbValue) && ReferenceEquals(lastPitch, _lastPitch) && ReferenceEquals(tuningPitch, _tuningPitch);
        _lastFrequency = lastFrequency;
        _lastPitch = lastPitch;
        _tuningPitch = tuningPitch;
        _myNoteFreqency = myNoteFreqency;
        _dbValue = dbValue;
        if (same || _displayText == null)
            return;
        _shown = true;
        _displayText.Text = Compose(_dbValue, _tuningPitch, _myNoteFreqency, _lastPitch, _lastFrequency);
    }
}
