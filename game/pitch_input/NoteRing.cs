namespace Fretline.Game.PitchInput;

/// <summary>The ring of recent MIDI notes that the detectors name their note from, and the level of a block.</summary>
internal static class NoteRing
{
    /// <summary>The note held in most of the first <paramref name="inUse"/> slots, a pitched one before 0; 0 when no slot is in use.</summary>
    public static int FindMode(int[] ring, int inUse)
    {
        if (inUse < 1)
            return 0;
        var best = 0;
        var bestCount = 0;
        for (var i = 0; i < inUse; i++)
        {
            var note = ring[i];
            // 0 stands for no pitch, so any pitched note is a better name for the sound.
            if (note == 0)
                continue;
            var count = Repetitions(ring, inUse, i);
            if (count > bestCount)
            {
                best = note;
                bestCount = count;
            }
        }
        return best;
    }

    /// <summary>Writes a note into the slot the pointer names and moves the pointer on within the slots in use.</summary>
    public static void Push(int[] ring, ref int pointer, int inUse, int note)
    {
        if (inUse >= 1)
        {
            ring[pointer] = note;
            pointer = (pointer + 1) % inUse;
        }
        else
        {
            // A ring of no slots keeps nothing; the next ring size starts filling from its first slot.
            pointer = 0;
        }
    }

    /// <summary>The level of a block in dB against a reference amplitude.</summary>
    public static float LevelDb(ReadOnlySpan<float> block, float reference)
    {
        var sum = 0f;
        for (var i = 0; i < block.Length; i++)
            sum += block[i] * block[i];
        return 20 * MathF.Log10(MathF.Sqrt(sum / block.Length) / reference);
    }

    private static int Repetitions(int[] ring, int inUse, int element)
    {
        var value = ring[element];
        var count = 0;
        for (var i = 0; i < inUse; i++)
        {
            if (ring[i] == value)
                count++;
        }
        return count;
    }
}
