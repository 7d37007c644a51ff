namespace Fretline.Platform.Pooling;

/// <summary>
/// Records kept in numbered slots and reused, so starting one allocates nothing once the pool has grown.
/// A slot's generation rises when its record is retired, so a handle of (slot, generation) goes stale.
/// </summary>
public sealed class SlotPool<T>
    where T : class, new()
{
    private readonly List<T> _records = [];
    private readonly List<int> _generations = [];
    private readonly Stack<int> _free = new();

    /// <summary>Number of slots made so far.</summary>
    public int Capacity => _records.Count;

    /// <summary>The record in a slot.</summary>
    public T this[int slot] => _records[slot];

    /// <summary>Takes a free slot, or makes one.</summary>
    public int Rent()
    {
        if (_free.Count > 0)
            return _free.Pop();
        _records.Add(new T());
        _generations.Add(0);
        return _records.Count - 1;
    }

    /// <summary>The slot's current generation.</summary>
    public int GenerationOf(int slot) => _generations[slot];

    /// <summary>Whether a handle's slot and generation still name the record in that slot.</summary>
    public bool IsCurrent(int slot, int generation) => slot >= 0 && slot < _records.Count && _generations[slot] == generation;

    /// <summary>Makes every handle of the slot stale; the slot is not free until <see cref="Return"/>.</summary>
    public void Retire(int slot) => _generations[slot]++;

    /// <summary>Puts a retired slot back for reuse.</summary>
    public void Return(int slot) => _free.Push(slot);
}
