using System.Collections;
using System.Globalization;
using System.Numerics;
using Fretline.Game.Practice;
using Fretline.Platform.Engine;
using Fretline.Platform.Log;
using Fretline.Platform.Music;
using Fretline.Platform.Scenes;
using Fretline.Platform.Tween;
using Fretline.Platform.Ui;

namespace Fretline.Game.Board;

/// <summary>
/// One note of the song on the board: it scrolls left, says while it lies in the playing window at the fret line,
/// and when it crosses the line it places the shared fingers, triangle, ray finger and light at its string and fret.
/// </summary>
public class NoteData : RayInput
{
    /// <summary>x of the fret line, where notes are played.</summary>
    public const float FretLineX = -7;

    /// <summary>Left end of the playing window (not part of it).</summary>
    public const float WindowLeft = -8;

    /// <summary>Right end of the playing window (not part of it).</summary>
    public const float WindowRight = -6;

    /// <summary>Left of this x a marker has left the board and is destroyed.</summary>
    public const float GoneX = -10.5f;

    /// <summary>z of the objects a marker places.</summary>
    public const float PlacedZ = -7;

    /// <summary>Seconds a pressed finger returns before the note's end.</summary>
    public const float FingerEarlyReturn = 0.25f;

    /// <summary>Seconds the ray finger rests on a fretted note's string.</summary>
    public const float FrettedRayStay = 0.01f;

    /// <summary>Seconds the ray finger rests on an open string.</summary>
    public const float OpenRayStay = 0.04f;

    /// <summary>Seconds after a placement that the triangle and the light are parked at the least; they stay as long as the note sounds.</summary>
    public const float TriangleStay = MinCue;

    /// <summary>The shortest time a cue (finger, triangle, light) shows, in seconds, so it can be read at any tempo.</summary>
    public const float MinCue = 0.4f;

    /// <summary>The tags of the shared objects the markers look up when they start.</summary>
    public const string RedFingerTag = "1finger", BlueFingerTag = "2finger", GreenFingerTag = "3finger", YellowFingerTag = "4finger", ThumbTag = "5finger";

    /// <summary>The tags of the triangle, ray finger, light and fret data objects.</summary>
    public const string TriangleTag = "Triangle", RayFingerTag = "RayFinger", LightTag = "Light", DataTag = "Data";

    private static readonly Vector3 LightParking = new(0, -10, 1);

    // The most characters of a note's name a card has room for.
    private const int MaxPitchChars = 6;

    // How much of a missed marker still shows.
    private const float MissedAlpha = 0.35f;

    /// <summary>The finger that plays a note, which selects the finger object.</summary>
    public enum FingerColor
    {
        red,
        blue,
        green,
        yeloww,
        thumb,
    }

    /// <summary>When true the marker runs its probe every frame.</summary>
    public bool startRay;

    /// <summary>Not used by the marker.</summary>
    public GameObject? RedFingher;

    /// <summary>The object tagged "Data", which carries the fret position tables.</summary>
    public GameObject? lowerFretXPossitionData;

    /// <summary>Fret to press; 0 is the open string.</summary>
    public int NumberFret;

    /// <summary>String number, 1 (high E) to 6 (low E).</summary>
    public int _string;

    /// <summary>The note's name as the score gives it ("E2", "F#3"); null for a plucked open string.</summary>
    public string? pitch;

    /// <summary>The finger that plays the note.</summary>
    public FingerColor _color;

    /// <summary>Where the shared objects are parked when not in use.</summary>
    public readonly Vector3 startPos = new(-20, -25, -7);

    /// <summary>The finger picture shown on the marker.</summary>
    public Sprite? Finger;

    /// <summary>Seconds the pressed finger stays on the fret.</summary>
    public float duration;

    public GameObject? RayFinger;
    public GameObject? Red_Finger;
    public GameObject? Blue_Finger;
    public GameObject? Green_Finger;
    public GameObject? Yellow_Finger;
    public GameObject? Torquoise_Finger;
    public GameObject? _light;
    public GameObject? triangle;

