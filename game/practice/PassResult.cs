namespace Fretline.Game.Practice;

/// <summary>One pass of the loop as the trainer judged it: the speed it was played at in %, the share of its notes hit (0 to 1, the height of its bar) and whether that share raised the speed.</summary>
public readonly record struct PassResult(int SpeedPercent, float Share, bool Passed);
