/*
 * Plays the real board scene without a window and checks its geometry, its buttons, its handling
 * of songs and the state it leaves at the end. The constructor opens the board and runs one frame,
 * and xUnit makes a new instance per test, so a test starts from a fresh board with the class-wide
 * state reset. Tests of other songs put the text in ClientJson, set lev to 3 and click Restart,
 * since the song is read when the scene loads. From there they step frames and look at the scene's
 * objects, the visible texts or the captured log.
 */
using System.Numerics;
using Fretline.Game.Board;
using Fretline.Game.PitchInput;
using Fretline.Game.SceneFlow;
using Fretline.Game.Scenes;
using Fretline.Game.Tuner;
using Fretline.Platform.Audio;
using Fretline.Platform.Engine;
using Fretline.Platform.Physics2D;
using Fretline.Platform.Scenes;

namespace Fretline.Tests.Board;

public sealed class BoardSceneTests : IDisposable
{
    private readonly BoardRun _run = new();

    public BoardSceneTests() => _run.OpenBoard();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The points where string s is stopped, by the layout constants: the fret line first, then one
    /// per fret. The first test joins them with positions taken from the scene's objects, so
    /// constants and scene are both checked.
    /// </summary>
    private static IEnumerable<Vector2> StringPoints(int s)
    {
        yield return new Vector2(BoardGeometry.FretLineX, BoardGeometry.StringY(s));
        for (var n = 1; n <= LowerFretPossition.Frets; n++)
            yield return new Vector2(BoardGeometry.FretX(n), BoardGeometry.StringY(s));
    }

    /// <summary>
    /// A marker finds the string to sound by probing a point, so a point that misses its string, or
    /// meets another collider there, would sound the wrong thing or nothing. The mask ~0 takes in
    /// all layers, which makes this stricter than a probe limited to some of them.
    /// </summary>
    [Fact]
    public void Every_place_a_marker_puts_the_ray_finger_lies_on_that_string_and_on_nothing_else()
    {
        var data = GameObject.FindWithTag(NoteData.DataTag)!.GetComponent<LowerFretPossition>()!;
        Assert.Equal(23, data.XpossitionFret.Length);
        for (var s = 1; s <= 6; s++)
        {
            var y = data.YpossitionFret[s - 1]!.Transform.Position.Y;
            foreach (var p in StringPoints(s).Prepend(new Vector2(NoteData.FretLineX, y)).Concat(data.XpossitionFret.Select(f => new Vector2(f!.Transform.Position.X, y))))
            {
                var hit = Physics2D.OverlapPoint(p, ~0);
                Assert.Equal("String " + s, hit?.GameObject.Name);
                Assert.NotNull(hit!.GameObject.GetComponent<StringSound>());
            }
        }
    }

    /// <summary>
    /// Walks the six lanes in steps of 0.05, some 360 points each. Other colliders may be met
    /// there; only one with a StringSound fails the test.
    /// </summary>
    [Fact]
    public void No_lane_point_lies_on_a_string()
    {
        for (var s = 1; s <= 6; s++)
        {
            for (var x = -9f; x <= 9f; x += 0.05f)
            {
                var hit = Physics2D.OverlapPoint(new Vector2(x, BoardGeometry.LaneY(s)), ~0);
                Assert.True(hit == null || hit.GetComponent<StringSound>() == null, $"lane {s} at {x} lies on {hit?.GameObject.Name}");
            }
        }
    }

    public static TheoryData<string> OverStrings => ["NoteFinich area", "beat bar", "plucking-hand marker", "fretting-hand marker"];

    // Whatever is moved over a string, a probe meant for the string still finds the string.
    [Theory]
    [MemberData(nameof(OverStrings))]
    public void Nothing_else_on_the_board_catches_a_probe_meant_for_a_string(string what)
    {
        var at = new Vector3(BoardGeometry.FretX(5), BoardGeometry.StringY(3), -7);
        // The first two are objects the scene already holds; the markers are made here, because
        // none can be counted on after a single frame.
        var thing = what switch
        {
            "NoteFinich area" => GameObject.FindObjectOfType<NoteFinich>()!.GameObject,
            "beat bar" => GameObject.Find("Beat bar 0")!,
            _ => Marker(what == "fretting-hand marker"),
        };
        // The object and the probe share one point over string 3 at fret 5, so both colliders
        // compete for the same hit.
        thing.Transform.Position = at;
        var probe = GameObject.FindWithTag(NoteData.RayFingerTag)!;
        probe.Transform.Position = at;
        probe.GetComponent<GitarRay>()!.RayStart();
        // RayStart works at once, without a frame. Its line must appear exactly once and name G3,
        // the open note of string 3.
        Assert.Single(_run.Log.Lines, static l => l == "hit G3 (AudioClip)");
        Assert.Equal("String 3", Physics2D.OverlapPoint(new Vector2(at.X, at.Y))?.GameObject.Name);
        Assert.False(thing.IsGone);

        // Copies the creator's own prefab, so the marker has the colliders of a real one. The tag
        // and layer set the hand, and a speed of 0 keeps it where it is put.
        static GameObject Marker(bool leftHand)
        {
            var template = GameObject.FindObjectOfType<NoteCreator>()!.notePrefab!;
            var marker = GameObject.Instantiate(template, Vector3.Zero);
            marker.Tag = leftHand ? "Untagged" : NoteCreator.RightHandTag;
            marker.Layer = leftHand ? NoteCreator.LeftHandLayer : 0;
            marker.GetComponent<NoteData>()!.spead = 0;
            return marker;
        }
    }

