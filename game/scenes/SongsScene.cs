using System.Numerics;
using Fretline.Game.SceneFlow;
using Fretline.Platform.Files;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Scenes;

/// <summary>The Songs scene: the built-in song, the training song, a song file of the player's own, and the way back to the tuner.</summary>
public static class SongsScene
{
    public const string PlayCaption = "Play";
    public const string TrainingCaption = "Training";
    public const string OpenCaption = "Open song file…";
    public const string BackCaption = "◀ Tuner";

    /// <summary>What the song file panel says before a file is chosen.</summary>
    public const string PreviewHint = "The song file you open is shown here.";

    private const float Left = 96;
    private const float ButtonWidth = 260;
    private const float CardWidth = 600;

    // The background strings lie between the cards and the bottom buttons, in scene units.
    private const float StringsY = -3.7f;
    private const float StringGap = 0.17f;

    private static readonly Color Dim = new(0.6f, 0.64f, 0.72f);
    private static readonly Color Card = new(0.12f, 0.14f, 0.19f);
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

        SongCard(PlayCaption, 150, "FF7", "The built-in song.").GameObject.AddComponent<PlayTheGameButton>();
        SongCard(TrainingCaption, 290, "Seven Nation Army", "The training song: a riff to practise.").GameObject.AddComponent<Training>();
        var open = SongCard(OpenCaption, 430, "Your own score", "A .json score, or drop one on the window.");
        open.Background = OpenColor;
        var picker = open.GameObject.AddComponent<CanvasSampleOpenFileTextMultiple>();

        var panel = new RectF(Left + CardWidth + 48, 134, Screen.ReferenceWidth - Left - CardWidth - 48 - Left + 16, 392);
        Panel("PreviewPanel", panel);
        var heading = SceneKit.Label("PreviewHeading", "Song file", new RectF(panel.X + 24, panel.Y + 16, panel.Width - 48, 32), 22);
        heading.Color = Dim;
        var preview = SceneKit.Label("Preview", PreviewHint, new RectF(panel.X + 24, panel.Y + 56, panel.Width - 48, panel.Height - 80), 15);
        preview.Markup = false;
        preview.Color = new Color(0.85f, 0.87f, 0.92f);
        picker.output = preview;

        SceneKit.SceneButton(BackCaption, SceneKit.BackSlot, BuildList.Tuner);

        // Last, so that the open dialog lies over everything else.
        picker.dialog = FileBrowser.Create();
    }

    private static Button SongCard(string caption, float y, string song, string about)
    {
        Panel(caption + " card", new RectF(Left - 16, y - 16, CardWidth + 32, 112));
        var button = SceneKit.Button(caption, caption, new RectF(Left, y, ButtonWidth, 80));
        SceneKit.Label(caption + " song", song, new RectF(Left + ButtonWidth + 24, y + 6, CardWidth - ButtonWidth - 24, 34), 24);
        var text = SceneKit.Label(caption + " about", about, new RectF(Left + ButtonWidth + 24, y + 40, CardWidth - ButtonWidth - 24, 34), 15);
        text.Color = Dim;
        return button;
    }

    private static void Panel(string name, RectF rect)
    {
        var image = new GameObject(name).AddComponent<Image>();
        image.Rect = rect;
        image.Color = Card;
        image.Sprite = RoundedPanel.Sprite((int)rect.Width, (int)rect.Height, 14);
    }

    // Six faint strings across the background, thickest at the bottom, with a few coloured markers riding on them.
    private static void BuildStrings()
    {
        _pixel ??= Sprite.Paint("Pixel", 4, 4, static (_, _) => Color.White, 4);
        for (var s = 0; s < 6; s++)
        {
            var y = StringsY + s * StringGap;
            var line = new GameObject($"String {6 - s}");
            line.Transform.Position = new Vector3(0, y, 20);
            line.Transform.LocalScale = new Vector3(18, 0.05f - s * 0.006f, 1);
            var sprite = line.AddComponent<SpriteRenderer>();
            sprite.Sprite = _pixel;
            sprite.Color = StringColor;
        }
        var places = new[] { (-5.6f, 1), (-3.9f, 3), (-1.2f, 0), (0.9f, 4), (3.3f, 2), (5.8f, 5), (7.4f, 1) };
        for (var i = 0; i < places.Length; i++)
        {
            var (x, s) = places[i];
            var marker = new GameObject($"Marker {i}");
            marker.Transform.Position = new Vector3(x, StringsY + s * StringGap, 19);
            marker.Transform.LocalScale = new Vector3(0.22f, 0.22f, 1);
            var sprite = marker.AddComponent<SpriteRenderer>();
            sprite.Sprite = TunerPictures.Disc;
            sprite.Color = MarkerColors[i % MarkerColors.Length].WithAlpha(0.55f);
        }
    }
}
