using System.Numerics;

namespace Engine;

/// <summary>
/// Keeps every live collider and delivers trigger contacts once per physics step.
///
/// Contact rule: a pair of overlapping colliders reports when at least one of them is a trigger
/// and at least one of them belongs to a moving body, that is its object or a parent carries a
/// <see cref="Rigidbody"/> or a <see cref="NavMeshAgent"/> (enabled or not: a visitor that parks its
/// agent still stands in the queue's trigger). Two static triggers never report each other, and
/// colliders of the same body never report each other. Enter, Stay and Exit go to every live
/// component of both objects (and of the body's object when the collider sits on a child of it).
/// When a collider is disabled, its object deactivated or destroyed while inside, Exit is delivered
/// at once; the components of the object that is going away still hear that last Exit.
///
/// Broad phase: sort-and-sweep along X. Colliders barely move between steps, so the insertion
/// sort stays close to linear; nothing is allocated per step once the arrays have grown.
/// </summary>
internal static class PhysicsWorld
{
    struct Pair
    {
        public Collider A, B;
        public int SerialA, SerialB;
        public bool Entered, Dead;
    }

    sealed class System : IRuntimeSystem
    {
        public int Order => -100;
        public void FixedStep() => Step();
        public void Update() { }
        public void LateUpdate() { }
        public void Reset() => Clear();
    }

    static readonly System system = new();
    static Collider?[] bySlot = new Collider?[256];
    static int[] freeSlots = new int[256];
    static int freeCount, slotHigh;
    static Collider[] sap = new Collider[256];
    static int sapCount;

    static long[] curKeys = new long[256], newKeys = new long[256];
    static Pair[] curPairs = new Pair[256], newPairs = new Pair[256];
    static int curCount, newCount;
    static Pair[] exits = new Pair[64];

    static int bodiesVersion;
    static int serialCounter;

    public static int ColliderCount => sapCount;
    public static int PairCount => curCount;

    static PhysicsWorld()
    {
        // forget everything before the objects are torn down, so no contact callback runs during a reset
        Runtime.Resetting += Clear;
    }

    internal static void BodiesChanged() => bodiesVersion++;

    static void EnsureSystem()
    {
        if (Runtime.GetSystem<System>() == null) Runtime.AddSystem(system);
    }

    static void Clear()
    {
        for (int i = 0; i < sapCount; i++) { sap[i].registered = false; sap[i].slot = -1; }
        Array.Clear(bySlot); Array.Clear(sap); Array.Clear(curPairs); Array.Clear(newPairs); Array.Clear(exits);
        freeCount = 0; slotHigh = 0; sapCount = 0; curCount = 0; newCount = 0;
    }

    // ---- registry ----

    internal static void Register(Collider c)
    {
        if (c.registered) return;
        EnsureSystem();
        int slot;
        if (freeCount > 0) slot = freeSlots[--freeCount];
        else
        {
            slot = slotHigh++;
            if (slot >= bySlot.Length) Array.Resize(ref bySlot, bySlot.Length * 2);
        }
        bySlot[slot] = c;
        c.slot = slot;
        c.serial = ++serialCounter;
        c.registered = true;
        c.shapeDirty = true;
        c.bodiesVersionSeen = -1;
        if (sapCount == sap.Length) Array.Resize(ref sap, sap.Length * 2);
        sap[sapCount++] = c;
        UpdateShape(c);
        RefreshBody(c);
    }

    internal static void Unregister(Collider c)
    {
        if (!c.registered) return;
        c.registered = false;
        int slot = c.slot;
        bySlot[slot] = null;
        if (freeCount == freeSlots.Length) Array.Resize(ref freeSlots, freeSlots.Length * 2);
        freeSlots[freeCount++] = slot;
        c.slot = -1;
        int w = 0;
        for (int i = 0; i < sapCount; i++) if (sap[i] != c) sap[w++] = sap[i];
        if (w < sapCount) sap[--sapCount] = null!;
        sapCount = w;

        // leave every trigger it is in, right now
        for (int i = 0; i < curCount; i++)
        {
            ref var p = ref curPairs[i];
            if (p.Dead || (p.A != c && p.B != c)) continue;
            p.Dead = true;
            if (!p.Entered) continue;
            var a = p.A; var b = p.B;
            DeliverPair(a, b, 2, a == c, b == c);
        }
    }

