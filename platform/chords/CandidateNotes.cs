namespace Fretline.Platform.Chords;

/// <summary>
/// The notes that could be sounding while some notes are due: each due note, the notes a semitone and a whole tone
/// either side of it and the octave below it, each pitch once, the due notes first. A neighbour's fret is the due
/// note's moved by as many semitones, as if its string were stopped there. The octave above a due note is none: every
/// partial of it lies on the due note's series, so it would only take that note's even partials from it (a chord's
/// C4 would lose its 2nd partial to a C5 it never sounds).
/// </summary>
internal sealed class CandidateNotes
{
    /// <summary>Most due notes judged at once.</summary>
    public const int MostDue = 16;

    /// <summary>Most candidates: every due note with its five neighbours.</summary>
    public const int Most = MostDue * 6;

    // Below C2 no guitar in a common tuning sounds, and a candidate there would only find other notes' partials.
    private const int Lowest = 36, Highest = 108;

    private static readonly int[] Offsets = [0, -1, 1, -2, 2, -12];

    private readonly int[] _midi = new int[Most];
    private readonly int[] _fret = new int[Most];
    private readonly int[] _rising = new int[Most];
    private readonly int[] _indexOfMidi = new int[128];

    /// <summary>Number of candidates.</summary>
    public int Count { get; private set; }

    /// <summary>Number of candidates that are due notes: the first ones.</summary>
    public int DueCount { get; private set; }

    /// <summary>The candidate's MIDI note.</summary>
    public int Midi(int candidate) => _midi[candidate];

    /// <summary>The fret the candidate would be played at on its due note's string (0 for open).</summary>
    public int Fret(int candidate) => _fret[candidate];

    /// <summary>The <paramref name="i"/>-th candidate from the lowest up.</summary>
    public int Rising(int i) => _rising[i];

    /// <summary>The candidate of a MIDI note, or -1.</summary>
    public int IndexOf(int midi) => midi is >= 0 and < 128 ? _indexOfMidi[midi] : -1;

    /// <summary>Whether a MIDI note is one of the due notes.</summary>
    public bool IsDue(int midi) => IndexOf(midi) is var c && c >= 0 && c < DueCount;

    /// <summary>Makes the candidates of the due notes.</summary>
    public void Choose(ReadOnlySpan<DueNote> due)
    {
        Array.Fill(_indexOfMidi, -1);
        int count = 0;
        foreach (int offset in Offsets)
        {
            foreach (var note in due)
            {
                int midi = note.Pitch.Midi + offset;
                if (midi is < Lowest or > Highest || _indexOfMidi[midi] >= 0)
                    continue;
                _indexOfMidi[midi] = count;
                _midi[count] = midi;
                _fret[count] = Math.Max(0, note.Fret + offset);
                count++;
            }
            if (offset == 0)
                DueCount = count;
        }
        Count = count;
        for (int i = 0; i < count; i++)
            _rising[i] = i;
        for (int i = 1; i < count; i++)
        {
            int c = _rising[i], j = i - 1;
            while (j >= 0 && _midi[_rising[j]] > _midi[c])
            {
                _rising[j + 1] = _rising[j];
                j--;
            }
            _rising[j + 1] = c;
        }
    }
}
