namespace Fretline.Tests.Support;

/// <summary>A theory that needs the guitar corpus; skipped, with the reason, where the corpus is absent.</summary>
public sealed class CorpusTheoryAttribute : TheoryAttribute
{
    public CorpusTheoryAttribute()
    {
        if (RepoPaths.CorpusMissing is { } reason)
            Skip = reason;
    }
}
