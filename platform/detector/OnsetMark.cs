namespace Fretline.Platform.Detector;

/// <summary>Where in a window a note starts and its attack proper begins, in samples from the window's first (0 for none), and the greatest rise of the power after a point over the power before it.</summary>
internal readonly record struct OnsetMark(int At, int AttackAt, double Rise);
