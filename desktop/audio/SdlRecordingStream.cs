using Fretline.Platform.Audio;
using SDL;
using static SDL.SDL3;

namespace Fretline.Desktop.Audio;

/// <summary>One SDL recording stream: mono float samples at the rate it was opened with.</summary>
internal sealed unsafe class SdlRecordingStream(SDL_AudioStream* stream, int frequency, Action<SdlRecordingStream> closed) : IRecordingStream
{
    private SDL_AudioStream* _stream = stream;

    public int Frequency => frequency;

    public int Read(Span<float> destination)
    {
        if (_stream == null || destination.Length == 0)
            return 0;
        int bytes;
        fixed (float* samples = destination)
            bytes = SDL_GetAudioStreamData(_stream, (IntPtr)samples, destination.Length * sizeof(float));
        // A negative count is a failed stream (the device went away): it simply delivers nothing more.
        return bytes <= 0 ? 0 : bytes / sizeof(float);
    }

    public void Dispose()
    {
        if (_stream == null)
            return;
        SDL_DestroyAudioStream(_stream);
        _stream = null;
        closed(this);
    }
}
