namespace Fretline.Game.Tuner;

/// <summary>
/// The open strings of a tuning on a note table, lowest first, and the window of frequencies each one claims
/// (closed below, open above). Neighbouring strings meet halfway; the outer windows reach two and a half
/// semitones beyond the outer strings.
/// </summary>
internal sealed class StringWindows
{
    /// <summary>What <see cref="Match"/> gives for a frequency no window holds.</summary>
    public const int None = -1;

    private readonly int[] _notes;
    private readonly float[] _hz;
    private readonly float[] _low;
    private readonly float[] _high;

    /// <summary>The windows of a tuning's strings at a table's reference pitch.</summary>
    public StringWindows(Tuning tuning, NoteTable table)
    {
        var hz = table.Hz;
        var count = tuning.Notes.Count;
        _notes = [.. tuning.Notes];
        _hz = new float[count];
        _low = new float[count];
        _high = new float[count];
        for (var s = 0; s < count; s++)
            _hz[s] = hz[_notes[s]];
        var last = count - 1;
        for (var s = 0; s <= last; s++)
        {
            _low[s] = s == 0 ? NoteTable.Midpoint(hz[_notes[0] - 3], hz[_notes[0] - 2]) : _hz[s] - (_hz[s] - _hz[s - 1]) * 0.5f;
            _high[s] = s == last ? NoteTable.Midpoint(hz[_notes[last] + 2], hz[_notes[last] + 3]) : _hz[s] + (_hz[s + 1] - _hz[s]) * 0.5f;
        }
    }

    /// <summary>Number of strings.</summary>
    public int Count => _notes.Length;

    /// <summary>The open note of string s (lowest 0), a <see cref="BasicUsage.Note"/> value.</summary>
    public int Note(int s) => _notes[s];

    /// <summary>The table frequency of string s, in Hz.</summary>
    public float Hz(int s) => _hz[s];

    /// <summary>The window of string s, in Hz.</summary>
    public (float Low, float High) Window(int s) => (_low[s], _high[s]);

    /// <summary>The first string whose window holds f in Hz, or <see cref="None"/>.</summary>
    public int Match(float f)
    {
        for (var s = 0; s < _notes.Length; s++)
        {
            if (f >= _low[s] && f < _high[s])
                return s;
        }
        return None;
    }
}
