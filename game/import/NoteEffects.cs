namespace Fretline.Game.Import;

/// <summary>Effects of one note, as far as a reader understands them; the board may ignore them.</summary>
[Flags]
public enum NoteEffects
{
    None = 0,
    Bend = 1,
    HammerOn = 2,
    Slide = 4,
    Vibrato = 8,
    Harmonic = 16,
    PalmMute = 32,
    LetRing = 64,
    Staccato = 128,
    Trill = 256,
    TremoloPicking = 512,
    Accent = 1024,
    HeavyAccent = 2048,
    Ghost = 4096,
    Tapped = 8192,
}
