using System.Numerics;
using Fretline.Game.PitchInput;
using Fretline.Platform.Engine;
using Fretline.Platform.Log;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Tuner;

/// <summary>The guitar tuner: maps each detected frequency to the nearest note and open string, and turns the needle.</summary>
public class NoteFreqency : Behaviour
{
    /// <summary>Note names with "#" for a sharp, "E1" to "B6", indexed by <see cref="BasicUsage.Note"/> value.</summary>
    public static readonly string[] _scienceNotation;

    // The names with "_" for a sharp, equal to the member names of the note enumeration.
    private static readonly string[] _notation;

    /// <summary>Frequency of each note in Hz, ascending, indexed by <see cref="BasicUsage.Note"/> value.</summary>
    public static readonly float[] _hzNotation;

    // The single-precision frequencies widened, so a single-precision input equal to an entry finds that entry exactly.
    private static readonly double[] _hzNotationDou;

    private static readonly Dictionary<string, double> _scienceNotationDic;

    private static readonly Dictionary<double, string> _hzNotationDic;

    /// <summary>y of the string marker's positions, in scene units.</summary>
    public const float Y = -4.2f;

    /// <summary>z of the string marker's positions, in scene units.</summary>
    public const float Z = 90;

    // Twelve-tone equal temperament from A4 = 440 Hz, five significant figures (D4 is kept at 293.67).
    private static readonly double[] Frequencies =
    [
        41.203, 43.654, 46.249, 48.999, 51.913, 55, 58.27, 61.735, 65.406, 69.296, 73.416, 77.782,
        82.407, 87.307, 92.499, 97.999, 103.83, 110, 116.54, 123.47, 130.81, 138.59, 146.83, 155.56,
        164.81, 174.61, 185, 196, 207.65, 220, 233.08, 246.94, 261.63, 277.18, 293.67, 311.13,
        329.63, 349.23, 369.99, 392, 415.3, 440, 466.16, 493.88, 523.25, 554.37, 587.33, 622.25,
        659.26, 698.46, 739.99, 783.99, 830.61, 880, 932.33, 987.77, 1046.5, 1108.7, 1174.7, 1244.5,
        1318.5, 1396.9, 1480, 1568, 1661.2, 1760, 1864.7, 1975.5,
    ];

    private static readonly string[] PitchClasses = ["E", "F", "F#", "G", "G#", "A", "A#", "B", "C", "C#", "D", "D#"];

    private const float OffStringsX = -50;

    // The string marker moved to the matched string; set in the scene.
    internal GameObject? CirclePos;

    /// <summary>The last frequency received, in Hz.</summary>
    public float inputFreqency;

    /// <summary>Table frequency of the reference note, in Hz.</summary>
    public float myNoteFreqency;

    /// <summary>Not used by any behaviour, in Hz.</summary>
    public float previousNoteFreqency;

    /// <summary>Not used by any behaviour, in Hz.</summary>
    public float nextNoteFreqency;

    /// <summary>Frequency of the open string matched last, in Hz; 0 until a string matched.</summary>
    public float tuningNoteFreqency;

    /// <summary>Not used by any behaviour.</summary>
    public float ratio;

    /// <summary>Name of the reference note ("A2"), set in string mode only.</summary>
    public string tuningPitch = "";

    /// <summary>Not used by any behaviour.</summary>
    public string playingPitch = "";

    /// <summary>String mode: the reference note is the open string whose window holds the input.</summary>
    public bool isTuningString;

    private int _hz;
    private bool isRightTuningFreqency;

    /// <summary>The needle.</summary>
    public GameObject? strelka;

    /// <summary>The in-tune light.</summary>
    public GameObject? lightRightTuning;

    /// <summary>Whether the needle follows the input.</summary>
    public bool isStart;

    /// <summary>Needle angle in degrees after clamping to -15..195; 90 is in tune.</summary>
    public float zRot;

    /// <summary>The rotation the needle eases towards.</summary>
    public Quaternion targetRot;

    // The open strings' notes and their table frequencies, lowest first, taken from the tuning's names.
    private readonly int[] _openNotes;
    private readonly float[] _openHz;

