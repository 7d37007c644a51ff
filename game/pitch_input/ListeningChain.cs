using Fretline.Platform.Audio;
using Fretline.Platform.Scenes;

namespace Fretline.Game.PitchInput;

/// <summary>
/// The listening chain, built the same way wherever the game listens: an audio source that plays the looped
/// recording only to the analysis, the detector on it, the microphone it prefers and the reference pitch at
/// which it names what it hears.
/// </summary>
public static class ListeningChain
{
    /// <summary>Makes the chain's object, "PitchDetection", and returns its detector.</summary>
    public static PitchDetection Build(ListeningSetup setup)
    {
        var detectorObject = new GameObject("PitchDetection");
        // The looped microphone is only analysed: the player hears the guitar itself, not a delayed copy.
        detectorObject.AddComponent<AudioSource>().ToSpeakers = false;
        var detector = detectorObject.AddComponent<PitchDetection>();
        detector.PreferredDevice = setup.Microphone;
        detector.ReferencePitch = setup.ReferencePitch;
        return detector;
    }
}
