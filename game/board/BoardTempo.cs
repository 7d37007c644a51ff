using Fretline.Platform.Scenes;

namespace Fretline.Game.Board;

/// <summary>
/// Sets the board's speed once the song's tempo is known: the markers, the spawner's layout and the shared board
/// speed all move at the wanted speed, and the spawner's reference object stands just right of the screen, where
/// markers come in.
/// </summary>
public class BoardTempo : Behaviour
{
    /// <summary>The spawner whose tempo the board follows.</summary>
    public NoteCreator? creator;

    /// <summary>The marker template, whose speed is set.</summary>
    public NoteData? template;

    /// <summary>The speed wanted, in units per second.</summary>
    public float wantedSpeed = 2.5f;

    /// <summary>x at which markers come in: just off the right of the screen.</summary>
    public float enterX = 9.4f;

    private bool _fitted;

    /// <summary>The board speed chosen, in units per second; 0 until the tempo is known.</summary>
    public float Speed { get; private set; }

    protected override void Awake()
    {
        if (creator != null)
            creator.TempoKnown += Fit;
    }

    protected override void Start()
    {
        // Without a song the board stands still rather than scrolling at the speed of the last one.
        if (!_fitted)
            Fret._sp = 0;
    }

    protected override void OnDestroy()
    {
        if (creator != null)
            creator.TempoKnown -= Fit;
    }

    private void Fit(NoteCreator song)
    {
        _fitted = true;
        Speed = wantedSpeed;
        song.mesureCoefficient = Speed;
        template?.spead = Speed;
        Fret._sp = Speed;
        if (song._beat != null)
        {
            var p = song._beat.Transform.Position;
            song._beat.Transform.Position = p with { X = enterX };
        }
    }
}
