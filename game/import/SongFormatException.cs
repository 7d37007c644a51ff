namespace Fretline.Game.Import;

/// <summary>A song file that cannot be read, with what is wrong in words for the person who chose it.</summary>
public sealed class SongFormatException : Exception
{
    /// <summary>A failure described in words.</summary>
    public SongFormatException(string message) : base(message)
    {
    }

    /// <summary>A failure described in words, caused by another.</summary>
    public SongFormatException(string message, Exception inner) : base(message, inner)
    {
    }
}
