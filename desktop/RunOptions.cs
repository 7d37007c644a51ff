namespace Fretline.Desktop;

/// <summary>What the command line asked of a game run.</summary>
public sealed record RunOptions
{
    public int Scene { get; init; } = Game.Scenes.BuildList.StartScene;

    /// <summary>A song file to play: the game starts in the Songs scene, whose picker opens it as soon as it starts, without asking which track.</summary>
    public string? SongFile { get; init; }

    /// <summary>The track of <see cref="SongFile"/> to play, counted from 0 over all its tracks; null: the default track.</summary>
    public int? Track { get; init; }

    /// <summary>The scene the game begins in: the Songs scene when a song file is given.</summary>
    public int FirstScene => SongFile != null ? Game.Scenes.BuildList.Songs : Scene;

    public string? MicFile { get; init; }
    public string? MicName { get; init; }
    public bool Headless { get; init; }

    /// <summary>Frames to run; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    public string? LogFile { get; init; }
    public string? Screenshot { get; init; }
    public IReadOnlyList<ScriptedClick> Clicks { get; init; } = [];
    public bool DumpText { get; init; }

    /// <summary>The board's speed in % of the song's tempo (40 to 150 in steps of 5); null: the song's tempo.</summary>
    public int? SpeedPercent { get; init; }

    /// <summary>The measures the board loops, counted from 1 in playing order; null: the whole song.</summary>
    public Game.Practice.LoopRange? Loop { get; init; }

    /// <summary>Whether the board starts in wait mode.</summary>
    public bool Wait { get; init; }

    /// <summary>The folder of the settings file; null: the user's configuration folder.</summary>
    public string? ConfigDir { get; init; }
}