    /// <summary>Shows the fret.</summary>
    public Label? _numberFret;

    /// <summary>Shows the note's name.</summary>
    public Label? _pitchText;

    /// <summary>Shows the finger picture.</summary>
    public Image? FingerPlase;

    /// <summary>Says, once a credited note was timed, whether it came early, on time or late.</summary>
    public Label? timingLabel;

    /// <summary>Colours of the timing, indexed by <see cref="TimingClass"/>.</summary>
    public Color[] timingColors = [new(0.45f, 0.75f, 1f), new(0.45f, 1f, 0.55f), new(1f, 0.7f, 0.35f)];

    /// <summary>Shown behind the body once the marker's window has passed with its note played; clear until then.</summary>
    public SpriteRenderer? hitGlow;

    /// <summary>Shown round the body once the marker's window has passed without its note; clear until then.</summary>
    public SpriteRenderer? missEdge;

    /// <summary>The marker's body, which pulses when it plays.</summary>
    public SpriteRenderer? BackGround;

    /// <summary>Scroll speed in units per second; also the board's speed.</summary>
    public float spead = 1.3f;

    /// <summary>How much the body grows on each axis when the marker plays.</summary>
    public float scaleboost = 0.2f;

    /// <summary>The marker has played; it plays at most once.</summary>
    public bool a;

    /// <summary>The marker lies in the playing window.</summary>
    public bool playingNow;

    /// <summary>The fret and string positions.</summary>
    public LowerFretPossition? data;

    /// <summary>Not used by the marker.</summary>
    public int String;

    /// <summary>Body colours by finger, indexed by <see cref="FingerColor"/>; the body keeps its own colour without them.</summary>
    public Color[]? fingerTints;

    /// <summary>Body colour of an open string, which no finger presses; null keeps the finger's colour.</summary>
    public Color? openTint;

    // Set by the spawner on the one marker that stands for its note on the board: how the log names the note
    // ("E3 (string 4, fret 2)") and the spawner that counts the notes through the window.
    internal string? NoteLabel;
    internal NoteCreator? Creator;

    // The spawner that placed this marker, which counts the markers on the board.
    internal NoteCreator? Spawner;

    // The note's measure (counted from 1 in playing order) and the pass of the loop it belongs to.
    internal int Measure;
    internal int Pass;

    private NotesComparator? _judge;
    private PlayingWindow? _window;
    private bool _inWindow;
    private bool _dueLogged;
    private bool _passed;
    private bool _judged;
    private string? _dueAt;
    private int _placedTriangle = -1;
    private int _placedLight = -1;

    /// <summary>The marker's place among the markers of its board, counted from 1 as they start; 0 on a board without a judge.</summary>
    internal int JoinOrder { get; private set; }

    /// <summary>The note the marker asks for: its pitch when that is a note name of the tuner's table, else none.</summary>
    internal Pitch? DuePitch { get; private set; }

    /// <summary>When the string-by-string judge first saw the marker due, on the audio clock, in seconds; NaN until then.</summary>
    internal double ListenedFrom { get; set; } = double.NaN;

    /// <summary>How long the note sounds, in seconds (a chord note as long as its chord): the cues it places show that long, at least <see cref="MinCue"/>.</summary>
    internal float CueSeconds { get; set; }

    /// <summary>The judge's log line when the marker is due, made once.</summary>
    internal string DueLogLine { get; private set; } = "";

    /// <summary>True once the comparator counted a detected note for this marker.</summary>
    public bool Credited { get; internal set; }

    /// <summary>When the note credited was heard, in real seconds of the engine's clock; NaN until it was credited.</summary>
    internal double HeardAt { get; private set; } = double.NaN;

    /// <summary>When the marker crossed the fret line, in real seconds of the engine's clock; NaN until it did.</summary>
    internal double CrossedAt { get; private set; } = double.NaN;

    /// <summary>Whether the credited note's timing was classed (and its "Hit:" line written).</summary>
    internal bool Timed { get; private set; }

