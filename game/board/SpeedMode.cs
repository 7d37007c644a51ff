namespace Fretline.Game.Board;

/// <summary>How the board runs: paused, at the speed the player chose, or at double speed.</summary>
public enum SpeedMode
{
    /// <summary>Stopped; the buttons keep working.</summary>
    Paused,

    /// <summary>At the chosen speed, 40 to 150 % of the song's tempo.</summary>
    Playing,

    /// <summary>At twice the song's tempo, to skip ahead.</summary>
    Double,
}
