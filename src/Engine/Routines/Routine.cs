using System.Collections;

namespace Engine;

/// <summary>
/// A running resumable routine (an iterator) owned by a component. Yield:
/// null (next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
/// <see cref="WaitForEndOfFrame"/>, <see cref="WaitForFixedUpdate"/>, a <see cref="CustomYieldInstruction"/>
/// (WaitUntil, WaitWhile, AsyncOperation), a <see cref="Task"/>, another <see cref="Routine"/>, or a nested IEnumerator.
/// </summary>
public sealed class Routine
{
    internal enum Wait : byte { NextFrame, Seconds, Realtime, Custom, Task, Other, EndOfFrame, Fixed }

    readonly IEnumerator[] stackBuffer = new IEnumerator[4];
    IEnumerator[] stack;
    int depth;
    internal Wait wait;
    internal double resumeAt;
    internal int yieldedFrame;
    internal object? waitObject;
    internal int slot = -1;

    public Component Owner { get; }
    public bool IsRunning { get; private set; }

    internal Routine(Component owner, IEnumerator root)
    {
        Owner = owner;
        stack = stackBuffer;
        stack[0] = root;
        depth = 1;
        IsRunning = true;
    }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        for (int i = 0; i < depth; i++) stack[i] = null!;
        depth = 0;
        waitObject = null;
        Owner.routines?.Remove(this);
        Routines.Unschedule(this);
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
        while (depth > 0)
        {
            var top = stack[depth - 1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Runtime.ReportFailure(e, "Routine of " + Owner + " failed");
                return false;
            }
            if (!IsRunning) return false; // stopped from inside
            if (!moved)
            {
                stack[--depth] = null!;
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

    void Push(IEnumerator nested)
    {
        if (depth == stack.Length) Array.Resize(ref stack, stack.Length * 2);
        stack[depth++] = nested;
    }

    internal void Finish()
    {
        IsRunning = false;
        depth = 0;
        Owner.routines?.Remove(this);
    }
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

    internal static Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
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
        Array.Clear(items);
        count = 0;
        holes = 0;
    }
}
