/*
 * Builds a board on which a note creator places markers from a score, for tests to read back. The
 * constructor sets the shared song selection first and then makes the template, the creator, its
 * beat object, six rows, finger sprites and message label, all inside the board rig's callback.
 * Tests then call Step and look at Markers, Log or Message. Song builds the score text by turning
 * every apostrophe into a double quote, so the pieces passed to it cannot hold an apostrophe of
 * their own.
 */
using System.Numerics;
using Fretline.Game.Board;
using Fretline.Game.SceneFlow;
using Fretline.Platform.Physics2D;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Tests.Board;

/// <summary>A spawner over the small board, with its six rows at y = 10 + s, a template marker that stands still, and a message label.</summary>
internal sealed class SpawnRig : IDisposable
{
    private readonly BoardRig _board;

    /// <summary>Plays the document text as the player's own file (song selector 3), or the built-in song the selector picks.</summary>
    public SpawnRig(string? song, short lev = 3, float coefficient = 1, float beatX = 0, float speed = 0)
    {
        _board = new BoardRig(() =>
        {
            // The song choice is held in static members, so it outlives the objects here. It is
            // set before the creator exists, so the creator cannot start on another test's choice.
            LevelAbstract.lev = lev;
            CanvasSampleOpenFileTextMultiple.ClientJson = song;
            var template = GameObject.CreateTemplate("NoteMarker");
            template.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 0.4f);
            Template = template.AddComponent<NoteData>();
            // With the default speed of 0 the markers stay where they were placed, so positions
            // can be compared after any number of steps.
            Template.spead = speed;
            // The template has a sprite and a finger colour of its own. A marker that still shows
            // this sprite was not given one of the creator's four.
            Template.Finger = TemplateFinger;
            Template._color = NoteData.FingerColor.thumb;
            Creator = new GameObject("NoteCreator").AddComponent<NoteCreator>();
            Creator.notePrefab = template;
            Creator.mesureCoefficient = coefficient;
            Creator._beat = new GameObject("Beat");
            Creator._beat.Transform.Position = new Vector3(beatX, 0, 0);
            var rows = new GameObject[6];
            for (var s = 1; s <= 6; s++)
            {
                // Row s stands at y = 10 + s, so string 1 is at 11 and string 6 at 16, and a
                // marker's height tells its string.
                rows[s - 1] = new GameObject("note" + s);
                rows[s - 1].Transform.Position = new Vector3(0, 10 + s, 0);
            }
            (Creator.note1, Creator.note2, Creator.note3, Creator.note4, Creator.note5, Creator.note6) = (rows[0], rows[1], rows[2], rows[3], rows[4], rows[5]);
            Creator.FingerRed = Red;
            Creator.FingerBlue = Blue;
            Creator.FingerGreen = Green;
            Creator.FingerYelow = Yellow;
            var message = new GameObject("Message");
            Message = message.AddComponent<Label>();
            // Hidden at the start, so a visible message must have been shown during the run.
            message.SetActive(false);
            Creator.songMessage = Message;
        });
    }

    /// <summary>
    /// All five are a single white pixel, so they differ by name and instance and not by what they
    /// show.
    /// </summary>
    public static readonly Sprite Red = Picture("red"), Blue = Picture("blue"), Green = Picture("green"), Yellow = Picture("yellow"), TemplateFinger = Picture("template");

    public NoteCreator Creator { get; private set; } = null!;

    public NoteData Template { get; private set; } = null!;

    public Label Message { get; private set; } = null!;

    public TestWorld World => _board.World;

    public IReadOnlyList<string> Log => World.Log;

    /// <summary>The placed markers, in the order they were placed.</summary>
    public List<NoteData> Markers => [.. World.Engine.Objects.Select(static o => o.GetComponent<NoteData>()).OfType<NoteData>()];

    /// <summary>A score document from single-quoted JSON pieces: the timeline, measures, notes and hand records.</summary>
    public static string Song(string timeline, string measures, string notes, string right = "", string left = "") =>
        ("{'score':{'infos':{'title':'Test'},'timeline':[" + timeline + "],'measure':{" + measures + "},'note':{" + notes + "}," +
        "'rightHand':{" + right + "},'leftHand':{" + left + "}}}").Replace('\'', '"');

    public void Step(int frames = 1) => World.Step(frames);

    public void Dispose() => _board.Dispose();

    private static Sprite Picture(string name) => Sprite.Paint(name, 1, 1, static (_, _) => Fretline.Platform.Scenes.Color.White);
}
