namespace Fretline.Platform.Chords;

/// <summary>What the spectrum holds for one due note.</summary>
/// <param name="Level">What the note takes when the notes share the peaks, lowest first (a sine's amplitude).</param>
/// <param name="OwnShare">The share of the power of the peaks on the note's partials that the note takes, 0 to 1: small for a note whose partials the notes below it explain.</param>
/// <param name="Support">Number of partials its part lies on.</param>
/// <param name="Fundamental">A peak lies on the note's fundamental.</param>
internal readonly record struct NoteEvidence(float Level, float OwnShare, int Support, bool Fundamental);
