using System.Diagnostics;
using Fretline.Bench;
using Fretline.Game.Board;
using Fretline.Game.SceneFlow;
using Fretline.Game.Scenes;
using Fretline.Platform.Audio;
using Fretline.Platform.Engine;
using Fretline.Platform.Files;
using Fretline.Platform.Log;
using Fretline.Platform.Scenes;

// Headless frame cost of the play-along board: a dense made-up song that keeps hundreds of markers on the screen,
// and the built-in songs from start to end, with the markers and tweens still alive afterwards.
EngineLog.ToConsole = false;
TextResources.Register(typeof(NoteCreator).Assembly);
var quiet = args.Contains("--quick");
if (args.Contains("--memory"))
{
    Memory();
    return;
}

Console.WriteLine("Board frame cost, headless, 1/60 s frames; the dense songs are measured on their second pass, the built-in songs on their first.");
Console.WriteLine();
Console.WriteLine("| song | markers on screen (mean / most) | frames | median ms | p95 ms | max ms | bytes / frame, all | bytes / frame, frames without a spawn, removal or note reaching the window | share of such frames |");
Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
foreach (var chords in quiet ? new[] { 60 } : [20, 60, 110])
    Dense(chords, measures: 12, listening: false);
Dense(60, measures: 12, listening: true);
Console.WriteLine();
Console.WriteLine("| song | notes | frames | median ms | p95 ms | max ms | most markers alive | most tweens running | markers alive at the end | tweens at the end | routines at the end | delayed calls at the end |");
Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|");
Whole("FF7", 1, null, 4800);
Whole("Seven_Nation_Army_12", 2, null, 3600);
Whole("dense, 60 chords a measure", 3, DenseSong.Text(12, 60), 4800);
Whole("one measure of 20,000 notes", 3, DenseSong.Text(1, 20000 / 6), 900);

// A dense song of many measures played on and on: the managed heap after a full collection, every few thousand frames,
// and the bytes that stay behind per note placed.
static void Memory()
{
    Console.WriteLine("Managed heap while a dense song (60 chords of six notes a measure) plays on, after a full collection.");
    Console.WriteLine();
    Console.WriteLine("| frames | notes placed | heap MB | bytes kept per note since frame 2,000 |");
    Console.WriteLine("|---|---|---|---|");
    using var host = Board(3, DenseSong.Text(2000, 60));
    var creator = GameObject.FindObjectOfType<NoteCreator>()!;
    long baseHeap = 0;
    var baseNotes = 0;
    for (var f = 1; f <= 40000; f++)
    {
        host.Step();
        if (f % 4000 != 0 && f != 2000)
            continue;
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        if (f == 2000)
            (baseHeap, baseNotes) = (heap, creator.NotesPlaced);
        var kept = f == 2000 ? "-" : ((heap - baseHeap) / (double)Math.Max(1, creator.NotesPlaced - baseNotes)).ToString("F1", System.Globalization.CultureInfo.InvariantCulture);
        Console.WriteLine($"| {f} | {creator.NotesPlaced} | {heap / 1048576.0:F1} | {kept} |");
    }
}

static HeadlessHost Board(short lev, string? song, string? micFile = null)
{
    LevelAbstract.lev = lev;
    CanvasSampleOpenFileTextMultiple.ClientJson = song;
    var host = new HeadlessHost(BuildList.All, new AudioSystem(new VirtualAudioDevice(), new AudioOptions { MicFile = micFile }));
    host.Begin(BuildList.Board);
    return host;
}

static void Dense(int chords, int measures, bool listening)
{
    var song = DenseSong.Text(measures, chords);
    var frames = 60 * 4 * (measures + 1) + 600;
    var mic = listening ? PluckedNotes.Write(Path.Combine(Path.GetTempPath(), "boardbench-riff.wav")) : null;
    using var host = Board(3, song, mic);
    // A first pass grows the engine's lists and pools to the song's needs; the board is then loaded again and measured.
    host.Step(frames);
    SceneManager.LoadScene(BuildList.Board);
    host.Step();
    if (listening)
        host.Engine.FindButton(BoardScene.ListenCaption)!.Click();
    var creator = GameObject.FindObjectOfType<NoteCreator>()!;
    var markers = new List<NoteData>();
    var due = new HashSet<NoteData>();
    var times = new List<double>();
    var bytes = new List<long>();
    var quietBytes = new List<long>();
    var onScreen = new List<int>();
    var watch = new Stopwatch();
    var spawnedLast = false;
    for (var f = 0; f < frames; f++)
    {
        var placed = creator.NotesPlaced;
        var alive = host.Engine.Objects.Count;
        var before = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        host.Step();
        var ms = watch.Elapsed.TotalMilliseconds;
        var used = GC.GetAllocatedBytesForCurrentThread() - before;
        GameObject.FindObjectsOfType(markers);
        var visible = 0;
        var entered = false;
        foreach (var m in markers)
        {
            if (m.Transform.Position.X is > -9f and < 9.4f)
                visible++;
            if (m.playingNow && due.Add(m))
                entered = true;
        }
        // A spawn costs in its frame and the next, where the new markers start and their labels are first laid out.
        var spawned = creator.NotesPlaced != placed;
        var eventful = spawned || spawnedLast || host.Engine.Objects.Count < alive || entered;
        spawnedLast = spawned;
        // Only frames with the board full count: from the first measure in until the last one leaves.
        if (visible < 100)
            continue;
        times.Add(ms);
        bytes.Add(used);
        onScreen.Add(visible);
        if (!eventful)
            quietBytes.Add(used);
    }
    times.Sort();
    Console.WriteLine($"| dense, {chords} chords a measure{(listening ? ", listening" : "")} | {onScreen.Average():F0} / {onScreen.Max()} | {times.Count} | {times[times.Count / 2]:F3} | {times[times.Count * 95 / 100]:F3} | {times[^1]:F3} | {bytes.Average():F0} | {(quietBytes.Count == 0 ? "-" : quietBytes.Average().ToString("F1"))} | {quietBytes.Count * 100 / Math.Max(1, bytes.Count)}% |");
}

static void Whole(string name, short lev, string? song, int frames)
{
    using var host = Board(lev, song);
    var creator = GameObject.FindObjectOfType<NoteCreator>()!;
    // A large song is read on another thread; the frames of its reading are not the board's.
    while (creator.Plan == null && creator.Problem == null)
    {
        host.Step();
        Thread.Sleep(1);
    }
    var markers = new List<NoteData>();
    var times = new double[frames];
    var most = 0;
    var mostTweens = 0;
    var watch = new Stopwatch();
    for (var f = 0; f < frames; f++)
    {
        watch.Restart();
        host.Step();
        times[f] = watch.Elapsed.TotalMilliseconds;
        GameObject.FindObjectsOfType(markers);
        most = Math.Max(most, markers.Count);
        mostTweens = Math.Max(mostTweens, host.Engine.Tweens.RunningCount);
    }
    GameObject.FindObjectsOfType(markers);
    Array.Sort(times);
    var ended = GameObject.FindObjectOfType<NotesComparator>()!.Ended ? "" : " (not ended)";
    Console.WriteLine($"| {name}{ended} | {creator.NotesPlaced} | {frames} | {times[frames / 2]:F3} | {times[frames * 95 / 100]:F3} | {times[^1]:F3} | {most} | {mostTweens} | {markers.Count} | {host.Engine.Tweens.RunningCount} | {host.Engine.Routines.RunningCount} | {host.Engine.Routines.PendingCallCount} |");
}
