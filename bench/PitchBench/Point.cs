namespace Fretline.Bench.Pitch;

/// <summary>One estimate: the time the detector prints for it and the end of its window, in seconds, and the pitch in Hz, 0 for none.</summary>
public readonly record struct Point(double Stamp, double End, double Hz);
