/*
 * Feeds pitches to the tuner scene and checks that marker, caption and string names agree. The
 * constructor opens the scene on a headless host; a test then starts the tuner, publishes a
 * frequency in place of a detected one and steps a frame so the scene takes it up.
 */
using Fretline.Game.PitchInput;
using Fretline.Game.Scenes;
using Fretline.Game.Tuner;
using Fretline.Platform.Engine;
using Fretline.Platform.Log;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Tests.Scenes;

public sealed class TunerSceneTests : IDisposable
{
    private readonly LogCapture _log;
    private readonly HeadlessHost _host;

    public TunerSceneTests()
    {
        // This state is static and outlives a test, so it is reset before the scene is built on
        // it.
        BasicUsage.ResetState();
        EngineLog.ToConsole = false;
        _log = EngineLog.Capture();
        _host = new HeadlessHost(BuildList.All);
        _host.Begin(BuildList.Tuner);
        _host.Step();
    }

    public static TheoryData<int> Strings => [0, 1, 2, 3, 4, 5];

    // The marker, the caption and the string's name on screen must agree, wherever the names are placed.
    [Theory]
    [MemberData(nameof(Strings))]
    public void The_marker_lands_on_the_name_of_the_string_the_caption_gives(int s)
    {
        var tuner = GameObject.FindObjectOfType<NoteFreqency>()!;
        tuner.ClickStart();
        var open = tuner.Tuning.Strings[s];
        // The string's name is parsed as a note whose number indexes the frequency table, so the
        // published pitch is exactly that string's own.
        PitchDetection.Publish(NoteFreqency._hzNotation[(int)Enum.Parse<BasicUsage.Note>(open.Name)]);
        _host.Step();

        Assert.Equal(open, tuner.MarkedString);
        Assert.Contains("On string: " + open.Name, _host.Engine.VisibleTexts());
        var marker = GameObject.Find("SelectedCircle")!.Transform.Position;
        var names = GameObject.Find("Strings")!.Transform.Children
            .Select(static c => c.GameObject.GetComponent<Label>())
            .Where(static l => l != null)
            .ToList();
        // Exactly one name may share the marker's x; two at the same place would fail as well as
        // none.
        var under = Assert.Single(names, l => MathF.Abs(l!.Transform.Position.X - marker.X) < 1e-4f);
        Assert.Equal(open.Name, under!.PlainText);
        // The name is a button whose rectangle on the screen is centred on the string's place.
        var button = under.GetComponent<Button>()!;
        // World units become pixels at 72 each around the centre (640, 360), with y turned over: a
        // marker at (1, 1) belongs at (712, 288).
        Assert.Equal(640 + marker.X * 72, button.Rect.Center.X, 0.01f);
        Assert.Equal(360 - marker.Y * 72, button.Rect.Center.Y, 0.01f);
    }

    [Fact]
    public void Off_the_strings_the_caption_says_none()
    {
        var tuner = GameObject.FindObjectOfType<NoteFreqency>()!;
        tuner.ClickStart();
        // A pitch is shown first, so the later 2000 Hz has an earlier reading to replace.
        PitchDetection.Publish(110);
        _host.Step();
        PitchDetection.Publish(2000);
        _host.Step();

        Assert.Null(tuner.MarkedString);
        Assert.Contains(MarkedString.NoneCaption, _host.Engine.VisibleTexts());
    }

    public void Dispose()
    {
        // The host ends while the log is still captured, so what it logs on closing stays in the
        // capture.
        _host.Dispose();
        _log.Dispose();
    }
}
