/*
 * Builds the fretboard under the lanes and the movable objects that show where to play. Build
 * draws the still parts first, then the strings with their colliders and sounds, then the tables
 * of fret and string places, and last the fingers, triangle, ray finger and light. The tables and
 * movable objects carry NoteData tags, by which other code can find them without a reference.
 * Build makes new objects at each call, while the plucked sounds stay in a static cache and are
 * shared by later calls.
 */
using System.Numerics;
using Fretline.Game.Board;
using Fretline.Platform.Audio;
using Fretline.Platform.Engine;
using Fretline.Platform.Physics2D;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;
using static Fretline.Game.Scenes.BoardGeometry;

namespace Fretline.Game.Scenes;

/// <summary>The fretboard under the lanes: wood, frets and strings that sound, the fret tables, and the fingers, triangle, ray finger and light the markers place.</summary>
internal static class Fretboard
{
    /// <summary>Seconds a string's plucked sound lasts.</summary>
    public const float PluckSeconds = 1.6f;

    /// <summary>
    /// Frets with a single inlay dot. Fret 12 is left out because Build gives it two dots of its
    /// own.
    /// </summary>
    private static readonly int[] Inlays = [3, 5, 7, 9, 15, 17, 19, 21];
    private static readonly int[] Numbered = [1, 3, 5, 7, 9, 12, 15, 17, 19, 21];
    /// <summary>
    /// FingerMarks, FingerTags and BoardPictures.FingerColors run in step: the same index means the
    /// same finger in all three, with the thumb last. Reorder them together.
    /// </summary>
    private static readonly string[] FingerMarks = ["1", "2", "3", "4", "T"];
    private static readonly string[] FingerTags = [NoteData.RedFingerTag, NoteData.BlueFingerTag, NoteData.GreenFingerTag, NoteData.YellowFingerTag, NoteData.ThumbTag];
    /// <summary>
    /// A place far from the board where fingers, triangle and ray finger wait until they are first
    /// placed.
    /// </summary>
    private static readonly Vector3 Parking = new(-20, -25, -7);
    private static readonly Color Silver = new(0.74f, 0.76f, 0.8f);
    private static readonly Color Dim = new(0.55f, 0.58f, 0.66f);
    /// <summary>
    /// Keyed by output sample rate, since a clip is made for one rate. Being static, it outlives
    /// the scene's objects.
    /// </summary>
    private static readonly Dictionary<int, AudioClip[]> Clips = [];

    /// <summary>The six strings' plucked sounds at the output rate, each at its note in standard tuning, made once per run; every fret, and any tuning, plays one of them faster or slower.</summary>
    public static AudioClip[] StringClips()
    {
        // The rate is read at each call, so a changed output rate leads to a new set of clips
        // instead of the old ones.
        var rate = AudioSettings.OutputSampleRate;
        if (Clips.TryGetValue(rate, out var clips))
            return clips;
        clips = new AudioClip[6];
        for (var s = 1; s <= 6; s++)
        {
            var note = StringTuning.Standard[s - 1];
            clips[s - 1] = AudioClip.PluckedString(note.Name, (float)note.Frequency(), PluckSeconds, rate);
        }
        // Stored only once all six are made, so a failure halfway leaves no partly filled set in
        // the cache. Callers share this array and should not write to it.
        Clips[rate] = clips;
        return clips;
    }

    /// <summary>Builds the fretboard; returns the strings' audio sources, string 1 (high E) first.</summary>
    public static AudioSource[] Build()
    {
        var wood = new GameObject("Fretboard");
        wood.Transform.Position = new Vector3((NutX + BoardRight) / 2, (BoardTop + BoardBottom) / 2, 6);
        var woodSprite = wood.AddComponent<SpriteRenderer>();
        woodSprite.Sprite = BoardPictures.Wood;
        var size = BoardPictures.Wood.WorldSize;
        // The wanted size divided by the picture's own size gives the scale: a picture 5 wide on a
        // board 10 wide is stretched by 2. The picture's resolution can then change without moving
        // the board's edges.
        wood.Transform.LocalScale = new Vector3((BoardRight - NutX) / size.X, (BoardTop - BoardBottom) / size.Y, 1);
        BoardScene.Quad("Nut", new Vector3(NutX, (BoardTop + BoardBottom) / 2, 5), new Vector2(0.09f, BoardTop - BoardBottom), new Color(0.9f, 0.87f, 0.78f));
        for (var k = 1; k <= LowerFretPossition.Frets; k++)
            BoardScene.Quad("Fret wire " + k, new Vector3(WireX(k), (BoardTop + BoardBottom) / 2, 5), new Vector2(0.035f, BoardTop - BoardBottom), Silver);
        foreach (var n in Inlays)
            Dot(n, (StringY(3) + StringY(4)) / 2);
        // Fret 12 is marked by a pair of dots at two heights, where the other inlays have one dot
        // midway between strings 3 and 4.
        Dot(12, Between(2));
        Dot(12, Between(4));
        foreach (var n in Numbered)
            SceneKit.WorldLabel("Fret number " + n, n.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(FretX(n), FretNumberY, 1), 0.17f, Dim, new Vector2(0.5f, 0.22f));

        var sounds = BuildStrings();
        BuildData();
        BuildShared();
        return sounds;
    }