    /// <summary>Seconds of board time between the marker and the fret line now (negative once past it).</summary>
    internal float SecondsToLine => spead > 0 ? (Transform.Position.X - FretLineX) / spead : 0;

    /// <summary>Whether the marker stands for its note (the hand marker that the board keeps).</summary>
    internal bool IsLead => Creator != null;

    protected override void Start()
    {
        Fret._sp = spead;
        Red_Finger = GameObject.FindWithTag(RedFingerTag);
        triangle = GameObject.FindWithTag(TriangleTag);
        RayFinger = GameObject.FindWithTag(RayFingerTag);
        _light = GameObject.FindWithTag(LightTag);
        Blue_Finger = GameObject.FindWithTag(BlueFingerTag);
        Green_Finger = GameObject.FindWithTag(GreenFingerTag);
        Yellow_Finger = GameObject.FindWithTag(YellowFingerTag);
        Torquoise_Finger = GameObject.FindWithTag(ThumbTag);
        lowerFretXPossitionData = GameObject.FindWithTag(DataTag);
        data = lowerFretXPossitionData?.GetComponent<LowerFretPossition>();
        _judge = GameObject.FindObjectOfType<NotesComparator>();
        _window = _judge?.Window;
        JoinOrder = _window?.Join() ?? 0;
        if (pitch != null)
        {
            DuePitch = NotesComparator.NoteNamed(pitch);
            DueLogLine = DuePitch is { } note ? NotesComparator.AddLine(note) : "";
        }
        else if (_string is >= 1 and <= 6)
        {
            // A plucked string without a fretting hand asks for its open note, whatever the fret.
            DuePitch = StringTuning.OpenNote(_string);
            DueLogLine = NotesComparator.CaseLine(_string, DuePitch.Value);
        }
        _numberFret?.Text = NumberFret.ToString(CultureInfo.InvariantCulture);
        _pitchText?.Text = TextFit.Cut(pitch ?? "", MaxPitchChars);
        // An open string is plucked, not fretted: a finger picture on its card would tell the player to press it.
        FingerPlase?.Sprite = NumberFret == 0 ? null : Finger;
        FingerPlase?.Enabled = FingerPlase.Sprite != null;
        if (BackGround != null && NumberFret == 0 && openTint is { } open)
            BackGround.Color = open;
        else if (BackGround != null && fingerTints != null && (int)_color >= 0 && (int)_color < fingerTints.Length)
            BackGround.Color = fingerTints[(int)_color];
    }

    protected override void Update()
    {
        if (startRay)
            RayStart();
        CheckPlaingNote();
        Transform.Translate(new Vector3(-spead * Time.DeltaTime, 0, 0));
        var x = Transform.Position.X;
        FollowPassage(x);
        if (!(x < FretLineX) || a)
            return;
        Crossed(x);
        var finger = FingerObject(_color);
        if (_color is >= FingerColor.red and <= FingerColor.thumb)
            PlayNote(_string, NumberFret, finger, duration);
        Play();
        _numberFret?.TweenColor(Color.White, 0.5f).SetLoops(2, LoopType.Yoyo);
        a = true;
    }

    protected override void OnDisable() => FollowWindow(false);

    protected override void OnDestroy()
    {
        FollowWindow(false);
        Spawner?.MarkerGone();
        Spawner = null;
        if (IsLead && !_passed)
        {
            _passed = true;
            Creator!.NotePassed();
        }
    }

    /// <summary>Pulses the body: it grows by <see cref="scaleboost"/> on each axis and returns.</summary>
    public void Play()
    {
        if (BackGround == null)
            return;
        var s = BackGround.Transform.LocalScale;
        BackGround.Transform.TweenScale(s + new Vector3(scaleboost), 0.4f).SetEase(Ease.InSine).SetLoops(2, LoopType.Yoyo);
    }

