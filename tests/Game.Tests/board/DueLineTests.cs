namespace Fretline.Tests.Board;

public sealed class DueLineTests
{
    [Fact]
    public void Each_note_is_logged_once_as_it_reaches_the_window_with_its_pitch_or_its_open_strings()
    {
        const string tempo = "'bpm':'120','beat':'4'";
        var song = SpawnRig.Song("'1'", $"'1':{{{tempo},'notes':['1','2','3']}}",
            "'1':{'time':1,'leftHand':[],'rightHand':['1']},'2':{'time':1,'leftHand':['1'],'rightHand':['2']},'3':{'time':1,'leftHand':['2'],'rightHand':[]}",
            "'1':{'string':5},'2':{'string':4}",
            "'1':{'pitch':{'4':'E3'},'fingering':'m','fret':2,'string':4},'2':{'pitch':{'1':'F#4'},'fret':2,'string':1}");
        using var rig = new SpawnRig(song, coefficient: 2, beatX: 0, speed: 2);
        rig.Step(60 * 6);
        var due = rig.Log.Where(static l => l.StartsWith("Due: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, due.Count);
        // 0.5 s apart: a quarter note at 120 bpm; the first crosses the line half a second into its measure, after the
        // count-in's 2 s, and is due as it enters the window half a unit (a quarter second) before.
        Assert.Matches(@"^Due: A2 \(string 5, fret 0\) at 2\.\d\d s$", due[0]);
        Assert.Matches(@"^Due: E3 \(string 4, fret 2\) at \d\.\d\d s$", due[1]);
        Assert.Matches(@"^Due: F#4 \(string 1, fret 2\) at \d\.\d\d s$", due[2]);
        var times = due.Select(static l => double.Parse(l.Split(' ')[^2], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(0.5, times[1] - times[0], 1);
        Assert.Equal(0.5, times[2] - times[1], 1);
        Assert.Equal(3, rig.Creator.NotesPassed);
    }
}
