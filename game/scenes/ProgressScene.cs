using Fretline.Game.Practice;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Scenes;

/// <summary>The Progress page: per song, the score over time as a chart and the measures by miss rate as a strip of cells, from which a click asks for a loop on the weakest.</summary>
public static class ProgressScene
{
    /// <summary>The way back to the Songs scene.</summary>
    public const string BackCaption = "◀ Songs";

    /// <summary>The buttons that move between the songs played.</summary>
    public const string PreviousCaption = "◀ Song", NextCaption = "Song ▶";

    private static readonly RectF ChartArea = new(100, 200, 1080, 250);
    private static readonly RectF StripArea = new(100, 516, 1080, 44);
    private static readonly Color Dim = new(0.6f, 0.64f, 0.72f);

    /// <summary>Builds the scene's objects.</summary>
    public static void Build()
    {
        SceneKit.Title("Progress");
        var page = new GameObject("ProgressPage").AddComponent<ProgressPage>();
        SceneKit.Button(PreviousCaption, PreviousCaption, new RectF(80, 92, 160, 48), () => page.Step(-1)).Background = new Color(0.26f, 0.3f, 0.38f);
        SceneKit.Button(NextCaption, NextCaption, new RectF(1040, 92, 160, 48), () => page.Step(1)).Background = new Color(0.26f, 0.3f, 0.38f);
        page.songLabel = SceneKit.Label("Song", "", new RectF(260, 96, 760, 40), 26, TextAlign.Center);

        SceneKit.Card("ChartPanel", new RectF(ChartArea.X - 70, ChartArea.Y - 44, ChartArea.Width + 100, ChartArea.Height + 84));
        SceneKit.Label("ChartCaption", "Score over time (% of the notes hit)", new RectF(ChartArea.X, ChartArea.Y - 38, 600, 26), 17).Color = Dim;
        foreach (var percent in (ReadOnlySpan<int>)[0, 50, 100])
        {
            var y = ChartArea.Y + ChartArea.Height * (1 - percent / 100f) - 10;
            SceneKit.Label($"Axis {percent}", $"{percent} %", new RectF(ChartArea.X - 64, y, 56, 20), 15, TextAlign.Right).Color = Dim;
        }
        page.chart = new GameObject("Chart").AddComponent<Shapes>();
        page.chart.Rect = ChartArea;
        page.firstDate = SceneKit.Label("FirstDate", "", new RectF(ChartArea.X, ChartArea.Y + ChartArea.Height + 8, 200, 22), 15);
        page.firstDate.Color = Dim;
        page.lastDate = SceneKit.Label("LastDate", "", new RectF(ChartArea.X + ChartArea.Width - 200, ChartArea.Y + ChartArea.Height + 8, 200, 22), 15, TextAlign.Right);
        page.lastDate.Color = Dim;

        SceneKit.Label("StripHeading", "Measures by miss rate: green all hit, red all missed", new RectF(StripArea.X, StripArea.Y - 30, 700, 24), 17).Color = Dim;
        // The strip itself is the button: a click anywhere on it asks for the loop its caption names.
        var stripObject = new GameObject("Strip");
        var button = stripObject.AddComponent<Button>();
        button.Rect = StripArea;
        button.Background = new Color(0, 0, 0, 0);
        button.OnClick.AddListener(page.LoopWeakest);
        page.stripCaption = stripObject.AddComponent<Label>();
        page.stripCaption.Rect = new RectF(StripArea.X, StripArea.Y + StripArea.Height + 14, StripArea.Width, 28);
        page.stripCaption.FontSize = 20;
        page.stripCaption.Align = TextAlign.Right;
        page.strip = new GameObject("StripCells").AddComponent<Shapes>();
        page.strip.Rect = StripArea;

        page.message = SceneKit.Label("Message", "", new RectF(300, 654, 940, 40), 18);
        page.message.Color = new Color(1f, 0.8f, 0.35f);
        SceneKit.SceneButton(BackCaption, SceneKit.BackSlot, BuildList.Songs);
    }
}
