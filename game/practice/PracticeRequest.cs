using Fretline.Platform.Engine;

namespace Fretline.Game.Practice;

/// <summary>A loop the player asked for away from the board (on the Progress page), which the board takes when it starts: the song, the measures and the speed in %.</summary>
public sealed record PracticeRequest(SongKey Song, LoopRange Loop, int SpeedPercent)
{
    /// <summary>The request waiting for the board, or null.</summary>
    public static PracticeRequest? Pending
    {
        get => EngineState.Of<Slot>().Request;
        set => EngineState.Of<Slot>().Request = value;
    }

    /// <summary>Takes the waiting request for a song the board is starting (null when none waits for it); a request taken is gone.</summary>
    public static PracticeRequest? Take(SongKey song)
    {
        var slot = EngineState.Of<Slot>();
        if (slot.Request is not { } request || request.Song.Hash != song.Hash)
            return null;
        slot.Request = null;
        return request;
    }

    // The game's one waiting request.
    private sealed class Slot
    {
        public PracticeRequest? Request;
    }
}
