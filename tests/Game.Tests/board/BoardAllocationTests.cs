using Fretline.Game.Board;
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
            // A marker entering its window or reaching the finish area is an event of its note.
            foreach (var m in markers)
                entered |= (m.playingNow && due.Add(m)) | (m.GetComponent<Fretline.Platform.Physics2D.BoxCollider2D>() is { Enabled: false } && finished.Add(m));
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
}
