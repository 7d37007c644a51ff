namespace Fretline.Platform.Audio;

/// <summary>A recording device of the virtual device: its name, rates in Hz, and the signal it records (null: it never delivers a sample).</summary>
public sealed record VirtualMicrophone(string Name, Func<int, ISampleSource>? Source, int MinFrequency = 0, int MaxFrequency = 0)
{
    /// <summary>When set, opening the device fails with this reason.</summary>
    public string? OpenError { get; init; }
}