    [Fact]
    public void The_probes_draw_no_debug_lines_for_the_player()
    {
        _run.Host.Step(60 * 20);
        // Twenty seconds in, markers must be on the board, or the check for lines would pass
        // without a probe having had reason to run.
        Assert.NotEmpty(GameObject.FindObjectsOfType<NoteData>());
        Assert.DoesNotContain(_run.Host.Engine.Draw.Commands, static c => c.Kind == Platform.Ui.DrawKind.WorldLine);
    }

    [Fact]
    public void The_board_has_one_of_each_shared_object_and_the_six_strings_sound_their_open_notes()
    {
        foreach (var tag in new[] { "1finger", "2finger", "3finger", "4finger", "5finger", "Triangle", "RayFinger", "Light", "Data" })
            Assert.Single(GameObject.FindGameObjectsWithTag(tag));
        Assert.NotNull(GameObject.FindWithTag(NoteData.TriangleTag)!.GetComponent<triangle>());
        Assert.NotNull(GameObject.FindWithTag(NoteData.RayFingerTag)!.GetComponent<GitarRay>());
        var clips = GameObject.FindObjectsOfType<StringSound>().Select(static s => s._stringSound!.Clip!.Name);
        // The order is that of the strings, from string 1, the highest, to string 6.
        Assert.Equal(["E4", "B3", "G3", "D3", "A2", "E2"], clips);
        Assert.Equal(6, GameObject.FindObjectsOfType<NoteFinich>().Length);
        // With no collider on them or their children, these objects cannot be returned by a point
        // probe, wherever they scroll.
        Assert.All(GameObject.FindObjectsOfType<Fret>(), static b => Assert.Null(b.GameObject.GetComponentInChildren<Collider2D>()));
        Assert.All(GameObject.FindObjectsOfType<NoteFinich>(), static a => Assert.Equal(2, a.GameObject.Layer));
    }

    [Fact]
    public void The_board_listens_through_its_own_chain_without_a_tuner()
    {
        var texts = _run.Host.Engine.VisibleTexts().ToList();
        Assert.Contains(PitchDetection.StartCaption, texts);
        Assert.Contains(HeardNote.NothingText, texts);
        Assert.Contains("Score: 0", texts);
        Assert.Null(GameObject.FindObjectOfType<NoteFreqency>());
        // The comparator must read the same detector that the board's start button controls, or
        // notes would be judged against one that hears nothing.
        Assert.Same(GameObject.FindObjectOfType<PitchDetection>(), GameObject.FindObjectOfType<NotesComparator>()!._pitchDetection);
    }

    [Theory]
    [InlineData(BoardScene.PauseCaption, 0f)]
    [InlineData(BoardScene.DoubleSpeedCaption, 2f)]
    [InlineData(BoardScene.PlayCaption, 1f)]
    public void The_time_buttons_set_the_time_scale(string caption, float scale)
    {
        // None of the three buttons sets 0.5, so the scale expected below can only come from the
        // click.
        Time.TimeScale = 0.5f;
        var button = _run.Host.Engine.FindButton(caption)!;
        button.Click();
        Assert.Equal(scale, Time.TimeScale);
        // The scale changes with the click itself, while the look of the buttons is checked after
        // a frame.
        _run.Host.Step();
        // The button in effect stands out from the other two, with the bar under it; the others look like the
        // board's other buttons, ready to press, not dimmed as a button that takes no press is.
        var others = new[] { BoardScene.PauseCaption, BoardScene.PlayCaption, BoardScene.DoubleSpeedCaption }.Where(c => c != caption).Select(c => _run.Host.Engine.FindButton(c)!).ToList();
        var restart = _run.Host.Engine.FindButton(BoardScene.RestartCaption)!;
        Assert.All(others, b => Assert.NotEqual(button.Background, b.Background));
        Assert.All(others, b => Assert.Equal(restart.Background, b.Background));
        Assert.All(others, static b => Assert.True(b.Interactable));
        var bar = Assert.Single(GameObject.FindObjectOfType<SpeedButtons>()!.mark!.Quads);
        // The bar's middle must lie within the button's width, and its top edge at most 10 below
        // the button's lower edge.
        Assert.InRange((bar.P0.X + bar.P1.X) / 2, button.Rect.X, button.Rect.X + button.Rect.Width);
        Assert.InRange(bar.P0.Y, button.Rect.Y + button.Rect.Height, button.Rect.Y + button.Rect.Height + 10);
    }

