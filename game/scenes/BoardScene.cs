/*
 * Builds the play-along board in code: Build creates the game objects, adds their components and
 * fills the fields through which they reach each other. Lanes, beat bars, strings, rows and the
 * marker template come first, because most of them are handed to the listening and note objects
 * wired next. The header, summary and footer come last, since their labels and buttons need the
 * finished detector, comparator and creator. In the world a smaller z lies nearer the viewer, so
 * the z values decide what covers what. The class itself keeps only constants and colours, so each
 * call builds a fresh set of objects.
 */
using System.Numerics;
using Fretline.Game.Board;
using Fretline.Game.PitchInput;
using Fretline.Game.SceneFlow;
using Fretline.Game.Tuner;
using Fretline.Platform.Audio;
using Fretline.Platform.Physics2D;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;
using static Fretline.Game.Scenes.BoardGeometry;

namespace Fretline.Game.Scenes;

/// <summary>The play-along board: the lanes with their markers and beat bars, the fretboard below, listening, score and the time buttons.</summary>
public static class BoardScene
{
    /// <summary>Captions of the board's buttons.</summary>
    public const string RestartCaption = "Restart", PauseCaption = "Pause", PlayCaption = "Play", DoubleSpeedCaption = "Double speed", BackCaption = "◀ Songs";

    /// <summary>Caption of the listen button before it is pressed.</summary>
    public const string ListenCaption = PitchDetection.StartCaption;

    /// <summary>Number of beat bars made; a song uses as many as its beats fill the bars' span.</summary>
    public const int BeatBarCount = 64;

    private static readonly Color LaneDark = new(0.1f, 0.11f, 0.15f);
    private static readonly Color LaneLight = new(0.125f, 0.135f, 0.18f);
    private static readonly Color LaneString = new(0.34f, 0.37f, 0.46f);
    private static readonly Color Name = new(0.7f, 0.74f, 0.84f);
    private static readonly Color Dim = new(0.55f, 0.58f, 0.66f);
    private static readonly Color LineColor = new(1f, 0.82f, 0.35f);
    private static readonly Color Ink = new(0.08f, 0.08f, 0.12f);
    private static readonly Color Bar = new(0.06f, 0.07f, 0.1f, 0.96f);
    /// <summary>
    /// The alpha here is that of a fully shown hit. The template starts with this colour at alpha
    /// 0, as with MissColor, so a new marker shows neither glow nor rim.
    /// </summary>
    private static readonly Color HitColor = new(0.35f, 1f, 0.45f, 0.9f);
    private static readonly Color MissColor = new(1f, 0.25f, 0.22f, 0.95f);
    private static readonly Color WindowFill = new(1f, 0.85f, 0.4f, 0.1f);
    private static readonly Color WindowEdge = new(1f, 0.85f, 0.4f, 0.5f);

    /// <summary>Builds the scene's objects.</summary>
    public static void Build()
    {
        // Lanes need nothing from the other steps and return nothing; the four builders after this
        // return the objects that are wired below.
        BuildLanes();
        var bars = BuildBeatBars();
        var strings = Fretboard.Build();
        var rows = BuildRows();
        var template = BuildTemplate();

        // The onsets of the strikes are found before anything else hears the frame's samples.
        var onsets = new GameObject("BoardOnsets").AddComponent<BoardOnsets>();
        // The same call with the same settings is used by the Calibrate page, so the delay
        // measured there belongs to a chain set up like this one.
        var detector = ListeningChain.Build(ListeningSetup.From(TunerSettings.Current, TunerSettings.MicrophoneGiven));
        // Assigned late because the onset finder has to be created before the detector it reads
        // from.
        onsets.detector = detector;
        var quiet = detector.GameObject.AddComponent<QuietWhileListening>();
        quiet._pitchDetection = detector;
        // The six sources come from the fretboard with string 1 first, so this component acts on
        // the very sources the strings sound through.
        quiet._sounds = strings;

        // The comparator needs the creator and the header labels too; those are assigned further
        // down, once they exist.
        var comparator = new GameObject("NotesComparator").AddComponent<NotesComparator>();
        comparator._pitchDetection = detector;
        comparator.onsets = onsets;
        // Chords are judged string by string, beside the detector's one note at a time.
        var chords = comparator.GameObject.AddComponent<ChordListener>();
        // The listener sits on the comparator's object and gets the same detector and onset
        // finder, so chords and single notes are judged from one stream of strikes.
        chords.detector = detector;
        chords.comparator = comparator;
        chords.onsets = onsets;
        var creator = new GameObject("NoteCreator").AddComponent<NoteCreator>();
        // The creator receives the template object itself, while BoardTempo below gets its
        // NoteData component; both refer to the same marker.
        creator.notePrefab = template.GameObject;
        creator._beat = new GameObject("Beat");
        // The beat object starts at the entry edge, halfway up the lanes, where the beat bars
        // start as well.
        creator._beat.Transform.Position = new Vector3(EnterX, LanesMiddle, 0);
        (creator.note1, creator.note2, creator.note3, creator.note4, creator.note5, creator.note6) = (rows[0], rows[1], rows[2], rows[3], rows[4], rows[5]);
        // The numbers follow the order of BoardPictures.FingerColors: 0 red, 1 blue, 2 green, 3
        // yellow. Hand has room for four pictures only, so the thumb gets none here.
        creator.FingerRed = BoardPictures.Hand(0);
        creator.FingerBlue = BoardPictures.Hand(1);
        creator.FingerGreen = BoardPictures.Hand(2);
        creator.FingerYelow = BoardPictures.Hand(3);
        comparator.noteCreator = creator;

        var tempo = creator.GameObject.AddComponent<BoardTempo>();
        tempo.creator = creator;
        tempo.template = template;
        tempo.wantedSpeed = WantedSpeed;
        tempo.enterX = EnterX;
        creator.GameObject.AddComponent<StringNames>().creator = creator;
        var beats = creator.GameObject.AddComponent<BeatBars>();
        beats.creator = creator;
        // The bars were made beforehand; BeatBars is given the finished pool and the span from
        // Left to EnterX to use them in.
        beats.bars = bars;
        beats.leftX = Left;
        beats.rightX = EnterX;

        // Called after all the wiring, because it stores labels in the comparator and creator and
        // ties buttons to the detector.
        BuildPanel(detector, comparator, creator);
    }

