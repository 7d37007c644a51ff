namespace Fretline.Platform.Tween;

/// <summary>Names a running tween to set its ease and loops or kill it; a finished tween's handle does nothing.</summary>
public readonly struct TweenHandle
{
    private readonly TweenRunner? _runner;
    private readonly int _slot;
    private readonly int _generation;

    internal TweenHandle(TweenRunner runner, int slot, int generation)
    {
        _runner = runner;
        _slot = slot;
        _generation = generation;
    }

    /// <summary>True while the tween runs.</summary>
    public bool IsActive => Record != null;

    private TweenRunner.Record? Record => _runner?.Get(_slot, _generation);

    /// <summary>Sets the ease (out-quad unless set).</summary>
    public TweenHandle SetEase(Ease ease)
    {
        Record?.Ease = ease;
        return this;
    }

    /// <summary>Sets the number of loops (-1 forever) and how they repeat (restart unless set).</summary>
    public TweenHandle SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        var r = Record;
        if (r != null)
        {
            r.Loops = loops;
            r.LoopType = loopType;
        }
        return this;
    }

    /// <summary>Runs the tween on real time instead of game time.</summary>
    public TweenHandle SetUnscaled(bool unscaled = true)
    {
        Record?.Unscaled = unscaled;
        return this;
    }

    /// <summary>Stops the tween where it is.</summary>
    public void Kill()
    {
        var r = Record;
        if (r != null)
            _runner!.Kill(r);
    }
}
