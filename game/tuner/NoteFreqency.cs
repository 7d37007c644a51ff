using System.Numerics;
using Fretline.Game.PitchInput;
using Fretline.Platform.Engine;
using Fretline.Platform.Log;
using Fretline.Platform.Music;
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

    /// <summary>MIDI number of the table's lowest note, E1 (index 0).</summary>
    public const int LowestMidi = 28;

    // Twelve-tone equal temperament from A4 = 440 Hz, written with five significant figures; D4 is kept at 293.67.
    private static readonly double[] Frequencies = BuildFrequencies();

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

    /// <summary>The reference pitch the note tables are built on, A4 in Hz.</summary>
    public const int StandardPitch = 440;

    /// <summary>The lowest reference pitch the tuner accepts, A4 in Hz.</summary>
    public const int MinReferencePitch = 415;

    /// <summary>The highest reference pitch the tuner accepts, A4 in Hz.</summary>
    public const int MaxReferencePitch = 466;

    private const int NoString = StringWindows.None;

    // The note table at the reference pitch in use, and the strings' windows on it.
    private NoteTable _table = NoteTable.Standard;
    private StringWindows _strings;

    // The string matched last (kept while the input leaves the windows), and the locked string.
    private int _matched = NoString;
    private int _locked = NoString;

    static NoteFreqency()
    {
        _scienceNotation = new string[68];
        _notation = new string[68];
        for (var k = 0; k < 68; k++)
            _scienceNotation[k] = PitchOf(k).Name;
        for (var k = 0; k < 68; k++)
            _notation[k] = PitchOf(k).UnderscoreName;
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

    /// <summary>Makes a tuner of the standard tuning at A4 = 440 Hz.</summary>
    public NoteFreqency()
    {
        Tuning = Tuning.Standard;
        _strings = new StringWindows(Tuning, _table);
    }

    /// <summary>The open strings this tuner matches, with the places of their names.</summary>
    public Tuning Tuning { get; private set; }

    /// <summary>The reference pitch, A4 in Hz: the note table, the string windows and the in-tune test follow it.</summary>
    public int ReferencePitch => _table.ReferencePitch;

    /// <summary>The open string the marker was placed on last; null while it is off the strings.</summary>
    public OpenString? MarkedString { get; private set; }

    /// <summary>The string the tuner is locked to, or null: while locked, sounds of the other strings' windows are ignored in string mode.</summary>
    public OpenString? LockedString => _locked == NoString ? null : Tuning.Strings[_locked];

    /// <summary>The locked string's index in <see cref="Tuning"/>, lowest string 0; -1 when unlocked.</summary>
    public int LockedIndex => _locked;

    /// <summary>Whether the last sound was measured against the reference note now in use; false before any sound and while there is no reference.</summary>
    public bool HasReading { get; private set; }

    /// <summary>The last sound's offset from the reference note, in cents (hundredths of a semitone); valid while <see cref="HasReading"/>.</summary>
    public float Cents { get; private set; }

    internal static IReadOnlyList<string> Notation => _notation;

    internal static IReadOnlyList<double> HzNotationDou => _hzNotationDou;

    internal static IReadOnlyDictionary<string, double> ScienceNotationDic => _scienceNotationDic;

    internal static IReadOnlyDictionary<double, string> HzNotationDic => _hzNotationDic;

    // The table's frequencies as written, before narrowing to single precision.
    internal static IReadOnlyList<double> WrittenHz => Frequencies;

    internal int Hz => _hz;

    internal bool IsRightTuning => isRightTuningFreqency;

    /// <summary>The note of a table index (a <see cref="BasicUsage.Note"/> value).</summary>
    public static Pitch PitchOf(int index) => new(LowestMidi + index);

    /// <summary>The table index (a <see cref="BasicUsage.Note"/> value) of a note, or -1 when the table does not hold it.</summary>
    public static int IndexOf(Pitch pitch)
    {
        var index = pitch.Midi - LowestMidi;
        return index is >= 0 and < 68 ? index : -1;
    }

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
        var i = _table.Nearest(f);

        if (isTuningString)
        {
            var s = _strings.Match(f);
            if (_locked != NoString && s != NoString && s != _locked)
            {
                // Another string's sound, a neighbour ringing along say: the locked string's reading stays.
                PublishGamePitch(i, f);
                return;
            }
            inputFreqency = f;
            if (s != NoString)
            {
                _matched = s;
                BasicUsage.tuningPitch = (BasicUsage.Note)_strings.Note(s);
                tuningNoteFreqency = _strings.Hz(s);
                PlaceMarker(s);
            }
            if (!(tuningNoteFreqency > 0))
            {
                // No string has matched yet: there is no reference, rather than the table's lowest note.
                _hz = (int)BasicUsage.Note.undefined;
                tuningPitch = "";
                BasicUsage.tuningPitch = BasicUsage.Note.undefined;
                PlaceMarker(NoString);
            }
            else
            {
                _hz = LeftSegmentIndex(_table.Widened, tuningNoteFreqency);
                tuningPitch = _scienceNotation[_hz];
                if (IsDefined(_hz) && _table.InRange(f))
                {
                    BasicUsage.tuningPitch = (BasicUsage.Note)_hz;
                }
                else
                {
                    BasicUsage.tuningPitch = BasicUsage.Note.undefined;
                    PlaceMarker(NoString);
                }
            }
        }
        else
        {
            inputFreqency = f;
            _hz = i;
        }

        PublishGamePitch(i, f);
        AimNeedle();
    }

    /// <summary>Builds the note table, the string windows and the in-tune test on a reference pitch, A4 from 415 to 466 Hz, and reads the last sound again against it.</summary>
    public void SetReferencePitch(int a4)
    {
        if (a4 < MinReferencePitch || a4 > MaxReferencePitch)
            throw new ArgumentOutOfRangeException(nameof(a4), a4, $"A4 lies from {MinReferencePitch} to {MaxReferencePitch} Hz.");
        if (a4 == ReferencePitch)
            return;
        _table = NoteTable.At(a4);
        _strings = new StringWindows(Tuning, _table);
        if (_matched != NoString)
            tuningNoteFreqency = _strings.Hz(_matched);
        Reread();
    }

    /// <summary>Tunes to other open strings: the string match and the lock start afresh, and the last sound is read again against them.</summary>
    public void SetTuning(Tuning tuning)
    {
        ArgumentNullException.ThrowIfNull(tuning);
        if (ReferenceEquals(tuning, Tuning))
            return;
        Tuning = tuning;
        _strings = new StringWindows(Tuning, _table);
        _matched = NoString;
        _locked = NoString;
        tuningNoteFreqency = 0;
        HasReading = false;
        PlaceMarker(NoString);
        Reread();
    }

    /// <summary>Locks the tuner to string s of the tuning (lowest 0): the marker goes to it and it is the reference until the lock is released.</summary>
    public void LockString(int s)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(s);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(s, _strings.Count);
        _locked = s;
        _matched = s;
        tuningNoteFreqency = _strings.Hz(s);
        BasicUsage.tuningPitch = (BasicUsage.Note)_strings.Note(s);
        tuningPitch = _scienceNotation[_strings.Note(s)];
        PlaceMarker(s);
        HasReading = false;
        Reread();
    }

    /// <summary>Releases the lock; the locked string stays marked until another string matches.</summary>
    public void ReleaseLock() => _locked = NoString;

    /// <summary>The frequency of a note (a <see cref="BasicUsage.Note"/> value) at the reference pitch in use, in Hz.</summary>
    public float NoteFrequency(int note) => _table.Hz[note];

    /// <summary>The window of string s (lowest 0), in Hz: closed below, open above.</summary>
    public (float Low, float High) Window(int s) => _strings.Window(s);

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

    private static double[] BuildFrequencies()
    {
        var table = new double[68];
        for (var k = 0; k < table.Length; k++)
        {
            var hz = PitchOf(k).Frequency();
            table[k] = Math.Round(hz, 4 - (int)Math.Floor(Math.Log10(hz)), MidpointRounding.AwayFromZero);
        }
        table[IndexOf(Pitch.Parse("D4"))] = 293.67;
        return table;
    }

    private static bool IsDefined(int note) => note >= 0 && note < (int)BasicUsage.Note.undefined;

    private void PublishGamePitch(int i, float f)
    {
        if (IsDefined(i) && _table.InRange(f))
        {
            BasicUsage.GamePitch = (BasicUsage.Note)i;
            EngineLog.Write("BasicUsage.GamePitch = (BasicUsage.Note)hz = " + _notation[i]);
        }
        else
        {
            BasicUsage.GamePitch = BasicUsage.Note.undefined;
            EngineLog.Write("BasicUsage.GamePitch = BasicUsage.Note.undefined ");
        }
    }

    // A settings change measures the last sound again, so the needle and the readout agree with the settings shown.
    private void Reread()
    {
        if (inputFreqency > 0)
            Сhange(inputFreqency);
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
        else if (s == _strings.Count - 1)
            CirclePos.Transform.Position = new Vector3(Tuning.Strings[s].X, Y, Z);
        else
            CirclePos.Transform.LocalPosition = new Vector3(Tuning.Strings[s].X, Y, Z);
    }

    private void AimNeedle()
    {
        if (!IsDefined(_hz))
        {
            // Nothing to measure against: the needle stays where it is and the light goes out.
            myNoteFreqency = 0;
            isRightTuningFreqency = false;
            HasReading = false;
            return;
        }
        myNoteFreqency = _table.Hz[_hz];
        var reading = NeedleReading.Of(inputFreqency, myNoteFreqency);
        Cents = reading.Cents;
        HasReading = true;
        isRightTuningFreqency = reading.InTune;
        zRot = reading.Angle;
        targetRot = Rotation.Euler(0, 180, zRot);
    }
}
