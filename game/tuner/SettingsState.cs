namespace Fretline.Game.Tuner;

/// <summary>Where a game keeps its settings, whether its command line chose the microphone, and the settings read.</summary>
internal sealed class SettingsState
{
    public string? Folder;
    public bool MicrophoneGiven;
    public TunerSettings? Current;
}
