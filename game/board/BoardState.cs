using Fretline.Game.Score;

namespace Fretline.Game.Board;

/// <summary>The board's class-wide state in a game: the shared speed, the song being played, whether probes are drawn and the strings' open notes (null: standard tuning).</summary>
internal sealed class BoardState
{
    public float Speed;
    public ScoreJson? Song;
    public bool ShowRays;
    public Platform.Music.Pitch[]? OpenNotes;
}