    /// <summary>The marker's probe: the point under it; a marker tagged "NoteDeleat" found there (the plucking-hand twin of this note) is destroyed.</summary>
    public override void RayStart()
    {
        var origin = Transform.Position;
        var direction = Vector3.Normalize(new Vector3(0, 0, 100));
        if (ShowRays)
            DebugDraw.Line(origin, direction * DebugLength, Color.Black);
        var hit = Physics2D.Raycast(new Vector2(origin.X, origin.Y), new Vector2(direction.X, direction.Y));
        // Only the twin marker goes: strings, areas and other markers under the probe stay.
        if (hit.Collider != null && hit.Collider.GameObject.Tag == NoteCreator.RightHandTag)
            GameObject.Destroy(hit.Collider.GameObject);
    }

    private void CheckPlaingNote()
    {
        var x = Transform.Position.X;
        playingNow = WindowLeft < x && x < WindowRight;
        FollowWindow(playingNow);
        if (playingNow && !_dueLogged && NoteLabel != null)
        {
            _dueLogged = true;
            _dueAt = Creator!.SecondsSinceLoad.ToString("F2", CultureInfo.InvariantCulture);
            EngineLog.Write("Due: " + NoteLabel + " at " + _dueAt + " s");
        }
    }

    private void FollowWindow(bool inside)
    {
        if (inside == _inWindow || _window == null)
            return;
        _inWindow = inside;
        if (inside)
            _window.Enter(this);
        else
            _window.Leave(this);
    }

    // The spawner counts a note as gone once its marker is through the window; a marker off the board goes.
    private void FollowPassage(float x)
    {
        if (IsLead && !_passed && !(x > WindowLeft))
        {
            _passed = true;
            Creator!.NotePassed();
        }
        if (!_judged && DuePitch != null && !(x > WindowLeft))
            ShowJudged();
        if (x < GoneX)
            GameObject.Destroy(GameObject);
    }

    /// <summary>Credits the marker with its note, heard at a time in real seconds: it glows at once (a chord's markers light up string by string).</summary>
    internal void Credit(double heardAt)
    {
        if (Credited)
            return;
        Credited = true;
        HeardAt = heardAt;
        // Colours change without showing or hiding objects, which would cost allocations for every note.
        hitGlow?.Color = hitGlow.Color.WithAlpha(1);
    }

    /// <summary>Shows the credited note's timing on the marker and says in the log which note was hit, how many ms off (negative early).</summary>
    internal void ShowTiming(TimingClass timing, float delayMs)
    {
        Timed = true;
        if (timingLabel != null)
        {
            timingLabel.Text = timing switch
            {
                TimingClass.Early => "early",
                TimingClass.OnTime => "on time",
                _ => "late",
            };
            timingLabel.Color = timingColors[(int)timing];
        }
        if (NoteLabel != null)
            EngineLog.Write("Hit: " + NoteLabel + " due " + (_dueAt ?? "?") + " s, " + SignedMs(delayMs) + " ms");
    }

    // The log's delay: "+60", "-12", "0", in whole ms.
    private static string SignedMs(float ms)
    {
        var whole = (int)MathF.Round(ms, MidpointRounding.AwayFromZero);
        return (whole > 0 ? "+" : "") + whole.ToString(CultureInfo.InvariantCulture);
    }

    // The marker crossed the line in this frame, having moved 'x' past it: when that was in real seconds follows from
    // the frame's speed. A note credited before it is timed now.
    private void Crossed(float x)
    {
        var scale = Time.UnscaledDeltaTime > 0 ? Time.DeltaTime / Time.UnscaledDeltaTime : Time.TimeScale;
        var past = spead > 0 && scale > 0 ? (FretLineX - x) / spead / scale : 0;
        CrossedAt = Time.UnscaledTime - past;
        _judge?.Timing.TimeIfReady(this);
        _judge?.waitMode?.Reached(this);
    }

