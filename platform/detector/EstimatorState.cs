namespace Fretline.Platform.Detector;

/// <summary>What a window estimator carries from one segment to the next: the period it read last and for how many segments it has held (in full-rate samples), and the note it holds in mind and for how many segments since its last reading.</summary>
internal readonly record struct EstimatorState(double LastPeriod, int HeldFor, double NotePeriod, int NoteAge);