    private static void Dot(int fret, float y)
    {
        var dot = new GameObject("Inlay " + fret);
        // At z 5.5 the dot lies on the wood at 6 but under the fret wires and strings.
        dot.Transform.Position = new Vector3(FretX(fret), y, 5.5f);
        dot.Transform.LocalScale = new Vector3(0.17f, 0.17f, 1);
        var sprite = dot.AddComponent<SpriteRenderer>();
        sprite.Sprite = TunerPictures.Disc;
        sprite.Color = new Color(0.86f, 0.83f, 0.74f, 0.8f);
    }

    // Each string object sits at the open-string place on the fret line, so a probe that snaps onto it lands there,
    // and its collider reaches right over every fret.
    private static AudioSource[] BuildStrings()
    {
        var clips = StringClips();
        var sounds = new AudioSource[6];
        for (var s = 1; s <= 6; s++)
        {
            var y = StringY(s);
            var obj = new GameObject("String " + s);
            obj.Transform.Position = new Vector3(FretLineX, y, 4);
            var box = obj.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(StringRight - StringLeft, StringColliderHeight);
            // The object stands on the fret line, not at the string's middle, so the box is
            // shifted to cover the string. With ends at -8 and 8 and the fret line at -3, the
            // offset would be 0 + 3 = 3.
            box.Offset = new Vector2((StringLeft + StringRight) / 2 - FretLineX, 0);
            var source = obj.AddComponent<AudioSource>();
            source.Clip = clips[s - 1];
            source.Volume = 0.6f;
            sounds[s - 1] = source;
            var sound = obj.AddComponent<StringSound>();
            sound.stringNumber = s;
            // The note the clip was made at, always in standard tuning. The label below shows the
            // open note of the tuning in use, which may differ.
            sound.clipNote = StringTuning.Standard[s - 1];
            // Strings 4 to 6 are drawn in a brass shade, 1 to 3 in a steel one; the flag affects
            // nothing but the colour.
            var wound = s >= 4;
            var line = obj.CreateChild("Wire");
            // Set as a world position because the parent is off-centre, on the fret line.
            line.Transform.Position = new Vector3((StringLeft + StringRight) / 2, y, 4);
            // Thickness rises with the string number, from 0.018 + 0.007 = 0.025 for string 1 to
            // 0.018 + 0.042 = 0.06 for string 6.
            line.Transform.LocalScale = new Vector3(StringRight - StringLeft, 0.018f + 0.007f * s, 1);
            line.AddComponent<SpriteRenderer>().Color = wound ? new Color(0.8f, 0.66f, 0.45f) : new Color(0.85f, 0.87f, 0.9f);
            SceneKit.WorldLabel(StringNames.StringPrefix + s, StringTuning.OpenNote(s).Name, new Vector3(NameX, y, -2), 0.22f, Dim, new Vector2(0.6f, 0.3f));
        }
        return sounds;
    }

    /// <summary>
    /// Fills the place tables with empty objects whose positions are the data: a fret's x and a
    /// string's y. Numbers count from 1 and indexes from 0, so fret n is at n - 1.
    /// </summary>
    private static void BuildData()
    {
        var data = new GameObject("Data") { Tag = NoteData.DataTag };
        var table = data.AddComponent<LowerFretPossition>();
        // The loop follows the table's own array length, so the component must have its arrays
        // ready as soon as it is added.
        for (var n = 1; n <= table.XpossitionFret.Length; n++)
        {
            var fret = data.CreateChild("Fret " + n);
            fret.Transform.Position = new Vector3(FretX(n), (BoardTop + BoardBottom) / 2, 0);
            table.XpossitionFret[n - 1] = fret;
        }
        for (var s = 1; s <= table.YpossitionFret.Length; s++)
        {
            var place = data.CreateChild("String " + s);
            place.Transform.Position = new Vector3(FretLineX, StringY(s), 0);
            table.YpossitionFret[s - 1] = place;
        }
    }

