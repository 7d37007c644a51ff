using Fretline.Platform.Engine;

namespace Fretline.Game.Practice;

/// <summary>Where a game keeps its history of plays and the clock that dates them, as the host set them; the store is made when first asked for.</summary>
public sealed class Progress
{
    private string? _folder;
    private TimeProvider? _clock;
    private ProgressStore? _store;

    /// <summary>Sets the data folder of this run (null: no history is kept) and the clock that dates plays.</summary>
    public static void Use(string? folder, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        var state = EngineState.Of<Progress>();
        state._folder = folder;
        state._clock = clock;
        state._store = null;
    }

    /// <summary>The history of this run; null when the host gave no data folder or no clock.</summary>
    public static ProgressStore? Store
    {
        get
        {
            var state = EngineState.Of<Progress>();
            if (state._store == null && state._folder != null && state._clock != null)
                state._store = new ProgressStore(Path.Combine(state._folder, ProgressStore.FileName), state._clock);
            return state._store;
        }
    }
}