    // Once its window has passed a marker says plainly how it went: a hit glows, a miss is dimmed with a red edge.
    private void ShowJudged()
    {
        _judged = true;
        if (Credited)
        {
            hitGlow?.Color = hitGlow.Color.WithAlpha(1);
            return;
        }
        if (NoteLabel != null)
            EngineLog.Write("Missed: " + NoteLabel + " due " + (_dueAt ?? "?") + " s");
        if (IsLead)
            _judge?.Timing.Missed(this);
        missEdge?.Color = missEdge.Color.WithAlpha(1);
        BackGround?.Color = BackGround.Color.WithAlpha(MissedAlpha);
        _numberFret?.Color = _numberFret.Color.WithAlpha(MissedAlpha);
        _pitchText?.Color = _pitchText.Color.WithAlpha(MissedAlpha);
        FingerPlase?.Color = FingerPlase.Color.WithAlpha(MissedAlpha);
    }

    private GameObject? FingerObject(FingerColor color) => color switch
    {
        FingerColor.red => Red_Finger,
        FingerColor.blue => Blue_Finger,
        FingerColor.green => Green_Finger,
        FingerColor.yeloww => Yellow_Finger,
        FingerColor.thumb => Torquoise_Finger,
        _ => null,
    };

    // The cues show for as long as the note sounds, at least MinCue; the parks run on the shared objects, so they
    // happen even when this marker has left the board before its note ended.
    private void PlayNote(int _string, int fret, GameObject? _gameobj, float noteDuration)
    {
        Place(_gameobj, startPos);
        if (fret < 0 || data == null)
            return;
        var strings = data.YpossitionFret;
        // A string or fret the board has no place for is not placed.
        if (_string < 1 || _string > strings.Length || strings[_string - 1] == null)
            return;
        var y = strings[_string - 1]!.Transform.Position.Y;
        var cue = Math.Max(CueSeconds, MinCue);
        if (fret == 0)
        {
            Park(RayFinger, OpenRayStay, Place(RayFinger, new Vector3(FretLineX, y, PlacedZ)), startPos);
            _placedTriangle = Place(triangle, new Vector3(FretLineX, y, PlacedZ));
            Park(triangle, cue, _placedTriangle, startPos);
            FirstFretMarkerAnim(triangle, y);
            _placedLight = Place(_light, new Vector3(0, y, -1));
            Park(_light, cue, _placedLight, LightParking);
        }
        else
        {
            var frets = data.XpossitionFret;
            if (fret > frets.Length || frets[fret - 1] == null)
                return;
            var fx = frets[fret - 1]!.Transform.Position.X;
            _placedTriangle = Place(triangle, new Vector3(FretLineX, y, PlacedZ));
            Park(triangle, cue, _placedTriangle, startPos);
            FirstFretMarkerAnim(triangle, y);
            Park(RayFinger, FrettedRayStay, Place(RayFinger, new Vector3(fx, y, PlacedZ)), startPos);
            // The finger lifts a little before the note ends, to be ready for the next one, but shows at least MinCue.
            Park(_gameobj, Math.Max(Math.Max(noteDuration, CueSeconds) - FingerEarlyReturn, MinCue), Place(_gameobj, new Vector3(fx, y, PlacedZ)), startPos);
        }
    }

    private static void FirstFretMarkerAnim(GameObject? marker, float yPos)
    {
        if (marker == null)
            return;
        var drop = marker.Transform.TweenMoveY(yPos - 0.15f, 0.2f).SetEase(Ease.InSine);
        PlacementStamp.Of(marker).Drop = drop;
    }

    /// <summary>Parks the triangle and the light now unless a marker moved them since this marker placed them.</summary>
    private void KillTriangke()
    {
        if (triangle != null)
            PlacementStamp.Of(triangle).ParkUnlessMoved(_placedTriangle, startPos);
        if (_light != null)
            PlacementStamp.Of(_light).ParkUnlessMoved(_placedLight, LightParking);
    }

    private static void Park(GameObject? target, float seconds, int stamp, Vector3 parking)
    {
        if (target != null)
            PlacementStamp.Of(target).ParkAfter(seconds, stamp, parking);
    }

    // Moves a shared object; the count it returns lets a later park see whether another move came after.
    private static int Place(GameObject? obj, Vector3 position)
    {
        if (obj == null)
            return 0;
        var stamp = PlacementStamp.Of(obj).Moved();
        obj.Transform.Position = position;
        return stamp;
    }

}
