using System.Numerics;
using Fretline.Game.Board;
using Fretline.Game.SceneFlow;
using Fretline.Game.Tuner;
using Fretline.Platform.Audio;
using Fretline.Platform.Music;
using Fretline.Platform.Physics2D;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Tests.Board;

/// <summary>
/// A small board: the five fingers, triangle, ray finger and light the markers look up by tag, and fret data with
/// fret n at x = n and string s at y = -s. Markers are added by the test, standing still unless given a speed.
/// </summary>
internal sealed class BoardRig : IDisposable
{
    public static readonly Vector3 Parking = new(-20, -25, -7);
    public static readonly Vector3 LightParking = new(0, -10, 1);

    public BoardRig(Action? more = null)
    {
        ResetShared();
        World = new TestWorld(() =>
        {
            Fingers = new GameObject[5];
            string[] tags = [NoteData.RedFingerTag, NoteData.BlueFingerTag, NoteData.GreenFingerTag, NoteData.YellowFingerTag, NoteData.ThumbTag];
            for (var k = 0; k < 5; k++)
                Fingers[k] = Shared("Finger" + k, tags[k], Parking);
            Triangle = Shared("Triangle", NoteData.TriangleTag, Parking);
            RayFinger = Shared("RayFinger", NoteData.RayFingerTag, Parking);
            Light = Shared("Light", NoteData.LightTag, LightParking);
            var data = new GameObject("Data") { Tag = NoteData.DataTag };
            var table = data.AddComponent<LowerFretPossition>();
            for (var n = 1; n <= table.XpossitionFret.Length; n++)
                table.XpossitionFret[n - 1] = Place(data.CreateChild("Fret" + n), new Vector3(n, 0, 0));
            for (var s = 1; s <= table.YpossitionFret.Length; s++)
                table.YpossitionFret[s - 1] = Place(data.CreateChild("String" + s), new Vector3(-7, -s, 0));
            more?.Invoke();
        });
    }

    public TestWorld World { get; }

    public GameObject[] Fingers { get; private set; } = [];

    public GameObject Triangle { get; private set; } = null!;

    public GameObject RayFinger { get; private set; } = null!;

    public GameObject Light { get; private set; } = null!;

    /// <summary>Class-wide state a board run leaves behind, set back as a fresh game has it.</summary>
    public static void ResetShared()
    {
        Fret._sp = 0;
        NoteCreator.json = null;
        LevelAbstract.lev = 0;
        CanvasSampleOpenFileTextMultiple.ClientJson = null;
        BasicUsage.ResetState();
        StringTuning.UseStandard();
    }

    /// <summary>A marker at a position with its note, created now (inside a running scene) and started on the next frame.</summary>
    public static NoteData Marker(Vector3 at, int stringNumber, int fret, string? pitch = null, NoteData.FingerColor color = NoteData.FingerColor.red, float duration = 1, float speed = 0, bool leftHand = false)
    {
        var obj = new GameObject(leftHand ? "LeftMarker" : "RightMarker");
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 0.4f);
        var note = obj.AddComponent<NoteData>();
        var body = obj.CreateChild("BackGround");
        note.BackGround = body.AddComponent<SpriteRenderer>();
        note._numberFret = obj.CreateChild("Fret").AddComponent<Label>();
        note._pitchText = obj.CreateChild("Pitch").AddComponent<Label>();
        note.FingerPlase = obj.CreateChild("Finger").AddComponent<Image>();
        note._string = stringNumber;
        note.NumberFret = fret;
        note.pitch = pitch;
        note._color = color;
        note.duration = duration;
        note.spead = speed;
        if (leftHand)
        {
            obj.Layer = NoteCreator.LeftHandLayer;
            note.startRay = true;
        }
        else
        {
            obj.Tag = NoteCreator.RightHandTag;
        }
        return note;
    }

    /// <summary>
    /// A string of the fretboard: a collider at y with a plucked sound at the note it is named by and its
    /// <see cref="StringSound"/>, which sounds the tuning's string of that number (0: the clip's note is the open note).
    /// </summary>
    public static StringSound String(string name, float y, float left = -8, float right = 10, int stringNumber = 0)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = new Vector3(-7, y, 0);
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(right - left, 0.3f);
        box.Offset = new Vector2((left + right) / 2 + 7, 0);
        var note = Pitch.Parse(name);
        obj.AddComponent<AudioSource>().Clip = AudioClip.PluckedString(name, (float)note.Frequency(), 0.5f, 48000);
        var sound = obj.AddComponent<StringSound>();
        sound.clipNote = note;
        sound.stringNumber = stringNumber;
        return sound;
    }

    public void Step(int frames = 1) => World.Step(frames);

    public void Dispose()
    {
        World.Dispose();
        ResetShared();
    }

    private static GameObject Shared(string name, string tag, Vector3 at)
    {
        var obj = new GameObject(name) { Tag = tag };
        obj.Transform.Position = at;
        return obj;
    }

    private static GameObject Place(GameObject obj, Vector3 at)
    {
        obj.Transform.Position = at;
        return obj;
    }
}