    internal static void RefreshBody(Collider c)
    {
        if (c.bodiesVersionSeen == bodiesVersion) return;
        c.bodiesVersionSeen = bodiesVersion;
        var go = c.GameObject;
        GameObject? body = null;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var o = t.GameObject;
            if (o.GetComponent<Rigidbody>() != null || o.GetComponent<NavMeshAgent>() != null) { body = o; break; }
        }
        c.dynamicBody = body != null;
        c.bodyObject = body != null && body != go ? body : null;
    }

    internal static void UpdateShape(Collider c)
    {
        var t = c.Transform;
        int v = t.Version;
        if (!c.shapeDirty && v == c.transformVersion) return;
        c.ComputeWorld(t);
        c.transformVersion = t.Version;
        c.shapeDirty = false;
    }

    internal static int LiveCount => sapCount;
    internal static Collider LiveAt(int i) => sap[i];

    /// <summary>Brings every collider's world shape up to date (queries call it before they look).</summary>
    internal static void SyncAll()
    {
        for (int i = 0; i < sapCount; i++) UpdateShape(sap[i]);
    }

    // ---- the step ----

    static void Step()
    {
        int n = sapCount;
        for (int i = 0; i < n; i++)
        {
            var c = sap[i];
            UpdateShape(c);
            RefreshBody(c);
        }
        // insertion sort by min X; nearly sorted from the last step
        for (int i = 1; i < n; i++)
        {
            var c = sap[i];
            float key = c.wBounds.Min.X;
            int j = i - 1;
            while (j >= 0 && sap[j].wBounds.Min.X > key) { sap[j + 1] = sap[j]; j--; }
            sap[j + 1] = c;
        }

        newCount = 0;
        for (int i = 0; i < n; i++)
        {
            var a = sap[i];
            var ab = a.wBounds;
            float maxX = ab.Max.X;
            var aBody = a.bodyObject ?? a.GameObject;
            for (int j = i + 1; j < n; j++)
            {
                var b = sap[j];
                ref readonly var bb = ref b.wBounds;
                if (bb.Min.X > maxX) break;
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (!a.dynamicBody && !b.dynamicBody) continue;
                if (bb.Min.Z > ab.Max.Z || bb.Max.Z < ab.Min.Z || bb.Min.Y > ab.Max.Y || bb.Max.Y < ab.Min.Y) continue;
                if ((b.bodyObject ?? b.GameObject) == aBody) continue;
                if (!Narrow.Overlap(a, b)) continue;
                AddNew(a, b);
            }
        }
        if (newCount > 1) Array.Sort(newKeys, newPairs, 0, newCount);

        // compare with the last step's pairs: both lists are sorted by key
        int exitCount = 0;
        int oi = 0, ni = 0;
        while (oi < curCount || ni < newCount)
        {
            if (ni >= newCount || (oi < curCount && curKeys[oi] < newKeys[ni]))
            {
                ref var old = ref curPairs[oi];
                if (old.Entered && !old.Dead)
                {
                    if (exitCount == exits.Length) Array.Resize(ref exits, exits.Length * 2);
                    exits[exitCount++] = old;
                }
                oi++;
            }
            else if (oi >= curCount || newKeys[ni] < curKeys[oi])
            {
                ni++;
            }
            else
            {
                ref var old = ref curPairs[oi];
                ref var nw = ref newPairs[ni];
                if (!old.Dead && old.SerialA == nw.SerialA && old.SerialB == nw.SerialB) nw.Entered = old.Entered;
                else if (old.Entered && !old.Dead)
                {
                    if (exitCount == exits.Length) Array.Resize(ref exits, exits.Length * 2);
                    exits[exitCount++] = old;
                }
                oi++; ni++;
            }
        }
        (curKeys, newKeys) = (newKeys, curKeys);
        (curPairs, newPairs) = (newPairs, curPairs);
        Array.Clear(newPairs, 0, curCount); // drop references held by the old list
        curCount = newCount;
        newCount = 0;

        for (int i = 0; i < exitCount; i++)
        {
            var e = exits[i];
            exits[i] = default;
            DeliverPair(e.A, e.B, 2, false, false);
        }
        // callbacks may disable colliders (marking pairs dead) or enable new ones (joining next step)
        int count = curCount;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref curPairs[i];
            if (p.Dead) continue;
            if (!p.Entered)
            {
                p.Entered = true;
                DeliverPair(p.A, p.B, 0, false, false);
            }
            else DeliverPair(p.A, p.B, 1, false, false);
        }
    }

    static void AddNew(Collider a, Collider b)
    {
        if (a.slot > b.slot) (a, b) = (b, a);
        if (newCount == newKeys.Length)
        {
            Array.Resize(ref newKeys, newKeys.Length * 2);
            Array.Resize(ref newPairs, newPairs.Length * 2);
            Array.Resize(ref curKeys, newKeys.Length);
            Array.Resize(ref curPairs, newPairs.Length);
        }
        newKeys[newCount] = ((long)a.slot << 32) | (uint)b.slot;
        newPairs[newCount] = new Pair { A = a, B = b, SerialA = a.serial, SerialB = b.serial };
        newCount++;
    }

    // kind: 0 enter, 1 stay, 2 exit
    static void DeliverPair(Collider a, Collider b, int kind, bool aLeaving, bool bLeaving)
    {
        DeliverTo(a.GameObject, b, kind, aLeaving);
        if (a.bodyObject != null) DeliverTo(a.bodyObject, b, kind, aLeaving);
        DeliverTo(b.GameObject, a, kind, bLeaving);
        if (b.bodyObject != null) DeliverTo(b.bodyObject, a, kind, bLeaving);
    }

    static void DeliverTo(GameObject go, Collider other, int kind, bool leaving)
    {
        if (go.destroyed) return;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            bool hear = comp.live || (leaving && comp.Enabled && comp.awoken && !comp.destroyed && !go.activeInHierarchy);
            if (!hear) continue;
            try
            {
                if (kind == 0) comp.OnTriggerEnter(other);
                else if (kind == 1) comp.OnTriggerStay(other);
                else comp.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                Log.Exception(e, comp.GetType().Name + " on '" + comp.Name + "' failed in " +
                    (kind == 0 ? "OnTriggerEnter" : kind == 1 ? "OnTriggerStay" : "OnTriggerExit"));
            }
        }
    }
}
