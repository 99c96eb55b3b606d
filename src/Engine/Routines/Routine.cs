using System.Collections;

namespace Engine;

/// <summary>
/// A running resumable routine (an iterator) owned by a component. Yield:
/// null (next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
/// <see cref="WaitForEndOfFrame"/>, <see cref="WaitForFixedUpdate"/>, a <see cref="CustomYieldInstruction"/>
/// (WaitUntil, WaitWhile, AsyncOperation), a <see cref="Task"/>, another <see cref="Routine"/>, or a nested IEnumerator.
/// A delayed call (<see cref="Component.InvokeAfter"/>) is a routine without an iterator: it waits as one
/// WaitForSeconds would and then calls back; nobody gets its handle, so it goes back to a pool once done.
/// </summary>
public sealed class Routine
{
    internal enum Wait : byte { NextFrame, Seconds, Realtime, Custom, Task, Other, EndOfFrame, Fixed }

    // the root iterator; nested ones go on a stack made the first time a routine nests
    IEnumerator? root;
    IEnumerator?[]? nested;
    int depth;
    internal Wait wait;
    internal double resumeAt;
    internal int yieldedFrame;
    internal object? waitObject;
    internal int slot = -1;

    // a delayed call: what to call, with what, after how long; armed once its wait is set
    Action<int>? call;
    int callArgument;
    float callDelay;
    bool callArmed;
    internal bool pooled;
    internal bool spare;
    bool stepping;

    public Component Owner { get; private set; }
    public bool IsRunning { get; private set; }

    internal Routine(Component owner, IEnumerator root)
    {
        Owner = owner;
        this.root = root;
        depth = 1;
        IsRunning = true;
    }

    // a finished routine started again by the one who keeps its handle; never one in the middle of its own step
    internal bool TryRestart(Component owner, IEnumerator body)
    {
        if (pooled || IsRunning || stepping || slot >= 0 || Owner != owner) return false;
        root = body;
        depth = 1;
        waitObject = null;
        IsRunning = true;
        return true;
    }

    internal Routine(Component owner)
    {
        Owner = owner;
        pooled = true;
    }

    internal void ArmCall(Component owner, float seconds, Action<int> callback, int argument)
    {
        Owner = owner;
        spare = false;
        call = callback;
        callArgument = argument;
        callDelay = seconds;
        callArmed = false;
        IsRunning = true;
    }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        ClearStack();
        waitObject = null;
        Owner.routines?.Remove(this);
        Routines.Unschedule(this);
        Release();
    }

    void ClearStack()
    {
        root = null;
        if (nested != null) Array.Clear(nested);
        depth = 0;
        call = null;
    }

    // a finished delayed call goes back to the pool, but never while its own callback still runs
    void Release()
    {
        if (pooled && !stepping && !IsRunning) Routines.Recycle(this);
    }

    internal bool IsReady(Routines.Phase phase)
    {
        switch (wait)
        {
            case Wait.NextFrame: return phase == Routines.Phase.Frame && Time.FrameCount > yieldedFrame;
            case Wait.Seconds: return phase == Routines.Phase.Frame && Time.FrameCount > yieldedFrame && Runtime.TimeExact >= resumeAt;
            case Wait.Realtime: return phase == Routines.Phase.Frame && Time.FrameCount > yieldedFrame && Runtime.RealTimeExact >= resumeAt;
            case Wait.Custom: return phase == Routines.Phase.Frame && !((CustomYieldInstruction)waitObject!).KeepWaiting;
            case Wait.Task: return phase == Routines.Phase.Frame && ((Task)waitObject!).IsCompleted;
            case Wait.Other: return phase == Routines.Phase.Frame && !((Routine)waitObject!).IsRunning;
            case Wait.EndOfFrame: return phase == Routines.Phase.EndOfFrame;
            case Wait.Fixed: return phase == Routines.Phase.Fixed;
        }
        return false;
    }

    /// <summary>Advances until the next yield that has to wait. Returns false when finished.</summary>
    internal bool Step()
    {
        waitObject = null;
        if (pooled) return StepCall();
        while (depth > 0)
        {
            var top = depth == 1 ? root! : nested![depth - 2]!;
            bool moved;
            stepping = true;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Runtime.ReportFailure(e, "Routine of " + Owner + " failed");
                return false;
            }
            finally
            {
                stepping = false;
            }
            if (!IsRunning) return false; // stopped from inside
            if (!moved)
            {
                if (--depth == 0) root = null;
                else nested![depth - 1] = null;
                continue;
            }
            var y = top.Current;
            yieldedFrame = Time.FrameCount;
            switch (y)
            {
                case null: wait = Wait.NextFrame; return true;
                case WaitForSeconds s: wait = Wait.Seconds; resumeAt = Runtime.TimeExact + s.Seconds; return true;
                case WaitForSecondsRealtime r: wait = Wait.Realtime; resumeAt = Runtime.RealTimeExact + r.Seconds; return true;
                case CustomYieldInstruction c:
                    if (!c.KeepWaiting) continue;
                    wait = Wait.Custom; waitObject = c; return true;
                case Task t:
                    if (t.IsCompleted) continue;
                    wait = Wait.Task; waitObject = t; return true;
                case Routine other:
                    if (!other.IsRunning) continue;
                    wait = Wait.Other; waitObject = other; return true;
                case IEnumerator nested:
                    Push(nested);
                    continue;
                case WaitForEndOfFrame: wait = Wait.EndOfFrame; return true;
                case WaitForFixedUpdate: wait = Wait.Fixed; return true;
                default: wait = Wait.NextFrame; return true; // any other value: one frame
            }
        }
        return false;
    }

    void Push(IEnumerator inner)
    {
        nested ??= new IEnumerator?[4];
        if (depth - 1 == nested.Length) Array.Resize(ref nested, nested.Length * 2);
        nested[depth - 1] = inner;
        depth++;
    }

    // the delayed call steps as the iterator "yield return new WaitForSeconds(delay); callback(argument);" would
    bool StepCall()
    {
        yieldedFrame = Time.FrameCount;
        if (!callArmed)
        {
            callArmed = true;
            wait = Wait.Seconds;
            resumeAt = Runtime.TimeExact + callDelay;
            return true;
        }
        var callback = call!;
        call = null;
        stepping = true;
        try
        {
            callback(callArgument);
        }
        catch (Exception e)
        {
            Runtime.ReportFailure(e, "Routine of " + Owner + " failed");
        }
        finally
        {
            stepping = false;
        }
        // stopped from inside (its object switched off): nobody else will hand it back
        if (!IsRunning) Release();
        return false;
    }

    internal void Finish()
    {
        IsRunning = false;
        ClearStack();
        Owner.routines?.Remove(this);
        Release();
    }

    internal void Forget() => Owner = null!;
}

