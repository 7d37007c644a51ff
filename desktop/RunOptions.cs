namespace Fretline.Desktop;

/// <summary>What the command line asked of a game run.</summary>
public sealed record RunOptions
{
    public int Scene { get; init; } = Game.Scenes.BuildList.StartScene;
    public string? SongFile { get; init; }
    public string? MicFile { get; init; }
    public string? MicName { get; init; }
    public bool Headless { get; init; }

    /// <summary>Frames to run; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    public string? LogFile { get; init; }
    public string? Screenshot { get; init; }
    public IReadOnlyList<ScriptedClick> Clicks { get; init; } = [];
    public bool DumpText { get; init; }

    /// <summary>The folder of the settings file; null: the user's configuration folder.</summary>
    public string? ConfigDir { get; init; }
}
