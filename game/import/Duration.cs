namespace Fretline.Game.Import;

/// <summary>A written note length: a note value (1 whole, 2 half, 4 quarter ... 128), dots and a tuplet ratio.</summary>
/// <param name="Value">The note value: 1 for a whole note, 4 for a quarter note.</param>
/// <param name="Dots">Augmentation dots, 0 to 2.</param>
/// <param name="TupletNotes">Notes of the tuplet (3 for a triplet), 1 for none.</param>
/// <param name="TupletSpace">Notes of plain value whose time the tuplet fills (2 for a triplet), 1 for none.</param>
public readonly record struct Duration(int Value, int Dots = 0, int TupletNotes = 1, int TupletSpace = 1)
{
    /// <summary>A plain quarter note.</summary>
    public static Duration Quarter { get; } = new(4);

    /// <summary>The length in quarter notes.</summary>
    public double Quarters
    {
        get
        {
            var plain = 4.0 / Value;
            var dotted = Dots switch
            {
                1 => plain * 1.5,
                2 => plain * 1.75,
                _ => plain,
            };
            return dotted * TupletSpace / TupletNotes;
        }
    }
}