    static NoteFreqency()
    {
        _scienceNotation = new string[68];
        _notation = new string[68];
        for (var k = 0; k < 68; k++)
        {
            var octave = (k + 4) / 12 + 1;
            _scienceNotation[k] = PitchClasses[k % 12] + octave;
        }
        for (var k = 0; k < 68; k++)
            _notation[k] = _scienceNotation[k].Replace('#', '_');
        _hzNotation = new float[68];
        _hzNotationDou = new double[68];
        for (var k = 0; k < 68; k++)
        {
            _hzNotation[k] = (float)Frequencies[k];
            _hzNotationDou[k] = _hzNotation[k];
        }
        _scienceNotationDic = new Dictionary<string, double>(68);
        for (var k = 0; k < 68; k++)
            _scienceNotationDic.Add(_scienceNotation[k], Frequencies[k]);
        _hzNotationDic = new Dictionary<double, string>(68);
        for (var k = 0; k < 68; k++)
            _hzNotationDic.Add(Frequencies[k], _notation[k]);
    }

    /// <summary>Makes a tuner of the standard tuning, its open-string frequencies taken from the table by name.</summary>
    public NoteFreqency()
    {
        Tuning = Tuning.Standard;
        var strings = Tuning.Strings;
        _openNotes = new int[strings.Count];
        _openHz = new float[strings.Count];
        for (var s = 0; s < strings.Count; s++)
        {
            _openNotes[s] = Array.IndexOf(_scienceNotation, strings[s].Name);
            _openHz[s] = (float)_scienceNotationDic[strings[s].Name];
        }
    }

    /// <summary>The open strings this tuner matches, with the places of their names.</summary>
    public Tuning Tuning { get; }

    /// <summary>The open string the marker was placed on last; null while it is off the strings.</summary>
    public OpenString? MarkedString { get; private set; }

    internal static IReadOnlyList<string> Notation => _notation;

    internal static IReadOnlyList<double> HzNotationDou => _hzNotationDou;

    internal static IReadOnlyDictionary<string, double> ScienceNotationDic => _scienceNotationDic;

    internal static IReadOnlyDictionary<double, string> HzNotationDic => _hzNotationDic;

    internal int Hz => _hz;

    internal bool IsRightTuning => isRightTuningFreqency;

    /// <summary>The index of the left end of the segment of an ascending array that holds t, from 0 to length - 2.</summary>
    public static int LeftSegmentIndex(double[] array, double t)
    {
        var found = Array.BinarySearch(array, t);
        var r = found >= 0 ? found : ~found - 1;
        r = Math.Max(r, 0);
        return Math.Min(r, array.Length - 2);
    }

    /// <summary>Handles a detected frequency in Hz: publishes the nearest note, matches a string in string mode and aims the needle.</summary>
    public void Сhange(float freqency)
    {
        var f = freqency;
        inputFreqency = f;
        var hz = _hzNotation;

        var i = LeftSegmentIndex(_hzNotationDou, f);
        if (i + 1 != hz.Length && Midpoint(hz[i], hz[i + 1]) < f)
            i++;

        if (isTuningString)
        {
            var s = MatchString(f);
            if (s >= 0)
            {
                BasicUsage.tuningPitch = (BasicUsage.Note)_openNotes[s];
                tuningNoteFreqency = _openHz[s];
                PlaceMarker(s);
            }
            _hz = LeftSegmentIndex(_hzNotationDou, tuningNoteFreqency);
            tuningPitch = _scienceNotation[_hz];
            if (IsDefined(_hz) && InRange(f))
            {
                BasicUsage.tuningPitch = (BasicUsage.Note)_hz;
            }
            else
            {
                BasicUsage.tuningPitch = BasicUsage.Note.undefined;
                PlaceMarker(-1);
            }
        }
        else
        {
            _hz = i;
        }

        if (IsDefined(i) && InRange(f))
        {
            BasicUsage.GamePitch = (BasicUsage.Note)i;
            EngineLog.Write("BasicUsage.GamePitch = (BasicUsage.Note)hz = " + _notation[i]);
        }
        else
        {
            BasicUsage.GamePitch = BasicUsage.Note.undefined;
            EngineLog.Write("BasicUsage.GamePitch = BasicUsage.Note.undefined ");
        }

        AimNeedle();
    }

