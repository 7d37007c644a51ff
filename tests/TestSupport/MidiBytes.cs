using NAudio.Midi;

namespace Fretline.Tests.Support;

/// <summary>Writes standard MIDI files for tests through NAudio.Midi: one track of notes given by onset and length in seconds at a steady tempo.</summary>
public static class MidiBytes
{
    // Ticks per quarter note: at 60 bpm one tick is a millisecond.
    private const int Quarter = 960;

    /// <summary>A format 1 file (a tempo track and a track of notes) at the tempo in quarter notes per minute.</summary>
    public static byte[] Write(double bpm, IEnumerable<(double Onset, int Midi, double Length)> notes, string name = "Guitar")
    {
        var ticksPerSecond = Quarter * bpm / 60;
        var events = new MidiEventCollection(1, Quarter);
        events.AddEvent(new TempoEvent((int)Math.Round(60_000_000 / bpm), 0), 0);
        events.AddEvent(new TimeSignatureEvent(0, 4, 2, 24, 8), 0);
        events.AddEvent(new TextEvent(name, MetaEventType.SequenceTrackName, 0), 1);
        long end = 0;
        foreach (var (onset, midi, length) in notes)
        {
            var start = (long)Math.Round(onset * ticksPerSecond);
            var stop = Math.Max(start + 1, (long)Math.Round((onset + length) * ticksPerSecond));
            events.AddEvent(new NoteOnEvent(start, 1, midi, 100, (int)(stop - start)), 1);
            events.AddEvent(new NoteEvent(stop, 1, MidiCommandCode.NoteOff, midi, 0), 1);
            end = Math.Max(end, stop);
        }
        events.AddEvent(new MetaEvent(MetaEventType.EndTrack, 0, 0), 0);
        events.AddEvent(new MetaEvent(MetaEventType.EndTrack, 0, end), 1);
        events.PrepareForExport();
        var stream = new MemoryStream();
        MidiFile.Export(stream, events);
        return stream.ToArray();
    }
}