    /// <summary>
    /// Draws the still background of the lanes from back to front, then puts an invisible finishing
    /// area at the end of each lane.
    /// </summary>
    private static void BuildLanes()
    {
        var width = Right - Left;
        for (var s = 1; s <= 6; s++)
        {
            var y = LaneY(s);
            // Odd strings get the dark shade and even ones the light, so neighbouring lanes stay
            // apart without a dividing line.
            Quad("Lane " + s, new Vector3(0, y, 6), new Vector2(width, LaneHeight), s % 2 == 1 ? LaneDark : LaneLight);
            // Thickness grows with the string number: string 1 is 0.014 + 0.006 = 0.02 high and
            // string 6 is 0.014 + 0.036 = 0.05.
            Quad("Lane string " + s, new Vector3(0, y, 5), new Vector2(width, 0.014f + 0.006f * s), LaneString);
            // The label shows the open note StringTuning gives at build time. Its name is made
            // from StringNames.LanePrefix, so the prefix has one definition.
            SceneKit.WorldLabel(StringNames.LanePrefix + s, StringTuning.OpenNote(s).Name, new Vector3(NameX, y, 1), 0.28f, Name, new Vector2(0.7f, 0.5f));
        }
        // The playing window: a note played while its marker lies between the two edges counts.
        Quad("Playing window", new Vector3((WindowLeft + WindowRight) / 2, LanesMiddle, 3), new Vector2(WindowRight - WindowLeft, LaneTop - LaneBottom), WindowFill);
        // The edges lie at z 2.5, in front of the window's fill at 3 and behind the fret line at
        // 2.
        Quad("Window edge left", new Vector3(WindowLeft, LanesMiddle, 2.5f), new Vector2(0.03f, LaneTop - LaneBottom), WindowEdge);
        Quad("Window edge right", new Vector3(WindowRight, LanesMiddle, 2.5f), new Vector2(0.03f, LaneTop - LaneBottom), WindowEdge);
        Quad("Fret line", new Vector3(FretLineX, LanesMiddle, 2), new Vector2(0.05f, LaneTop - LaneBottom), LineColor);
        for (var s = 1; s <= 6; s++)
        {
            // The ignore-raycast layer keeps these areas out of the way of ray probes that look
            // for other colliders.
            var area = new GameObject("NoteFinich " + s) { Layer = Platform.Engine.Physics2D.IgnoreRaycastLayer };
            area.Transform.Position = new Vector3(FinishX, LaneY(s), 0);
            var box = area.AddComponent<BoxCollider2D>();
            box.Size = FinishSize;
            // As a trigger the box reports markers that overlap it without pushing against them.
            box.IsTrigger = true;
            area.AddComponent<NoteFinich>();
        }
    }

