namespace Fretline.Platform.Audio;

/// <summary>One device recording into one clip.</summary>
internal sealed class RecordingSession(string device, AudioClip clip, IRecordingStream stream, bool loop)
{
    public string Device { get; } = device;
    public AudioClip Clip { get; } = clip;
    public bool Loop { get; } = loop;

    /// <summary>Samples written since the start, counting every trip round the clip.</summary>
    public long Written { get; private set; }

    public bool Active { get; private set; } = true;

    /// <summary>Starts that share this recording and have not ended it yet.</summary>
    public int Holders { get; set; } = 1;

    /// <summary>The write position in the clip, in samples.</summary>
    public int Position => Loop ? (int)(Written % Clip.Samples) : (int)Math.Min(Written, Clip.Samples);

    /// <summary>Moves every sample the stream has ready into the clip.</summary>
    public void Pull(float[] scratch)
    {
        var data = Clip.Data;
        while (Active)
        {
            int count = stream.Read(scratch);
            if (count == 0)
                return;
            int done = 0;
            while (done < count && Active)
            {
                int at = (int)(Written % data.Length);
                int run = Math.Min(count - done, data.Length - at);
                Array.Copy(scratch, done, data, at, run);
                done += run;
                Written += run;
                if (!Loop && Written >= data.Length)
                    End();
            }
        }
    }

    public void End()
    {
        if (!Active)
            return;
        Active = false;
        stream.Dispose();
    }
}
