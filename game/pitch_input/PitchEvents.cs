namespace Fretline.Game.PitchInput;

/// <summary>The subscribers of a game to the detected frequencies, which <see cref="PitchDetection.NotePlayed"/> reaches.</summary>
internal sealed class PitchEvents
{
    public PitchDetection.NoteFreqencyDetection? NotePlayed;
}