    /// <summary>
    /// Makes the full pool of bars at once, all waiting at the entry edge, so bars can be moved
    /// instead of created during play.
    /// </summary>
    private static GameObject[] BuildBeatBars()
    {
        var bars = new GameObject[BeatBarCount];
        for (var k = 0; k < bars.Length; k++)
        {
            var bar = new GameObject("Beat bar " + k);
            bar.Transform.Position = new Vector3(EnterX, LanesMiddle, 4);
            var line = bar.CreateChild("Line");
            // Only the child is stretched. The bar object keeps a scale of 1, so moving it carries
            // the line along unchanged.
            line.Transform.LocalScale = new Vector3(0.035f, LaneTop - LaneBottom, 1);
            line.AddComponent<SpriteRenderer>().Color = new Color(1, 1, 1, 0.09f);
            bars[k] = bar;
        }
        return bars;
    }

    /// <summary>
    /// Makes one empty object per lane to mark its height. String s is stored at index s - 1, and
    /// the creator's note1 to note6 rely on that order.
    /// </summary>
    private static GameObject[] BuildRows()
    {
        var rows = new GameObject[6];
        for (var s = 1; s <= 6; s++)
        {
            rows[s - 1] = new GameObject("note" + s);
            rows[s - 1].Transform.Position = new Vector3(0, LaneY(s), 0);
        }
        return rows;
    }

    // The marker: a card tinted by its finger, the fret in the middle, the note's name under it and the finger picture above.
    private static NoteData BuildTemplate()
    {
        var root = GameObject.CreateTemplate("NoteMarker");
        var note = root.AddComponent<NoteData>();
        // The collider has its own size, MarkerCollider, so the area that touches other colliders
        // can differ from the visible card.
        root.AddComponent<BoxCollider2D>().Size = MarkerCollider;
        var glow = root.CreateChild("HitGlow");
        // Depth within a marker: glow 0.02 behind the card, miss rim 0.01 before it, labels and
        // finger picture 0.02 before it. Changing one z can hide a layer behind another.
        glow.Transform.LocalPosition = new Vector3(0, 0, 0.02f);
        var halo = glow.AddComponent<SpriteRenderer>();
        halo.Sprite = BoardPictures.Halo;
        halo.Color = HitColor.WithAlpha(0);
        note.hitGlow = halo;
        var body = root.CreateChild("BackGround");
        var card = body.AddComponent<SpriteRenderer>();
        card.Sprite = BoardPictures.Body;
        note.BackGround = card;
        var edge = root.CreateChild("MissEdge");
        edge.Transform.LocalPosition = new Vector3(0, 0, -0.01f);
        var rim = edge.AddComponent<SpriteRenderer>();
        rim.Sprite = BoardPictures.Edge;
        rim.Color = MissColor.WithAlpha(0);
        note.missEdge = rim;
        // The contents are stacked by local y: finger picture at 0.22, fret at -0.05 and note name
        // at -0.29.
        note._numberFret = MarkerLabel(root, "Fret", new Vector3(0, -0.05f, -0.02f), 0.34f, new Vector2(MarkerSize.X, 0.36f));
        note._pitchText = MarkerLabel(root, "Pitch", new Vector3(0, -0.29f, -0.02f), 0.18f, new Vector2(MarkerSize.X, 0.2f));
        // Beside the card, in its own lane: early, on time or late once the note was played.
        note.timingLabel = MarkerLabel(root, "Timing", new Vector3(0.66f, 0, -0.02f), 0.17f, new Vector2(0.7f, 0.22f));
        var picture = root.CreateChild("FingerPlase");
        picture.Transform.LocalPosition = new Vector3(0, 0.22f, -0.02f);
        var image = picture.AddComponent<Image>();
        image.WorldSpace = true;
        image.WorldSize = new Vector2(0.3f, 0.3f);
        note.FingerPlase = image;
        // This is the shared array, not a copy. The fretboard's finger discs take their colours
        // from it too, so marker and finger match.
        note.fingerTints = BoardPictures.FingerColors;
        note.openTint = new Color(0.86f, 0.88f, 0.92f);
        return note;
    }

    /// <summary>
    /// Makes an empty label inside a marker; the text is filled in later through the NoteData
    /// fields. The screen rectangle is left at default because the label is placed in the world.
    /// </summary>
    private static Label MarkerLabel(GameObject parent, string name, Vector3 local, float size, Vector2 box)
    {
        var label = SceneKit.Label(name, "", default, size, TextAlign.Center, parent);
        // A marker shows the song file's fret and note name as written, never as markup.
        label.Markup = false;
        // From here the transform and WorldSize place the label, so it travels with its marker.
        label.WorldSpace = true;
        label.WorldSize = box;
        label.Color = Ink;
        label.Transform.LocalPosition = local;
        return label;
    }

