using Fretline.Game.SceneFlow;
using Fretline.Platform.Engine;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Scenes;

/// <summary>The scenes of the game, by build index, and the names the command line knows them by.</summary>
public static class BuildList
{
    public const int MicLab = 0;
    public const int Tuner = 1;
    public const int Songs = 2;
    public const int Board = 3;
    public const int Calibrate = 4;
    public const int Progress = 5;

    /// <summary>The scene the game starts in.</summary>
    public const int StartScene = Tuner;

    /// <summary>The build list.</summary>
    public static IReadOnlyList<SceneDefinition> All { get; } =
    [
        new("Mic lab", MicLabScene.Build),
        new("Tuner", TunerScene.Build),
        new("Songs", SongsScene.Build),
        new("Board", BoardScene.Build),
        new("Calibrate", CalibrateScene.Build),
        new("Progress", ProgressScene.Build),
    ];

    /// <summary>A build index from a scene's short name (lab, tuner, songs, board, calibrate, progress) or its number; -1 when unknown.</summary>
    public static int Resolve(string nameOrIndex) => nameOrIndex.Trim().ToLowerInvariant() switch
    {
        "lab" or "mic lab" or "miclab" => MicLab,
        "tuner" => Tuner,
        "songs" => Songs,
        "board" => Board,
        "calibrate" => Calibrate,
        "progress" => Progress,
        var s when int.TryParse(s, out var i) && i >= 0 && i < All.Count => i,
        _ => -1,
    };
}
