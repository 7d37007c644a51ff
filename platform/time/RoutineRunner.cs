/*
 * Advances enumerator bodies from the engine's frame and fixed-step passes, and holds calls by
 * method name until their game time comes. Start runs a body up to its first yield at once; Step
 * then turns the yielded object into a wait on the pooled record, and ResumeFixed or ResumeFrame
 * steps the body again when GameClock shows that wait is over. Waits are stamped with the clock's
 * frame and step counts, so those must move on before a pass. A routine that ends or is stopped is
 * only marked dead, and stays in the active list until the Compact that closes a pass.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Linq.Expressions;
using System.Reflection;
using Fretline.Platform.Log;
using Fretline.Platform.Pooling;
using Fretline.Platform.Scenes;

namespace Fretline.Platform.Time;

/// <summary>Runs the timed routines and delayed calls of one engine; records are pooled so yields allocate nothing.</summary>
public sealed class RoutineRunner
{
    private enum WaitKind
    {
        NextFrame,
        Seconds,
        FixedStep,
        Async,
        Background,
    }

    /// <summary>
    /// Kind decides which wait fields have meaning. Owner and Body are cleared when Alive goes
    /// false, so check Alive before reading them.
    /// </summary>
    private sealed class Routine
    {
        public Behaviour? Owner;
        public IEnumerator? Body;
        public WaitKind Kind;
        /// <summary>
        /// Game time for a Seconds wait but host time for a Background one, so a time scale of 0
        /// holds up the first and not the second.
        /// </summary>
        public double Until;
        public int Frame;
        public long FixedStamp;
        public IAsyncWait? Async;
        public bool Alive;
    }

    private readonly record struct DelayedCall(Behaviour Owner, Action<Behaviour> Call, double Due, int Frame);

    /// <summary>
    /// Shared by engines on different threads, hence the lock in Find. A null value records that
    /// the type has no such method, which saves repeating the search.
    /// </summary>
    private static readonly Dictionary<(Type, string), Action<Behaviour>?> Operations = [];

    private readonly GameClock _clock;
    private readonly SlotPool<Routine> _slots = new();
    private readonly List<int> _active = [];
    private readonly List<DelayedCall> _calls = [];
    private readonly List<int> _released = [];
    private bool _needsCompaction;

    internal RoutineRunner(GameClock clock) => _clock = clock;

    /// <summary>Number of routines that have not ended.</summary>
    public int RunningCount
    {
        get
        {
            // Finished routines stay listed until Compact, so the list's length would count too
            // many.
            var n = 0;
            foreach (var slot in _active)
            {
                if (_slots[slot].Alive)
                    n++;
            }
            return n;
        }
    }

    /// <summary>Number of delayed calls still due.</summary>
    public int PendingCallCount => _calls.Count;

    internal RoutineHandle Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.GameObject.IsTemplate || owner.IsRemoved || !owner.GameObject.ActiveInHierarchy)
        {
            EngineLog.Write($"Routine not started: {owner.GetType().Name} on {owner.GameObject.Name} is not active");
            return RoutineHandle.None;
        }
        var slot = _slots.Rent();
        var r = _slots[slot];
        r.Owner = owner;
        r.Body = body;
        r.Alive = true;
        r.Async = null;
        _active.Add(slot);
        // The body may end within its first step, so the handle is taken before it, and the caller
        // can receive a handle whose routine is already over.
        var handle = new RoutineHandle(slot, _slots.GenerationOf(slot));
        Step(r, slot);
        return handle;
    }

    internal void Stop(RoutineHandle handle)
    {
        if (!_slots.IsCurrent(handle.Slot, handle.Generation))
            return;
        var r = _slots[handle.Slot];
        if (r.Alive)
            Finish(r, handle.Slot);
    }

    internal void StopAll(Behaviour owner)
    {
        // Finish leaves the active list untouched, which keeps this enumeration valid.
        foreach (var slot in _active)
        {
            var r = _slots[slot];
            if (r.Alive && r.Owner == owner)
                Finish(r, slot);
        }
    }

    /// <summary>
    /// Matches root itself and all below it by walking the current parents, so call it while the
    /// hierarchy is still attached.
    /// </summary>
    internal void StopAllOf(GameObject root)
    {
        foreach (var slot in _active)
        {
            var r = _slots[slot];
            if (r.Alive && IsUnder(r.Owner!.GameObject, root))
                Finish(r, slot);
        }
    }

    internal void CancelInvokes(Behaviour owner) => _calls.RemoveAll(c => c.Owner == owner);

    internal void CancelInvokesOf(GameObject root)
    {
        // Runs backwards so that a removal shifts only entries already checked.
        for (var i = _calls.Count - 1; i >= 0; i--)
        {
            if (IsUnder(_calls[i].Owner.GameObject, root))
                _calls.RemoveAt(i);
        }
    }

    internal void Invoke(Behaviour owner, string methodName, float delaySeconds)
    {
        // The name is resolved when scheduling, so a wrong one is logged now rather than when the
        // call falls due. Repeated requests add separate entries, and each runs.
        var call = Find(owner.GetType(), methodName);
        if (call == null)
        {
            EngineLog.Write($"Delayed call not scheduled: {owner.GetType().Name} has no operation \"{methodName}\" without arguments");
            return;
        }
        _calls.Add(new DelayedCall(owner, call, _clock.GameTime + delaySeconds, _clock.FrameCount));
    }

    /// <summary>The first background work that a routine waits for and that is still going, with the time on the host's clock, in seconds, when the routine stops waiting for it; false when there is none.</summary>
    /// <remarks>A host whose frames run faster than real time waits for it before a frame, so that what a routine waits for is done in the same number of frames on every run.</remarks>
    public bool TryGetPendingBackgroundWork([NotNullWhen(true)] out IBackgroundWait? work, out double untilHostSeconds)
    {
        foreach (var slot in _active)
        {
            var r = _slots[slot];
            if (r.Alive && r.Kind == WaitKind.Background && r.Async is IBackgroundWait { IsDone: false } pending)
            {
                work = pending;
                untilHostSeconds = r.Until;
                return true;
            }
        }
        work = null;
        untilHostSeconds = 0;
        return false;
    }

    /// <summary>Resumes routines waiting for the fixed step that has just run.</summary>
    internal void ResumeFixed()
    {
        // Routines started by a body during this pass are appended beyond count; they have already
        // had their first step and wait for a later pass.
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var slot = _active[i];
            var r = _slots[slot];
            // A routine that yields when the step count is 7 is stamped 7, so it resumes only once
            // the count is 8.
            if (r.Alive && r.Kind == WaitKind.FixedStep && r.FixedStamp < _clock.FixedStepCount)
                Step(r, slot);
        }
        Compact();
    }

    /// <summary>Resumes routines waiting a frame, seconds or an operation, then runs the delayed calls that are due.</summary>
    internal void ResumeFrame()
    {
        var frame = _clock.FrameCount;
        var now = _clock.GameTime;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var slot = _active[i];
            var r = _slots[slot];
            if (!r.Alive)
                continue;
            // The frame test makes even a wait of 0 seconds last until the next frame. A 0.5 s
            // wait begun at game time 4.0 is due in the first later frame at 4.5 or beyond. Async
            // and Background have no frame test and can resume in the frame they were yielded;
            // FixedStep is left to ResumeFixed.
            var due = r.Kind switch
            {
                WaitKind.NextFrame => r.Frame < frame,
                WaitKind.Seconds => r.Frame < frame && now >= r.Until,
                WaitKind.Async => r.Async!.IsDone,
                WaitKind.Background => r.Async!.IsDone || _clock.HostTime >= r.Until,
                _ => false,
            };
            if (due)
                Step(r, slot);
        }
        Compact();
        RunCalls(frame, now);
    }

    private void RunCalls(int frame, double now)
    {
        // Compacts in place while running what is due. With A, B and C where only B is due and
        // schedules D, A and C move to 0 and 1, D to 2, and the one leftover entry is cut.
        var count = _calls.Count;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var call = _calls[i];
            if (call.Frame < frame && now >= call.Due)
            {
                // Only removal is tested here; an inactive owner still gets its call.
                if (!call.Owner.IsRemoved)
                    Run(call);
                continue;
            }
            _calls[kept++] = call;
        }
        // Calls scheduled by the calls above were appended after the first count entries.
        for (var i = count; i < _calls.Count; i++)
            _calls[kept++] = _calls[i];
        _calls.RemoveRange(kept, _calls.Count - kept);
    }

    /// <summary>
    /// Catching here lets RunCalls go on to the remaining entries and finish its compaction.
    /// </summary>
    private static void Run(DelayedCall call)
    {
        try
        {
            call.Call(call.Owner);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"{call.Owner.GetType().Name} delayed call");
        }
    }

    private void Step(Routine r, int slot)
    {
        var owner = r.Owner!;
        if (owner.IsRemoved || owner.GameObject.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Finish(r, slot);
            return;
        }
        bool more;
        try
        {
            more = r.Body!.MoveNext();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"{owner.GetType().Name} routine");
            more = false;
        }
        // The body may have stopped its own routine, and Finish has then cleared the record;
        // finishing again would release the slot twice.
        if (!r.Alive)
            return;
        if (!more)
        {
            Finish(r, slot);
            return;
        }
        r.Frame = _clock.FrameCount;
        r.Async = null;
        // Null or an unrecognised object, such as a nested enumerator, waits one frame and is not
        // run. Background work yielded directly matches IAsyncWait, so it gets no time limit and
        // TryGetPendingBackgroundWork does not report it.
        switch (r.Body!.Current)
        {
            case WaitForSeconds w:
                r.Kind = WaitKind.Seconds;
                r.Until = _clock.GameTime + w.Seconds;
                break;
            case WaitForFixedUpdate:
                r.Kind = WaitKind.FixedStep;
                r.FixedStamp = _clock.FixedStepCount;
                break;
            case WaitForBackground { Work: { } work } b:
                r.Kind = WaitKind.Background;
                r.Async = work;
                r.Until = _clock.HostTime + b.Seconds;
                break;
            case IAsyncWait a:
                r.Kind = WaitKind.Async;
                r.Async = a;
                break;
            default:
                r.Kind = WaitKind.NextFrame;
                break;
        }
    }

    private void Finish(Routine r, int slot)
    {
        r.Alive = false;
        r.Owner = null;
        r.Body = null;
        r.Async = null;
        _slots.Retire(slot);
        // The slot is reused only after compaction, so the active list never names it twice.
        _released.Add(slot);
        _needsCompaction = true;
    }

    /// <summary>
    /// Keeps the survivors in start order, which is the order they resume in. It must run outside
    /// the resume loops, whose indexes rely on the list not shrinking.
    /// </summary>
    private void Compact()
    {
        if (!_needsCompaction)
            return;
        _needsCompaction = false;
        var kept = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            if (_slots[_active[i]].Alive)
                _active[kept++] = _active[i];
        }
        _active.RemoveRange(kept, _active.Count - kept);
        foreach (var slot in _released)
            _slots.Return(slot);
        _released.Clear();
    }

    private static bool IsUnder(GameObject obj, GameObject root)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject == root)
                return true;
        }
        return false;
    }

    private static Action<Behaviour>? Find(Type type, string name)
    {
        lock (Operations)
        {
            if (Operations.TryGetValue((type, name), out var cached))
                return cached;
            Action<Behaviour>? call = null;
            // Searches from the runtime type towards its bases, one declared level at a time,
            // because reflection on a derived type does not return private methods of its bases.
            // The most derived match wins.
            for (var t = type; t != null && call == null; t = t.BaseType)
            {
                var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (method == null)
                    continue;
                // Compiles a delegate that casts the owner to the declaring type and calls the
                // method, so later calls avoid reflection; a return value is dropped.
                var self = Expression.Parameter(typeof(Behaviour), "self");
                var body = Expression.Call(Expression.Convert(self, t), method);
                call = Expression.Lambda<Action<Behaviour>>(body, self).Compile();
            }
            Operations[(type, name)] = call;
            return call;
        }
    }
}
