using Fretline.Game.Tuner;

namespace Fretline.Game.PitchInput;

/// <summary>How the game listens, as the player set it up: the microphone to prefer (null: the first), and the reference pitch that names the notes, A4 in Hz.</summary>
public readonly record struct ListeningSetup(string? Microphone, int ReferencePitch)
{
    /// <summary>The first microphone, notes named at A4 = 440 Hz.</summary>
    public static ListeningSetup Default { get; } = new(null, NoteFreqency.StandardPitch);

    /// <summary>The set-up kept in the settings; a microphone chosen on the command line goes before the kept one.</summary>
    public static ListeningSetup From(TunerSettings settings, bool microphoneGiven)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new ListeningSetup(microphoneGiven ? null : settings.Microphone, settings.ReferencePitch);
    }
}