    [Fact]
    public void Restart_loads_the_board_again_at_normal_speed_and_the_way_back_goes_to_the_songs()
    {
        LevelAbstract.lev = 2;
        // The restart has to work from a paused game and bring the scale back to 1.
        Time.TimeScale = 0;
        _run.Host.Engine.FindButton(BoardScene.RestartCaption)!.Click();
        _run.Host.Step();
        Assert.Equal(BuildList.Board, SceneManager.ActiveScene.BuildIndex);
        // One load came from opening the board, the second from the restart.
        Assert.Equal(2, _run.Log.Lines.Count(static l => l == "Scene loaded: Board (3)"));
        Assert.Equal(1, Time.TimeScale);
        Assert.Equal(2, LevelAbstract.lev);
        // One more frame lets the creator take up the song chosen by lev before its title is read.
        _run.Host.Step();
        Assert.Equal("Seven Nation Army", GameObject.FindObjectOfType<NoteCreator>()!.Title);

        _run.Host.Engine.FindButton(BoardScene.BackCaption)!.Click();
        _run.Host.Step();
        Assert.Equal(BuildList.Songs, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(1, LevelAbstract.lev);
    }

    [Fact]
    public void A_song_that_cannot_be_read_says_so_on_the_board()
    {
        // The text breaks off inside an array, so it is not valid JSON.
        LevelAbstract.lev = 3;
        CanvasSampleOpenFileTextMultiple.ClientJson = "{\"score\": [";
        _run.Host.Engine.FindButton(BoardScene.RestartCaption)!.Click();
        _run.Host.Step(3);
        // The message may be wrapped to fit the board, so line breaks are turned into spaces
        // before comparing.
        Assert.Contains(_run.Host.Engine.VisibleTexts(), static t => t.Replace('\n', ' ').StartsWith("This song cannot be read: ", StringComparison.Ordinal));
        Assert.Equal(0, Fret._sp);
        Assert.DoesNotContain(_run.Log.Lines, static l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void Text_from_the_song_file_is_drawn_as_written_never_as_markup()
    {
        // The replacements are written with single quotes like the fixture, so they have to come
        // before the quotes are turned into JSON's double ones.
        LevelAbstract.lev = 3;
        CanvasSampleOpenFileTextMultiple.ClientJson = SongFixture.Linked
            .Replace("'title':'Fixture'", "'title':'<b>Bold</b> <color=red>song'")
            .Replace("'pitch':{'5':'C3'}", "'pitch':{'5':'<b>C3'}")
            .Replace('\'', '"');
        _run.Host.Engine.FindButton(BoardScene.RestartCaption)!.Click();
        // Four seconds are enough for the marker that carries the altered note name to be placed.
        _run.Host.Step(240);
        var labels = GameObject.FindObjectsOfType<Fretline.Platform.Ui.Label>();
        var title = Assert.Single(labels, static l => l.Text.StartsWith("<b>Bold", StringComparison.Ordinal));
        // PlainText is what remains once markup is taken out, so tags still present in it were
        // treated as ordinary characters.
        Assert.Equal("<b>Bold</b> <color=red>song  ·  100 bpm", title.PlainText);
        Assert.Contains(labels, static l => l.PlainText == "<b>C3");
    }

    // A whole note at 120 bpm and a half note at 60 bpm outlast their markers' way off the board: their fingers
    // still go back to their places, and none is left on the fretboard after the song's end.
    [Theory]
    [InlineData("120", "4")]
    [InlineData("60", "2")]
    public void Every_finger_goes_back_to_its_place_however_long_the_note(string bpm, string time)
    {
        LevelAbstract.lev = 3;
        // Both cases make notes of two seconds: 4 beats at 120 bpm, or 2 beats at 60.
        CanvasSampleOpenFileTextMultiple.ClientJson = ("{'score':{'timeline':['1','1'],'measure':{'1':{'bpm':'" + bpm + "','beat':'4','notes':['1','2']}}," +
            "'note':{'1':{'time':" + time + ",'leftHand':['1'],'rightHand':['1']},'2':{'time':" + time + ",'leftHand':['2'],'rightHand':['2']}}," +
            "'rightHand':{'1':{'string':2},'2':{'string':3}}," +
            "'leftHand':{'1':{'pitch':{'2':'E4'},'fingering':'a','fret':5,'string':2},'2':{'pitch':{'3':'C4'},'fingering':'c','fret':5,'string':3}}}}").Replace('\'', '"');
        _run.Host.Engine.FindButton(BoardScene.RestartCaption)!.Click();
        var pressed = false;
        // Stops at the song's end line, or after 30 seconds of frames if that line does not come.
        for (var f = 0; f < 60 * 30 && !_run.Log.Lines.Any(static l => l.StartsWith("Song end:", StringComparison.Ordinal)); f++)
        {
            _run.Host.Step();
            // The finger is parked at x = -20, so anything right of -10 means it came to the
            // fretboard. Without this the final check would also pass if no finger had moved.
            pressed |= GameObject.FindWithTag(NoteData.GreenFingerTag)!.Transform.Position.X > -10;
        }
        Assert.True(pressed);
        _run.Host.Step(10);
        string[] fingers = [NoteData.RedFingerTag, NoteData.BlueFingerTag, NoteData.GreenFingerTag, NoteData.YellowFingerTag];
        Assert.All(fingers, static tag => Assert.Equal(new Vector3(-20, -25, -7), GameObject.FindWithTag(tag)!.Transform.Position));
    }

    // A very long title or note name is cut to what its place shows; a very dense song keeps a bounded number of
    // markers ahead of the line; a large song is read off the frame loop while the board says so.
    [Fact]
    public void A_huge_title_a_huge_measure_and_a_large_file_stay_within_bounds()
    {
        var chords = new System.Text.StringBuilder();
        var ids = new System.Text.StringBuilder();
        // At 60 bpm a note of 0.0002 beats lasts 0.0002 s, so all 20000 fall within 4 seconds, far
        // more than can be on the board at once.
        for (var n = 1; n <= 20000; n++)
        {
            chords.Append(System.Globalization.CultureInfo.InvariantCulture, $"{(n > 1 ? "," : "")}'{n}':{{'time':0.0002,'leftHand':[],'rightHand':['1']}}");
            ids.Append(System.Globalization.CultureInfo.InvariantCulture, $"{(n > 1 ? "," : "")}'{n}'");
        }
        LevelAbstract.lev = 3;
        CanvasSampleOpenFileTextMultiple.ClientJson = ("{'score':{'infos':{'title':'" + new string('T', 3_000_000) + "'},'timeline':['1'],'measure':{'1':{'bpm':'60','beat':'4','notes':[" + ids +
            "]}},'note':{" + chords + "},'rightHand':{'1':{'string':1}}}}").Replace('\'', '"');
        _run.Host.Engine.FindButton(BoardScene.RestartCaption)!.Click();
        _run.Host.Step(2);
        Assert.Contains(NoteCreator.ReadingMessage, _run.Host.Engine.VisibleTexts());
        // The frames go on while the song is read on another thread.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Reading takes real time, not frames, so the wait is bounded by a clock. If the 20
        // seconds run out, the later check that the message is gone fails.
        while (_run.Host.Engine.VisibleTexts().Contains(NoteCreator.ReadingMessage) && waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            _run.Host.Step();
            Thread.Sleep(2);
        }
        var most = 0;
        for (var f = 0; f < 60 * 10; f++)
        {
            _run.Host.Step();
            most = Math.Max(most, GameObject.FindObjectsOfType<NoteData>().Length);
        }
        var creator = GameObject.FindObjectOfType<NoteCreator>()!;
        // The limits only delay notes: all of them are placed in the end. The lower bound on the
        // next line shows that the song did crowd the board.
        Assert.Equal(20000, creator.NotesPlaced);
        Assert.InRange(most, NoteCreator.MaxPerFrame, NoteCreator.MaxAlive);
        Assert.DoesNotContain(NoteCreator.ReadingMessage, _run.Host.Engine.VisibleTexts());
        // The ellipsis takes the last of the allowed characters, so the cut title is exactly
        // MaxTitleChars long.
        Assert.Contains(new string('T', SongCaption.MaxTitleChars - 1) + "…  ·  60 bpm", _run.Host.Engine.VisibleTexts());
    }

    [Fact]
    public void The_beat_bars_stay_on_the_beats_of_the_song_as_it_scrolls()
    {
        var tempo = GameObject.FindObjectOfType<BoardTempo>()!;
        var creator = GameObject.FindObjectOfType<NoteCreator>()!;
        var bars = GameObject.FindObjectOfType<BeatBars>()!;
        // The creator and its prefab must use the tempo's speed, or markers would drift against
        // the bars.
        Assert.Equal(tempo.Speed, creator.mesureCoefficient);
        Assert.Equal(tempo.Speed, creator.notePrefab!.GetComponent<NoteData>()!.spead);
        // 72 bpm: a beat is 5/6 s, so 2.5 units/s puts the bars 2.083 units apart.
        var beat = tempo.Speed * 60 / 72;
        _run.Host.Step(60 * 20);
        // Only the first Shown entries are in use. They are sorted because a bar's place in the
        // list need not follow its position.
        var xs = bars.bars.Take(bars.Shown).Select(static b => b.Transform.Position.X).Order().ToList();
        Assert.InRange(xs.Count, 7, 10);
        for (var k = 1; k < xs.Count; k++)
            Assert.Equal(beat, xs[k] - xs[k - 1], 3);
        var markers = GameObject.FindObjectsOfType<NoteData>();
        Assert.NotEmpty(markers);
        foreach (var m in markers)
        {
            // The song is all eighth notes here: every note on a bar or halfway between two.
            var offset = (m.Transform.Position.X - xs[0]) / (beat / 2);
            // The offset counts eighths from the leftmost bar, so it should be near a whole
            // number: 3.01 passes, 3.5 does not.
            Assert.True(MathF.Abs(offset - MathF.Round(offset)) < 0.02f, $"marker at {m.Transform.Position.X} is off the beat grid by {offset - MathF.Round(offset)} of an eighth");
        }
    }

    [Fact]
    public void After_a_whole_song_no_marker_or_tween_is_left_and_the_end_is_shown()
    {
        var most = 0;
        // 4800 frames are 80 seconds at 60 a second, long enough for the built-in song to finish.
        for (var f = 0; f < 4800; f++)
        {
            _run.Host.Step();
            most = Math.Max(most, GameObject.FindObjectsOfType<NoteData>().Length);
        }
        var creator = GameObject.FindObjectOfType<NoteCreator>()!;
        Assert.Equal(129, creator.NotesPlaced);
        // Listening was not started, so no note can be hit, and the end line must count them all
        // as missed.
        Assert.Contains("Song end: 0/129 notes hit (0%)", _run.Log.Lines);
        Assert.Contains("Song end: 0/129 notes hit (0%)", _run.Host.Engine.VisibleTexts());
        Assert.Empty(GameObject.FindObjectsOfType<NoteData>());
        Assert.Equal(0, _run.Host.Engine.Tweens.RunningCount);
        // The lower bound guards against an empty board, the upper one against markers piling up
        // behind the line.
        Assert.InRange(most, 20, 60);
        // One line per note placed: none came due twice and none was skipped.
        Assert.Equal(129, _run.Log.Lines.Count(static l => l.StartsWith("Due: ", StringComparison.Ordinal)));
        Assert.DoesNotContain(_run.Log.Lines, static l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void The_strings_keep_quiet_while_the_board_listens_so_it_never_scores_its_own_sound()
    {
        // The shared run's host was opened without a chosen audio system, so this test makes its
        // own with one microphone playing 110 Hz, the open A2 string.
        using var host = new HeadlessHost(BuildList.All, new AudioSystem(new VirtualAudioDevice(new VirtualMicrophone("Mic", rate => new Sine(110, rate))), new AudioOptions()));
        host.Begin(BuildList.Board);
        host.Step();
        // The same six sources are checked before, during and after listening; the count keeps the
        // checks below from passing on an empty array.
        var strings = GameObject.FindObjectsOfType<StringSound>().Select(static s => s._stringSound!).ToArray();
        Assert.Equal(6, strings.Length);
        Assert.All(strings, static s => Assert.False(s.Mute));

        // A scripted click is taken up by a later frame, so two frames are run before the mute is
        // read.
        host.Engine.Input.ScriptedClicks.Add(PitchDetection.StartCaption);
        host.Step(2);
        Assert.All(strings, static s => Assert.True(s.Mute));

        host.Engine.Input.ScriptedClicks.Add(PitchDetection.StopCaption);
        host.Step(2);
        Assert.All(strings, static s => Assert.False(s.Mute));
    }
}
