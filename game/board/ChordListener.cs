using Fretline.Game.PitchInput;
using Fretline.Game.Practice;
using Fretline.Platform.Audio;
using Fretline.Platform.Chords;
using Fretline.Platform.Engine;
using Fretline.Platform.Scenes;

namespace Fretline.Game.Board;

/// <summary>
/// Judges the due notes string by string from what the microphone hears: every frame it hands the judge the
/// samples recorded since the last frame and the notes of the markers in the playing window, and credits each
/// marker whose note was struck while it was due. A note held on from before, or one credited already, needs a
/// new strike to credit another marker of the same note.
/// </summary>
public class ChordListener : Behaviour
{
    // The most samples read in one frame: a longer gap (a stalled frame) keeps only its newest part.
    private const int MostSamples = 16384;

    // Markers closer than this stand for notes struck together, in scene units.
    private const float SamePlace = 0.05f;

    // An onset this near the judge's strike, in seconds, is where that strike began.
    private const double OnsetNear = 0.06;

    /// <summary>The detector of the listening chain, whose audio source plays the microphone.</summary>
    public PitchDetection? detector;

    /// <summary>The judge of the board, whose playing window gives the due markers and who counts the credits.</summary>
    public NotesComparator? comparator;

    /// <summary>Where the strikes began, which times the notes credited.</summary>
    public BoardOnsets? onsets;

    private readonly float[] _samples = new float[MostSamples];
    private readonly DueNote[] _due = new DueNote[ChordJudge.MostDue];
    private readonly NoteHearing[] _hearings = new NoteHearing[ChordJudge.MostDue];
    private readonly NoteData[] _markers = new NoteData[ChordJudge.MostDue];
    private readonly DueNote[] _octaves = new DueNote[ChordJudge.MostDue];
    private readonly NoteHearing[] _octaveHearings = new NoteHearing[ChordJudge.MostDue];
    private readonly double[] _lastCredit = new double[128];
    private ChordJudge? _judge;
    private AudioSource? _source;
    private long _read;

    // The audio time where this frame's new samples begin: a strike in the frame a marker comes due counts for it.
    private double _since;
    private bool _listening;

    protected override void Awake()
    {
        _judge = new ChordJudge(AudioSettings.OutputSampleRate);
        Array.Fill(_lastCredit, double.NegativeInfinity);
    }

    protected override void Update()
    {
        if (detector == null || comparator == null || _judge == null)
            return;
        _source ??= detector.GetComponent<AudioSource>();
        if (_source == null)
            return;
        var written = _source.OutputSamples;
        if (!detector.Listening)
        {
            // What the source gave while nobody listened is not fed in: a later start begins from then.
            _read = written;
            if (_listening)
                _judge.Reset();
            _listening = false;
            return;
        }
        _listening = true;
        var count = (int)Math.Min(written - _read, MostSamples);
        _read = written;
        var now = (double)written / AudioSettings.OutputSampleRate;
        _since = now - (double)count / AudioSettings.OutputSampleRate;
        var block = _samples.AsSpan(0, Math.Max(count, 0));
        _source.GetOutputData(block, 0);
        _judge.ReferencePitch = detector.ReferencePitch;
        _judge.Listen(block, now);
        var due = Collect();
        _judge.Judge(_due.AsSpan(0, due), _hearings.AsSpan(0, due));
        Credit(due, now, _hearings);
        // With "Octave counts" on, each note played an octave above or below counts too.
        if (JudgingOptions.Current.OctaveCounts && due > 0)
        {
            foreach (var octave in (ReadOnlySpan<int>)[12, -12])
            {
                for (var i = 0; i < due; i++)
                    _octaves[i] = _due[i] with { Pitch = _due[i].Pitch + octave };
                _judge.Judge(_octaves.AsSpan(0, due), _octaveHearings.AsSpan(0, due));
                Credit(due, now, _octaveHearings);
            }
        }
    }

    private void Credit(int due, double now, NoteHearing[] hearings)
    {
        for (var i = 0; i < due; i++)
        {
            var marker = _markers[i];
            if (marker.Credited)
                continue;
            var midi = Math.Clamp(marker.DuePitch!.Value.Midi, 0, _lastCredit.Length - 1);
            var hearing = hearings[i];
            if (!hearing.PlayedSince(Math.Max(marker.ListenedFrom, _lastCredit[midi])))
                continue;
            _lastCredit[midi] = hearing.StruckAt;
            comparator!.Credit(marker, HeardAt(hearing.StruckAt, now));
        }
    }

    // The judge's strike is on the audio clock and as fine as its windows: on the real clock, at the onset that began it where one is near.
    private double HeardAt(double struckAt, double audioNow)
    {
        var real = Time.UnscaledTime - (audioNow - struckAt);
        var onset = onsets?.Nearest(real, OnsetNear) ?? double.NaN;
        return double.IsNaN(onset) ? real : onset;
    }

    // The due markers of chords, each stamped with when the judge first saw it due. A chord's notes already credited
    // stay due while their window lasts, after those still waiting (which come first where the judge has no room
    // for all): the judge weighs each note against the whole chord (a note just heard still explains its
    // partials), and crediting skips them. A note due alone is the detector's to name, as it always was; only
    // notes played together need the judge.
    private int Collect()
    {
        var count = Collect(credited: false, 0);
        return Collect(credited: true, count);
    }

    private int Collect(bool credited, int count)
    {
        var window = comparator!.Window.Markers;
        for (var i = 0; i < window.Count && count < _due.Length; i++)
        {
            var marker = window[i];
            if (marker.Credited != credited || marker.DuePitch is not { } pitch || !marker.playingNow || !InChord(window, marker))
                continue;
            if (double.IsNaN(marker.ListenedFrom))
                marker.ListenedFrom = _since;
            _markers[count] = marker;
            _due[count] = new DueNote(pitch, marker._string, marker.NumberFret);
            count++;
        }
        return count;
    }

    // The markers of one chord stand at one place.
    private static bool InChord(IReadOnlyList<NoteData> window, NoteData marker)
    {
        var x = marker.Transform.Position.X;
        for (var i = 0; i < window.Count; i++)
        {
            var other = window[i];
            if (other != marker && other.DuePitch != null && MathF.Abs(other.Transform.Position.X - x) < SamePlace)
                return true;
        }
        return false;
    }
}
