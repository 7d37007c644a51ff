using System.Collections;
using Fretline.Platform.Engine;

namespace Fretline.Game.PitchInput;

#pragma warning disable CS8981 // the component's name is lower case by design
/// <summary>A demonstration detector without controls: once the user allows the microphone it shows the sung or played note for good.</summary>
public class template : DemoNoteDetector
#pragma warning restore CS8981
{
    /// <summary>The label's text for a level below the gate.</summary>
    public const string QuietLabel = "Note: <<";

    protected override bool LogsSetting => true;

    protected override string QuietText(float level) => QuietLabel;

    protected override void Start() => StartCoroutine(AskPermission());

    protected override void Update()
    {
        // Before the set-up, and after one that could not finish, there is nothing to listen to.
        if (selectedDevice == null || Problem != null)
            return;
        Detect();
    }

    private IEnumerator AskPermission()
    {
        var answer = Microphone.RequestPermission();
        yield return answer;
        if (!answer.Granted)
            yield break;
        if (!SetUp())
            Show(Problem!);
    }
}