    private static void BuildPanel(PitchDetection detector, NotesComparator comparator, NoteCreator creator)
    {
        ScreenPanel("Header", new RectF(0, 0, Screen.ReferenceWidth, 56), Bar);
        // The height runs from the footer's top to the bottom of the reference screen, so moving
        // BoardFooter.Top resizes the panel by itself.
        ScreenPanel("Footer", new RectF(0, BoardFooter.Top, Screen.ReferenceWidth, Screen.ReferenceHeight - BoardFooter.Top), Bar);

        var title = SceneKit.Label("SongTitle", "", new RectF(24, 10, 400, 36), 22);
        var caption = creator.GameObject.AddComponent<SongCaption>();
        caption.creator = creator;
        caption.label = title;

        // Both badges take the same place beside the score and start hidden; the comparator holds
        // the objects so it can switch them.
        comparator.goodHand = Badge("GoodHand", BoardPictures.GoodHand);
        comparator.badHand = Badge("BadHand", BoardPictures.BadHand);
        // The opening text comes from ScoreText(0), so it has the same form as scores written
        // later.
        comparator.score = SceneKit.Label("Score", NotesComparator.ScoreText(0), new RectF(470, 3, 400, 30), 22, TextAlign.Center);
        comparator.accuracy = SceneKit.Label("Accuracy", NoteTiming.NothingYet, new RectF(470, 32, 400, 20), 14, TextAlign.Center);
        comparator.accuracy.Color = Dim;

        var heard = new GameObject("HeardNote").AddComponent<HeardNote>();
        heard.detector = detector;
        heard.label = SceneKit.Label("Heard", HeardNote.NothingText, new RectF(900, 12, 110, 32), 19);
        heard.label.Color = Dim;
        var listen = SceneKit.Button("StartButton", PitchDetection.StartCaption, new RectF(1010, 8, 256, 40), detector.StartButton);
        listen.CaptionLabel!.FontSize = 15;
        // The detector is given the button's own caption, so what it reports about starting or
        // failing appears on the button.
        detector._startButtonText = listen.CaptionLabel;

        // Panel and text are components of one object, so switching that object shows or hides
        // both together.
        var message = new GameObject("SongMessage");
        var panel = message.AddComponent<Image>();
        panel.Rect = new RectF(140, 250, 1000, 130);
        panel.Color = new Color(0.05f, 0.05f, 0.08f, 0.92f);
        var text = message.AddComponent<Label>();
        // The text is inset by 36 on each side of the panel: 140 + 36 = 176, and 1000 - 72 = 928.
        text.Rect = new RectF(176, 250, 928, 130);
        text.FontSize = 24;
        // Lines after the first start at the left edge, so the whole message is laid out from there.
        text.Align = TextAlign.Left;
        text.Color = new Color(1f, 0.78f, 0.45f);
        message.SetActive(false);
        creator.songMessage = text;

        // The summary is built before the footer because the footer needs the session made here.
        BuildSummary(creator, comparator, out var session);
        BoardFooter.Build(creator, detector, comparator, session);
    }

    // The end-of-song summary over the lanes, hidden until the song ends.
    private static void BuildSummary(NoteCreator creator, NotesComparator comparator, out PracticeSession session)
    {
        session = creator.GameObject.AddComponent<PracticeSession>();
        session.creator = creator;
        session.comparator = comparator;
        var panel = new GameObject("SummaryPanel");
        var back = panel.AddComponent<Image>();
        back.Rect = new RectF(290, 120, 700, 190);
        back.Color = new Color(0.05f, 0.06f, 0.09f, 0.94f);
        // The text is a child of the panel, so it follows the panel's active state; the session
        // needs only the panel to show or hide both.
        var text = SceneKit.Label("Summary", "", new RectF(320, 132, 650, 166), 22, TextAlign.Left, panel);
        text.Color = new Color(0.9f, 0.93f, 1f);
        session.summaryPanel = panel;
        session.summary = text;
    }

    private static GameObject Badge(string name, Sprite sprite)
    {
        var obj = new GameObject(name);
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        // A 34 high badge in the 56 high header leaves (56 - 34) / 2 = 11 above and below.
        image.Rect = new RectF(440, 11, 34, 34);
        obj.SetActive(false);
        return obj;
    }

    private static void ScreenPanel(string name, RectF rect, Color color)
    {
        var image = new GameObject(name).AddComponent<Image>();
        image.Rect = rect;
        image.Color = color;
    }

    /// <summary>A plain rectangle in the world, of a size in scene units.</summary>
    internal static SpriteRenderer Quad(string name, Vector3 position, Vector2 size, Color color, GameObject? parent = null)
    {
        var obj = parent == null ? new GameObject(name) : parent.CreateChild(name);
        // This is a world position even when a parent is given, so callers need not allow for
        // where the parent stands.
        obj.Transform.Position = position;
        // No sprite is assigned, so the renderer draws a plain unit square and the scale alone
        // gives the size.
        obj.Transform.LocalScale = new Vector3(size.X, size.Y, 1);
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Color = color;
        return sprite;
    }
}
