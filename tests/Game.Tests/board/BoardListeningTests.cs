/*
 * Opens the whole board with two virtual microphones and checks that the kept tuner settings reach
 * its pitch detection. The settings file has to be written and loaded before the board opens,
 * because the chain is built from them then.
 */
using Fretline.Game.PitchInput;
using Fretline.Game.Tuner;
using Fretline.Platform.Audio;
using Fretline.Platform.Scenes;

namespace Fretline.Tests.Board;

// The board builds its listening chain from the kept settings, as the tuner does.
public sealed class BoardListeningTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-board-listen-").FullName;
    private readonly BoardRun _run = new();

    public void Dispose()
    {
        _run.Dispose();
        // The settings are class-wide, so they are detached from the folder before it is deleted.
        TunerSettings.Use(null, microphoneGiven: false);
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(false, "Second mic", 466)]
    [InlineData(true, "First mic", 466)]
    public void The_board_records_the_kept_microphone_unless_the_command_line_chose_one_and_names_notes_at_the_kept_reference_pitch(bool microphoneGiven, string recorded, int a4)
    {
        File.WriteAllText(Path.Combine(_folder, TunerSettings.FileName), "{\"a4\": 466, \"microphone\": \"Second mic\"}");
        TunerSettings.Use(_folder, microphoneGiven);
        var device = new VirtualAudioDevice(
            new VirtualMicrophone("First mic", rate => new Sine(200, rate)),
            new VirtualMicrophone("Second mic", rate => new Sine(466.16, rate)));
        var host = _run.OpenBoard(new AudioSystem(device, new AudioOptions()));

        var detector = GameObject.FindObjectOfType<PitchDetection>()!;
        host.Engine.FindButton(PitchDetection.StartCaption)!.Click();
        host.Step(40);

        Assert.Equal(recorded, detector.selectedDevice);
        Assert.Equal(a4, detector.ReferencePitch);
        // The first microphone plays 200 Hz, which is no A4, so the name is checked only for the
        // second.
        if (!microphoneGiven)
            Assert.Contains("Heard: A4", host.Engine.VisibleTexts());
    }
}
