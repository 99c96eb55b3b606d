using Engine;

namespace Halvorn;

/// <summary>
/// Writes frozen snapshots off the main thread. Writes never overlap: while one runs, later requests
/// wait, and of those only the newest per file is written, so each file ends with the latest state.
/// A pool thread takes a burst of writes and is given back when nothing is left.
/// </summary>
internal static class SaveWriter
{
    static readonly object gate = new();
    static readonly List<KeyValuePair<string, IBinaryRecord>> waiting = new();
    static bool running;
    static int started, finished, failed;
    // a failed write of a file the game writes again (the save): the next save goes ahead even when nothing changed
    static bool retryWanted;
    // only the one draining thread touches it; kept so big saves do not churn the large-object heap
    static readonly MemoryStream buffer = new(64 * 1024);

    /// <summary>Writes handed to the writer (superseded waiting ones included).</summary>
    public static int Started { get { lock (gate) return started; } }
    /// <summary>Files actually written.</summary>
    public static int Finished { get { lock (gate) return finished; } }
    public static int Failed { get { lock (gate) return failed; } }
    public static bool IsBusy { get { lock (gate) return running; } }

    public static void Enqueue(string absolutePath, IBinaryRecord snapshot)
    {
        lock (gate)
        {
            started++;
            int i = -1;
            for (int k = 0; k < waiting.Count; k++) if (waiting[k].Key == absolutePath) { i = k; break; }
            if (i >= 0) waiting[i] = new KeyValuePair<string, IBinaryRecord>(absolutePath, snapshot);
            else waiting.Add(new KeyValuePair<string, IBinaryRecord>(absolutePath, snapshot));
            if (running) return;
            running = true;
        }
        // a pool thread: starting a fresh thread costs the main thread a good part of a millisecond
        ThreadPool.UnsafeQueueUserWorkItem(static _ => Drain(), null);
    }

    static void Drain()
    {
        while (true)
        {
            KeyValuePair<string, IBinaryRecord> job;
            lock (gate)
            {
                if (waiting.Count == 0)
                {
                    running = false;
                    Monitor.PulseAll(gate);
                    return;
                }
                job = waiting[0];
                waiting.RemoveAt(0);
            }
            bool ok;
            try
            {
                ok = Serializer.BinarySerializeToPath(job.Value, job.Key, buffer);
            }
            catch (Exception e)
            {
                Log.Exception(e, "[Save Controller]: Writing \"" + job.Key + "\" failed");
                ok = false;
            }
            lock (gate)
            {
                if (ok) finished++;
                else
                {
                    failed++;
                    // a newer snapshot of the same file is already waiting and will try again by itself
                    bool newerWaits = false;
                    for (int k = 0; k < waiting.Count; k++) if (waiting[k].Key == job.Key) newerWaits = true;
                    if (!newerWaits) retryWanted = true;
                }
            }
        }
    }

    /// <summary>True once after a write failed: the caller writes again at its next chance.</summary>
    public static bool TakeRetry()
    {
        lock (gate)
        {
            bool retry = retryWanted;
            retryWanted = false;
            return retry;
        }
    }

    /// <summary>Blocks until every handed-over write is on disk; false when the time ran out.</summary>
    public static bool WaitIdle(int timeoutMs)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        lock (gate)
        {
            while (running)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(gate, (int)left);
            }
            return true;
        }
    }

    internal static void ResetCounts()
    {
        lock (gate) { started = finished = failed = 0; retryWanted = false; }
    }
}
