namespace Fretline.Tests.Support;

/// <summary>A fact that needs the guitar corpus; skipped, with the reason, where the corpus is absent.</summary>
public sealed class CorpusFactAttribute : FactAttribute
{
    public CorpusFactAttribute()
    {
        if (RepoPaths.CorpusMissing is { } reason)
            Skip = reason;
    }
}
