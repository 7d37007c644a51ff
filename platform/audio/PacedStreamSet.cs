/*
 * Keeps each added stream until a later Advance finds it Closed and drops it, or CloseAll disposes
 * it.
 */
namespace Fretline.Platform.Audio;

/// <summary>The open paced recordings of a device, advanced together by the frame pump.</summary>
internal sealed class PacedStreamSet
{
    private readonly List<PacedRecordingStream> _streams = [];

    public T Add<T>(T stream) where T : PacedRecordingStream
    {
        _streams.Add(stream);
        return stream;
    }

    public void Advance(double elapsedSeconds)
    {
        // Runs backwards because RemoveAt shifts later entries down, and those have already been
        // visited.
        for (int i = _streams.Count - 1; i >= 0; i--)
        {
            if (_streams[i].Closed)
                _streams.RemoveAt(i);
            else
                _streams[i].Advance(elapsedSeconds);
        }
    }

    public void CloseAll()
    {
        foreach (var stream in _streams)
            stream.Dispose();
        // Emptying the list means a repeated CloseAll disposes nothing twice.
        _streams.Clear();
    }
}
