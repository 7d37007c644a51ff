using Fretline.Game.PitchInput;
using Fretline.Platform.Audio;
using Fretline.Platform.Scenes;

namespace Fretline.Game.Board;

/// <summary>
/// Keeps the board's string sounds quiet while the microphone listens: through speakers the board's own
/// strings would reach the microphone and score notes the player never played.
/// </summary>
public class QuietWhileListening : Behaviour
{
    /// <summary>The detector whose listening silences the strings.</summary>
    public PitchDetection? _pitchDetection;

    /// <summary>The strings' audio sources.</summary>
    public AudioSource[] _sounds = [];

    protected override void Update()
    {
        var quiet = _pitchDetection != null && _pitchDetection.Listening;
        foreach (var sound in _sounds)
        {
            if (sound.Mute != quiet)
                sound.Mute = quiet;
        }
    }
}
