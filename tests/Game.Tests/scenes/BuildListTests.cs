/*
 * Checks the build list in three independent ways. One theory starts a headless host on a scene,
 * queues a click on a navigation caption and looks at which scene is active after two frames.
 * Another turns command line text into a build index, and a fact reads the built-in songs from the
 * game assembly's resources.
 */
using Fretline.Game;
using Fretline.Game.Scenes;
using Fretline.Platform.Engine;
using Fretline.Platform.Files;
using Fretline.Platform.Log;
using Fretline.Platform.Scenes;

namespace Fretline.Tests.Scenes;

public class BuildListTests
{
    [Theory]
    [InlineData(BuildList.MicLab, "Tuner ▶", BuildList.Tuner)]
    [InlineData(BuildList.Tuner, "Songs ▶", BuildList.Songs)]
    [InlineData(BuildList.Tuner, "◀ Mic lab", BuildList.MicLab)]
    [InlineData(BuildList.Songs, "◀ Tuner", BuildList.Tuner)]
    [InlineData(BuildList.Board, "◀ Songs", BuildList.Songs)]
    [InlineData(BuildList.Songs, SongsScene.CalibrateCaption, BuildList.Calibrate)]
    [InlineData(BuildList.Calibrate, "◀ Songs", BuildList.Songs)]
    [InlineData(BuildList.Songs, SongsScene.ProgressCaption, BuildList.Progress)]
    [InlineData(BuildList.Progress, "◀ Songs", BuildList.Songs)]
    public void Every_scene_builds_cleanly_and_its_navigation_buttons_lead_on(int scene, string caption, int next)
    {
        EngineLog.ToConsole = false;
        // Capturing starts before the host exists, so a line logged while the scene is being built
        // also reaches the exception check below.
        using var log = EngineLog.Capture();
        using var host = new HeadlessHost(BuildList.All);
        host.Begin(scene);
        host.Engine.Input.ScriptedClicks.Add(caption);
        host.Step(2);
        Assert.Equal(next, host.Engine.ActiveScene.BuildIndex);
        Assert.DoesNotContain(log.Lines, static l => l.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>
    /// Names match whatever their case and a number is taken as the index itself; unknown names and
    /// numbers outside the list, such as 6, give -1.
    /// </summary>
    [Theory]
    [InlineData("tuner", BuildList.Tuner)]
    [InlineData("LAB", BuildList.MicLab)]
    [InlineData("3", BuildList.Board)]
    [InlineData("calibrate", BuildList.Calibrate)]
    [InlineData("Progress", BuildList.Progress)]
    [InlineData("6", -1)]
    [InlineData("-1", -1)]
    [InlineData("menu", -1)]
    public void Scene_names_on_the_command_line_resolve_to_build_indices(string text, int index) =>
        Assert.Equal(index, BuildList.Resolve(text));

    [Fact]
    public void The_built_in_songs_load_as_text_resources_by_name()
    {
        TextResources.Register(typeof(GameInfo).Assembly);
        // Leading white space is tolerated, but a missing resource gives null and fails here.
        Assert.StartsWith("{", TextResources.Load("FF7")?.TrimStart());
        Assert.StartsWith("{", TextResources.Load("Seven_Nation_Army_12")?.TrimStart());
        Assert.Null(TextResources.Load("FF8"));
        Assert.Contains("FF7", TextResources.Names());
    }
}
