using Fretline.Game.PitchInput;
using Fretline.Platform.Scenes;

namespace Fretline.Tests.PitchInput;

/// <summary>Takes a test's handler off the class-wide event when the scene goes, so later tests do not feed it.</summary>
internal sealed class Unsubscriber : Behaviour
{
    public PitchDetection.NoteFreqencyDetection? Handler { get; set; }

    protected override void OnDestroy() => PitchDetection.NotePlayed -= Handler;
}