    private static void BuildShared()
    {
        var fingers = new GameObject[5];
        for (var k = 0; k < fingers.Length; k++)
        {
            var finger = new GameObject("Finger " + FingerMarks[k]) { Tag = FingerTags[k] };
            finger.Transform.Position = Parking;
            var rim = finger.CreateChild("Rim");
            // The dark rim is a larger disc behind the coloured one; 0.4 against 0.34 leaves a
            // thin ring showing.
            rim.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1);
            var rimSprite = rim.AddComponent<SpriteRenderer>();
            rimSprite.Sprite = TunerPictures.Disc;
            rimSprite.Color = new Color(0.08f, 0.08f, 0.12f);
            var disc = finger.CreateChild("Tip");
            disc.Transform.LocalPosition = new Vector3(0, 0, -0.01f);
            disc.Transform.LocalScale = new Vector3(0.34f, 0.34f, 1);
            var discSprite = disc.AddComponent<SpriteRenderer>();
            discSprite.Sprite = TunerPictures.Disc;
            discSprite.Color = BoardPictures.FingerColors[k];
            var mark = SceneKit.WorldLabel("Mark", FingerMarks[k], default, 0.2f, new Color(0.08f, 0.08f, 0.12f), new Vector2(0.34f, 0.3f), finger);
            // Set relative to the finger, in front of rim and tip, so the mark stays on the finger
            // wherever it is moved.
            mark.Transform.LocalPosition = new Vector3(0, 0, -0.02f);
            // Each movable object here gets a stamp of its own: the five fingers, the triangle,
            // the ray finger and the light.
            finger.AddComponent<PlacementStamp>();
            fingers[k] = finger;
        }

        var triangleObject = new GameObject("Triangle") { Tag = NoteData.TriangleTag };
        triangleObject.Transform.Position = Parking;
        var tip = triangleObject.CreateChild("Picture");
        // The picture's tip sits a little above the string and comes down onto it with the drop.
        tip.Transform.LocalPosition = new Vector3(0, 0.21f, -0.01f);
        var tipSprite = tip.AddComponent<SpriteRenderer>();
        tipSprite.Sprite = BoardPictures.Triangle;
        tipSprite.Color = new Color(1f, 0.62f, 0.18f);
        // The holder receives the fingers in index order, thumb last; its field names go from d
        // straight to f.
        var holder = triangleObject.AddComponent<triangle>();
        (holder.a, holder.b, holder.c, holder.d, holder.f) = (fingers[0], fingers[1], fingers[2], fingers[3], fingers[4]);
        triangleObject.AddComponent<PlacementStamp>();

        var ray = new GameObject("RayFinger") { Tag = NoteData.RayFingerTag };
        ray.Transform.Position = Parking;
        var ring = ray.CreateChild("Ring");
        ring.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var ringSprite = ring.AddComponent<SpriteRenderer>();
        ringSprite.Sprite = TunerPictures.Ring;
        ringSprite.Color = new Color(1f, 1f, 1f, 0.9f);
        ray.AddComponent<GitarRay>();
        ray.AddComponent<PlacementStamp>();

        var light = new GameObject("Light") { Tag = NoteData.LightTag };
        // The light waits below the board with x at 0, since its glow is a wide strip centred on
        // the object.
        light.Transform.Position = new Vector3(0, -10, 1);
        var glow = light.CreateChild("Glow");
        var glowSize = BoardPictures.Glow.WorldSize;
        // As with the wood, dividing by the picture's size makes the glow 17.4 wide and 0.42 high.
        // The scale is on the child, so the light object itself stays at scale 1.
        glow.Transform.LocalScale = new Vector3(17.4f / glowSize.X, 0.42f / glowSize.Y, 1);
        var glowSprite = glow.AddComponent<SpriteRenderer>();
        glowSprite.Sprite = BoardPictures.Glow;
        glowSprite.Color = new Color(1f, 0.85f, 0.35f, 0.75f);
        light.AddComponent<PlacementStamp>();
    }
}