/// <summary>The scheduler behind <see cref="Component.StartRoutine"/>.</summary>
public static class Routines
{
    public enum Phase { Frame, Fixed, EndOfFrame }

    static Routine?[] items = new Routine?[256];
    static int count;
    static int holes;
    static int iterating;

    public static int RunningCount => count - holes;

    internal static Routine Start(Component owner, IEnumerator body) => Begin(new Routine(owner, body));

    internal static Routine Start(Component owner, IEnumerator body, Routine? finished) =>
        finished != null && finished.TryRestart(owner, body) ? Begin(finished) : Start(owner, body);

    // finished delayed calls, handed out again
    static readonly List<Routine> spare = new();

    internal static void StartCall(Component owner, float seconds, Action<int> callback, int argument)
    {
        Routine r;
        if (spare.Count > 0) { r = spare[^1]; spare.RemoveAt(spare.Count - 1); }
        else r = new Routine(owner);
        r.ArmCall(owner, seconds, callback, argument);
        Begin(r);
    }

    internal static void Recycle(Routine r)
    {
        if (r.spare) return;
        r.spare = true;
        r.Forget();
        spare.Add(r);
    }

    static Routine Begin(Routine r)
    {
        var owner = r.Owner;
        if (owner.destroyed || !owner.GameObject.activeInHierarchy)
        {
            Log.Warning("Routine could not be started because '" + owner.Name + "' is inactive");
            r.Finish();
            return r;
        }
        (owner.routines ??= new List<Routine>(2)).Add(r);
        if (!r.Step()) { r.Finish(); return r; }
        if (r.IsRunning) Schedule(r);
        return r;
    }

    static void Schedule(Routine r)
    {
        if (count == items.Length)
        {
            if (iterating == 0 && holes * 4 >= count) Compact();
            if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        }
        r.slot = count;
        items[count++] = r;
    }

    internal static void Unschedule(Routine r)
    {
        if (r.slot < 0) return;
        items[r.slot] = null;
        r.slot = -1;
        holes++;
    }

    static void Compact()
    {
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var r = items[i];
            if (r == null) continue;
            r.slot = w;
            items[w++] = r;
        }
        for (int i = w; i < count; i++) items[i] = null;
        count = w;
        holes = 0;
    }

    internal static void Run(Phase phase)
    {
        iterating++;
        int n = count; // routines started during this pass wait for the next one
        for (int i = 0; i < n; i++)
        {
            var r = items[i];
            if (r == null || !r.IsReady(phase)) continue;
            if (!r.Step())
            {
                if (r.IsRunning) { Unschedule(r); r.Finish(); }
            }
        }
        iterating--;
        if (iterating == 0 && holes > 32 && holes * 2 > count) Compact();
    }

    internal static void Clear()
    {
        spare.Clear();
        Array.Clear(items);
        count = 0;
        holes = 0;
    }
}
