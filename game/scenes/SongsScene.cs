using System.Numerics;
using Fretline.Game.SceneFlow;
using Fretline.Game.Score;
using Fretline.Platform.Files;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Scenes;

/// <summary>The Songs scene: the built-in song, the training song, a song file of the player's own, the songs kept from files opened before, and the way back to the tuner.</summary>
public static class SongsScene
{
    public const string PlayCaption = "Play";
    public const string TrainingCaption = "Training";
    public const string OpenCaption = "Open song file…";
    public const string BackCaption = "◀ Tuner";
    public const string CalibrateCaption = "Calibrate";
    public const string ProgressCaption = "Progress";

    /// <summary>What the song file panel says before a file is chosen.</summary>
    public const string PreviewHint = "The song file you open is shown here.";

    private const float Left = 80;
    private const float Gap = 28;
    private const float CardWidth = (Screen.ReferenceWidth - 2 * Left - 2 * Gap) / 3;
    private const float CardTop = 128;
    private const float CardHeight = 160;

    // The kept songs under the cards, and the picker's messages under them, above the bottom row of buttons.
    private static readonly RectF KeptArea = new(Left, 300, Screen.ReferenceWidth - 2 * Left, 246);
    private static readonly RectF MessageArea = new(Left, 558, Screen.ReferenceWidth - 2 * Left, 78);

    // The background strings lie right of the way back, below the song file panel, in scene units.
    private const float StringsY = -4.62f;
    private const float StringGap = 0.15f;
    private const float StringsLeft = -4.6f;

    private static readonly Color Dim = new(0.6f, 0.64f, 0.72f);
    private static readonly Color OpenColor = new(0.24f, 0.42f, 0.36f);
    private static readonly Color StringColor = new(0.78f, 0.74f, 0.62f, 0.22f);

    // The finger colours of the board, for the markers on the background strings.
    private static readonly Color[] MarkerColors = [new(0.9f, 0.3f, 0.28f), new(0.3f, 0.5f, 0.95f), new(0.3f, 0.8f, 0.4f), new(0.95f, 0.8f, 0.25f)];

    private static Sprite? _pixel;

    /// <summary>Builds the scene's objects.</summary>
    public static void Build()
    {
        BuildStrings();
        SceneKit.Title("Songs");
        var subtitle = SceneKit.Label("Subtitle", "Choose what to play along with", new RectF(0, 84, Screen.ReferenceWidth, 32), 20, TextAlign.Center);
        subtitle.Color = Dim;

        SongCard(PlayCaption, 0, BuiltInSongs.Title(BuiltInSongs.FF7), "The built-in song: an arpeggio study.").GameObject.AddComponent<PlayTheGameButton>();
        SongCard(TrainingCaption, 1, BuiltInSongs.Title(BuiltInSongs.SevenNationArmy12), "The training song: a riff to practise.").GameObject.AddComponent<Training>();
        var open = SongCard(OpenCaption, 2, "Your own song", "Guitar Pro, MusicXML, MIDI or a score.");
        open.Background = OpenColor;
        var picker = open.GameObject.AddComponent<CanvasSampleOpenFileTextMultiple>();

        SceneKit.Card("KeptPanel", KeptArea);
        KeptSongsList.Create(KeptArea).picker = picker;
        SceneKit.Card("PreviewPanel", MessageArea);
        var preview = SceneKit.Label("Preview", PreviewHint, new RectF(MessageArea.X + 24, MessageArea.Y + 8, MessageArea.Width - 48, MessageArea.Height - 16), 15);
        preview.Markup = false;
        preview.Color = new Color(0.85f, 0.87f, 0.92f);
        picker.output = preview;

        SceneKit.SceneButton(BackCaption, SceneKit.BackSlot, BuildList.Tuner);
        SceneKit.SceneButton(CalibrateCaption, SceneKit.NextSlot with { X = SceneKit.NextSlot.X - 256 }, BuildList.Calibrate);
        SceneKit.SceneButton(ProgressCaption, SceneKit.NextSlot, BuildList.Progress);

        // Last, so that the dialogs lie over everything else.
        picker.dialog = FileBrowser.Create();
        picker.chooser = TrackChooser.Create();
    }

    private static Button SongCard(string caption, int column, string song, string about)
    {
        var x = Left + column * (CardWidth + Gap);
        SceneKit.Card(caption + " card", new RectF(x, CardTop, CardWidth, CardHeight));
        var button = SceneKit.Button(caption, caption, new RectF(x + 20, CardTop + 18, CardWidth - 40, 64));
        SceneKit.Label(caption + " song", song, new RectF(x + 20, CardTop + 92, CardWidth - 40, 30), 22, TextAlign.Center);
        var text = SceneKit.Label(caption + " about", about, new RectF(x + 20, CardTop + 122, CardWidth - 40, 26), 15, TextAlign.Center);
        text.Color = Dim;
        return button;
    }

    // Six faint strings across the background, thickest at the bottom, with a few coloured markers riding on them.
    private static void BuildStrings()
    {
        _pixel ??= Sprite.Paint("Pixel", 4, 4, static (_, _) => Color.White, 4);
        for (var s = 0; s < 6; s++)
        {
            var y = StringsY + s * StringGap;
            var line = new GameObject($"String {6 - s}");
            line.Transform.Position = new Vector3((StringsLeft + 9) / 2, y, 20);
            line.Transform.LocalScale = new Vector3(9 - StringsLeft, 0.045f - s * 0.005f, 1);
            var sprite = line.AddComponent<SpriteRenderer>();
            sprite.Sprite = _pixel;
            sprite.Color = StringColor;
        }
        var places = new[] { (-3.4f, 1), (-1.5f, 3), (0.4f, 0), (2.2f, 4), (4.1f, 2), (6.0f, 5), (7.6f, 1) };
        for (var i = 0; i < places.Length; i++)
        {
            var (x, s) = places[i];
            var marker = new GameObject($"Marker {i}");
            marker.Transform.Position = new Vector3(x, StringsY + s * StringGap, 19);
            marker.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
            var sprite = marker.AddComponent<SpriteRenderer>();
            sprite.Sprite = TunerPictures.Disc;
            sprite.Color = MarkerColors[i % MarkerColors.Length].WithAlpha(0.55f);
        }
    }
}
