namespace Fretline.Platform.Chords;

/// <summary>What the spectrum holds for one due note.</summary>
/// <param name="Level">What the note takes when the notes share the peaks, lowest first (a sine's amplitude).</param>
/// <param name="Excess">How many times over the note's first partials hold what the notes below it take there (the median): about 1 for a note whose partials a lower note explains, infinite for a note no lower note shares a partial with.</param>
/// <param name="Support">Number of partials its part lies on.</param>
/// <param name="Fundamental">A peak lies on the note's fundamental, and one on its 2nd or 3rd partial.</param>
/// <param name="Contested">Another note could pass for this one while a window has only begun to catch a strum: a lower note whose series holds this one's, or a neighbour the score does not want, shows.</param>
/// <param name="Rivalled">A neighbour a semitone away that the score does not want has a peak of its own on its 2nd or 3rd partial, about as strong as this note's there (or as its level, where less).</param>
internal readonly record struct NoteEvidence(float Level, float Excess, int Support, bool Fundamental, bool Contested, bool OnSeries = false, float Own = 0, int OwnCount = 0, bool Rivalled = false);
