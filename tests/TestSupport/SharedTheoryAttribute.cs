namespace Fretline.Tests.Support;

/// <summary>A theory that reads a folder of ../shared beside the checkout; skipped, with the reason, where it is absent.</summary>
public sealed class SharedTheoryAttribute : TheoryAttribute
{
    public SharedTheoryAttribute(string folder)
    {
        if (RepoPaths.Shared(folder) == null)
            Skip = $"../shared/{folder} is not beside the checkout";
    }
}
