namespace Fretline.Game.Import;

/// <summary>Effects that apply to every note of a beat.</summary>
[Flags]
public enum BeatEffects
{
    None = 0,
    Vibrato = 1,
    WideVibrato = 2,
    TremoloBar = 4,
    StrokeDown = 8,
    StrokeUp = 16,
    Tap = 32,
    Slap = 64,
    Pop = 128,
    FadeIn = 256,
    Fermata = 512,
}
