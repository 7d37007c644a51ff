using Fretline.Game.Board;
using Fretline.Game.SceneFlow;
using Fretline.Game.Scenes;
using Fretline.Platform.Engine;
using Fretline.Platform.Log;
using Fretline.Platform.Scenes;

namespace Fretline.Tests.Board;

[Collection(MeasuredAlone.Name)]
public sealed class BoardAllocationTests
{
    [Fact]
    public void A_frame_in_which_no_note_is_placed_removed_or_due_allocates_nothing()
    {
        // No log capture here: its list of lines would grow inside the frames measured.
        BoardRig.ResetShared();
        EngineLog.ToConsole = false;
        using var host = new HeadlessHost(BuildList.All);
        host.Begin(BuildList.Board);
        // One whole pass grows the engine's lists and pools; the second pass is measured.
        host.Step(4800);
        SceneManager.LoadScene(BuildList.Board);
        host.Step();
        var creator = GameObject.FindObjectOfType<NoteCreator>()!;
        var countIn = GameObject.FindObjectOfType<CountIn>()!;
        var markers = new List<NoteData>();
        var due = new HashSet<NoteData>();
        var finished = new HashSet<NoteData>();
        var judged = new HashSet<NoteData>();
        var quiet = 0;
        var allocating = new List<string>();
        var spawnedLast = false;
        for (var f = 0; f < 2400; f++)
        {
            var placed = creator.NotesPlaced;
            var counting = countIn.Counting;
            var alive = host.Engine.Objects.Count;
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            GameObject.FindObjectsOfType(markers);
            var entered = false;
            // A marker entering its window, leaving it (its "Hit:" or "Missed:" line) or reaching the finish area is an event of its note.
            foreach (var m in markers)
            {
                entered |= (m.playingNow && due.Add(m)) | (m.GetComponent<Fretline.Platform.Physics2D.BoxCollider2D>() is { Enabled: false } && finished.Add(m));
                entered |= m.Transform.Position.X <= NoteData.WindowLeft && judged.Add(m);
            }
            var spawned = creator.NotesPlaced != placed;
            // A beat of the count-in changes its caption and clicks, an event of the song like a note's.
            var eventful = spawned || spawnedLast || host.Engine.Objects.Count < alive || entered || countIn.Counting != counting;
            spawnedLast = spawned;
            if (eventful || markers.Count == 0)
                continue;
            quiet++;
            if (bytes != 0)
                allocating.Add($"frame {f}: {bytes} bytes with {markers.Count} markers");
        }
        Assert.True(quiet > 1000, $"only {quiet} quiet frames");
        // The runtime's counter is now and then off by a few hundred bytes; code that allocates does so in every frame.
        Assert.True(allocating.Count <= quiet / 100, allocating.Count + " of " + quiet + ": " + string.Join("; ", allocating.Take(40)));
        BoardRig.ResetShared();
    }

    // A dense song of many measures keeps the same memory however long it plays: nothing stays behind per note placed.
    [Fact]
    public void Memory_stays_flat_over_a_long_dense_song()
    {
        BoardRig.ResetShared();
        EngineLog.ToConsole = false;
        var notes = string.Join(",", Enumerable.Range(1, 240).Select(static n => $"'{n}':{{'time':{(n % 4 == 0 ? "0.0667" : "0")},'leftHand':[],'rightHand':['{1 + n % 4}']}}"));
        var ids = string.Join(",", Enumerable.Range(1, 240).Select(static n => $"'{n}'"));
        LevelAbstract.lev = 3;
        CanvasSampleOpenFileTextMultiple.ClientJson = ("{'score':{'timeline':[" + string.Join(",", Enumerable.Repeat("'1'", 2000)) + "]," +
            "'measure':{'1':{'bpm':'60','beat':'4','notes':[" + ids + "]}},'note':{" + notes + "}," +
            "'rightHand':{'1':{'string':1},'2':{'string':2},'3':{'string':3},'4':{'string':4}}}}").Replace('\'', '"');
        using var host = new HeadlessHost(BuildList.All);
        host.Begin(BuildList.Board);
        var creator = GameObject.FindObjectOfType<NoteCreator>()!;
        host.Step(900);
        var (heap, placed) = (GC.GetTotalMemory(forceFullCollection: true), creator.NotesPlaced);
        host.Step(3000);
        var kept = (GC.GetTotalMemory(forceFullCollection: true) - heap) / (double)(creator.NotesPlaced - placed);
        Assert.True(creator.NotesPlaced - placed > 2500, $"{creator.NotesPlaced - placed} notes placed");
        Assert.True(kept < 50, $"{kept:F1} bytes kept per note placed");
        BoardRig.ResetShared();
    }
}