    /// <summary>Bound to the mode button: starts or stops the needle and switches string mode.</summary>
    public void ClickStart()
    {
        isStart = !isStart;
        isTuningString = !isTuningString;
    }

    protected override void OnEnable() => PitchDetection.NotePlayed += Сhange;

    protected override void OnDisable() => PitchDetection.NotePlayed -= Сhange;

    protected override void Start()
    {
        Screen.SleepTimeout = Screen.NeverSleep;
        if (strelka == null)
            return;
        strelka.Transform.Rotation = Rotation.Euler(0, 180, 90);
        targetRot = strelka.Transform.Rotation;
    }

    protected override void Update()
    {
        if (!isStart || !(inputFreqency > 0))
            return;
        if (strelka != null)
        {
            var t = Math.Min(Time.DeltaTime * 3, 1f);
            strelka.Transform.Rotation = Rotation.Lerp(strelka.Transform.Rotation, targetRot, t);
        }
        lightRightTuning?.SetActive(isRightTuningFreqency);
    }

    private static float Midpoint(float a, float b) => a + (b - a) * 0.5f;

    private static bool IsDefined(int note) => note >= 0 && note < (int)BasicUsage.Note.undefined;

    private static bool InRange(float f) => _hzNotation[0] < f && f < _hzNotation[^1];

    // Windows are closed below and open above; the first that holds f wins. Neighbouring strings
    // meet halfway; the outer windows reach two and a half semitones beyond the outer strings.
    private int MatchString(float f)
    {
        var hz = _hzNotation;
        var open = _openHz;
        var last = open.Length - 1;
        for (var s = 0; s <= last; s++)
        {
            var low = s == 0 ? Midpoint(hz[_openNotes[0] - 3], hz[_openNotes[0] - 2]) : open[s] - (open[s] - open[s - 1]) * 0.5f;
            var high = s == last ? Midpoint(hz[_openNotes[last] + 2], hz[_openNotes[last] + 3]) : open[s] + (open[s + 1] - open[s]) * 0.5f;
            if (f >= low && f < high)
                return s;
        }
        return -1;
    }

    // The marker goes to string s, or off the strings for -1. The top string is placed by world
    // position and the others by local position, relative to the marker's parent.
    private void PlaceMarker(int s)
    {
        MarkedString = s < 0 ? null : Tuning.Strings[s];
        if (CirclePos == null)
            return;
        if (s < 0)
            CirclePos.Transform.Position = new Vector3(OffStringsX, Y, Z);
        else if (s == _openHz.Length - 1)
            CirclePos.Transform.Position = new Vector3(Tuning.Strings[s].X, Y, Z);
        else
            CirclePos.Transform.LocalPosition = new Vector3(Tuning.Strings[s].X, Y, Z);
    }

    private void AimNeedle()
    {
        myNoteFreqency = _hzNotation[_hz];
        var r = inputFreqency / myNoteFreqency;
        float g;
        float angle;
        if (inputFreqency < myNoteFreqency)
        {
            if (r >= 0.995f)
                g = 1.0f;
            else if (r >= 0.95f)
                g = 1.2f;
            else if (r >= 0.9f)
                g = 1.4f;
            else
                g = 1.7f;
            isRightTuningFreqency = r >= 0.995f;
            angle = r * 90 / g;
        }
        else
        {
            if (r <= 1.005f)
                g = 1.0f;
            else if (r <= 1.05f)
                g = 1.2f;
            else if (r <= 1.1f)
                g = 1.4f;
            else
                g = 1.7f;
            isRightTuningFreqency = r <= 1.005f;
            angle = r * 90 * g;
        }
        if (angle <= -15)
            angle = -15;
        else if (angle >= 195)
            angle = 195;
        zRot = angle;
        targetRot = Rotation.Euler(0, 180, zRot);
    }
}
