using System.Globalization;
using Fretline.Platform.Audio;
using Fretline.Platform.Log;
using Fretline.Platform.Music;
using Fretline.Platform.Scenes;

namespace Fretline.Game.Board;

/// <summary>The sound of one guitar string: the clip of the audio source on the same object, played at the pitch of the fret pressed.</summary>
public class StringSound : Behaviour
{
    /// <summary>The audio source on the same object, looked up when the component is created.</summary>
    public AudioSource? _stringSound;

    /// <summary>The board's string this object is, 1 (high E) to 6 (low E), whose open note the tuning gives; 0 takes the clip's own note as the open note.</summary>
    public int stringNumber;

    /// <summary>The note the clip sounds at when played as recorded.</summary>
    public Pitch clipNote;

    private AudioClip? _linedClip;
    private string _hitLine = "hit nothing";

    // The "Sounds:" lines of every fret on the board, made for one string and open note, and again when the tuning changes it.
    private readonly string[] _soundsLines = new string[LowerFretPossition.Frets + 1];
    private Pitch? _linedOpen;
    private int _linedString;

    /// <summary>The log line of a probe that found this string: "hit " and the clip's name and kind.</summary>
    public string HitLine
    {
        get
        {
            var clip = _stringSound?.Clip;
            if (clip != _linedClip || _hitLine.Length == 0)
            {
                _linedClip = clip;
                _hitLine = "hit " + (clip?.ToString() ?? "nothing");
            }
            return _hitLine;
        }
    }

    /// <summary>The open string's note: the tuning's for a string of the board, else the clip's.</summary>
    public Pitch OpenNote => stringNumber is >= 1 and <= StringTuning.Strings ? StringTuning.OpenNote(stringNumber) : clipNote;

    /// <summary>The note the string sounds at a fret (0 the open string).</summary>
    public Pitch Sounding(int fret) => OpenNote + fret;

    /// <summary>The log line that names what the string sounds at a fret: "Sounds: C4 (string 2, fret 1)".</summary>
    public string SoundsLine(int fret)
    {
        var open = OpenNote;
        if (_linedOpen != open || _linedString != stringNumber)
        {
            _linedOpen = open;
            _linedString = stringNumber;
            for (var f = 0; f < _soundsLines.Length; f++)
                _soundsLines[f] = MakeSoundsLine(f);
        }
        return fret >= 0 && fret < _soundsLines.Length ? _soundsLines[fret] : MakeSoundsLine(fret);
    }

    protected override void Awake()
    {
        _stringSound = GetComponent<AudioSource>();
        if (_stringSound == null)
            EngineLog.Write($"StringSound on {GameObject.Name} has no audio source to play");
        // Made now, so a probe arriving mid-song writes its lines without building them.
        _ = HitLine;
        _ = SoundsLine(0);
    }

    /// <summary>Plays the open string's sound from its beginning.</summary>
    public void Play() => Play(0);

    /// <summary>Plays the string's sound from its beginning at the pitch of a fret: the one clip read faster or slower, by a twelfth root of two a semitone.</summary>
    public void Play(int fret)
    {
        if (_stringSound == null)
            return;
        _stringSound.PlaybackRate = (float)Math.Pow(2, (Sounding(fret) - clipNote) / 12.0);
        _stringSound.Play();
    }

    private string MakeSoundsLine(int fret) =>
        string.Create(CultureInfo.InvariantCulture, $"Sounds: {Sounding(fret).Name} (string {stringNumber}, fret {fret})");
}
