namespace Fretline.Game.Board;

/// <summary>
/// The markers that lie in the playing window now, in the order they joined the board, so the judge looks at
/// them alone instead of searching the whole scene for every note it hears. Markers enter and leave it themselves.
/// </summary>
internal sealed class PlayingWindow
{
    private readonly List<NoteData> _markers = [];
    private int _joined;

    /// <summary>The markers in the window, oldest first.</summary>
    public IReadOnlyList<NoteData> Markers => _markers;

    /// <summary>A marker joins the board: its place in the order, counted from 1.</summary>
    public int Join() => ++_joined;

    /// <summary>A marker enters the window; it stands after every marker that joined before it.</summary>
    public void Enter(NoteData marker)
    {
        var at = _markers.Count;
        while (at > 0 && _markers[at - 1].JoinOrder > marker.JoinOrder)
            at--;
        _markers.Insert(at, marker);
    }

    /// <summary>A marker leaves the window.</summary>
    public void Leave(NoteData marker) => _markers.Remove(marker);
}
