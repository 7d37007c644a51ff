using Fretline.Platform.Files;

namespace Fretline.Tests.SceneFlow;

/// <summary>Records the addresses asked for; reads them with the real loader, or, when held, leaves each load open until the test finishes it.</summary>
internal sealed class TestLoader : ITextLoader
{
    private readonly FileTextLoader _real = new() { MaxBytes = Fretline.Game.Score.ScoreJson.MaxFileBytes };

    public readonly List<string> Addresses = [];
    public readonly List<(TaskCompletionSource<TextLoadResult> Result, CancellationTokenSource Cancel)> Held = [];

    public bool Hold { get; init; }

    /// <summary>When set, every load throws, as a broken platform service might.</summary>
    public bool Throws { get; init; }

    public TextLoad Load(string address)
    {
        Addresses.Add(address);
        if (Throws)
            throw new InvalidOperationException("loader broke");
        if (!Hold)
            return _real.Load(address);
        var result = new TaskCompletionSource<TextLoadResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        var cancel = new CancellationTokenSource();
        Held.Add((result, cancel));
        // A held load does not end when cancelled, as a hung read would not: the waiting side must give up on its own.
        return new TextLoad(result.Task, cancel);
    }
}
