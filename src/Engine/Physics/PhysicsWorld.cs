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
/// Broad phase: moving bodies are sorted along X and swept against each other (they barely move
/// between steps, so the insertion sort stays close to linear); static colliders sit in a hashed
/// grid that is rebuilt only when one of them moves, appears or goes away, and each body looks only
/// at the cells it covers. Nothing is allocated per step once the arrays have grown.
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

    struct SweepBox
    {
        public float MinX, MaxX, MinY, MaxY, MinZ, MaxZ;
        public int Flags;
    }

    static readonly System system = new();
    static SweepBox[] boxes = new SweepBox[256];
    static Collider[] dyn = new Collider[256];
    static int dynCount;
    static readonly int[] gridHead = new int[GridBuckets];
    static Collider[] gridItem = new Collider[1024];
    static int[] gridNext = new int[1024];
    static int gridCount;
    static Collider[] bigStatics = new Collider[16];
    static int bigCount;
    static bool staticDirty = true;
    static int queryStamp;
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
        for (int i = 0; i < dynCount; i++) { dyn[i].inDynamic = false; dyn[i].dynIndex = -1; }
        Array.Clear(dyn); dynCount = 0;
        Array.Clear(gridItem); Array.Clear(bigStatics); gridCount = 0; bigCount = 0; staticDirty = true;
        Array.Fill(gridHead, -1);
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
        c.inDynamic = false;
        if (c.dynamicBody) SetDynamic(c, true);
        else staticDirty = true;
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
        if (c.inDynamic) SetDynamic(c, false);
        else staticDirty = true;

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
        Rigidbody? rb = null;
        bool agent = false;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var o = t.GameObject;
            var r = o.GetComponent<Rigidbody>();
            bool a = o.GetComponent<NavMeshAgent>() != null;
            if (body == null && (r != null || a)) { body = o; rb = r; }
            if (a) { agent = true; break; }
        }
        c.dynamicBody = body != null;
        c.bodyObject = body != null && body != go ? body : null;
        c.rigidbody = rb;
        c.hasAgent = agent;
    }

    /// <summary>Refreshes the world shape when the transform or the collider changed; true when it did.</summary>
    internal static bool UpdateShape(Collider c)
    {
        var t = c.Transform;
        int v = t.Version;
        if (!c.shapeDirty && v == c.transformVersion) return false;
        c.ComputeWorld(t);
        c.transformVersion = t.Version;
        c.shapeDirty = false;
        return true;
    }

    internal static int LiveCount => sapCount;
    internal static Collider LiveAt(int i) => sap[i];

    /// <summary>Brings every collider's world shape up to date (queries call it before they look).</summary>
    internal static void SyncAll()
    {
        for (int i = 0; i < sapCount; i++) { UpdateShape(sap[i]); RefreshBody(sap[i]); }
    }

    // ---- the step ----

    static void Step()
    {
        int n = sapCount;
        for (int i = 0; i < n; i++)
        {
            var c = sap[i];
            bool moved = UpdateShape(c);
            RefreshBody(c);
            if (c.dynamicBody != c.inDynamic) { SetDynamic(c, c.dynamicBody); staticDirty = true; }
            else if (moved && !c.dynamicBody) staticDirty = true;
        }
        if (staticDirty) RebuildStaticGrid();

        // moving bodies: sort-and-sweep among themselves, nearly sorted from the last step
        int dn = dynCount;
        if (boxes.Length < dyn.Length) boxes = new SweepBox[dyn.Length];
        for (int i = 0; i < dn; i++)
        {
            var c = dyn[i];
            ref readonly var b = ref c.wBounds;
            boxes[i] = new SweepBox
            {
                MinX = b.Min.X, MaxX = b.Max.X, MinY = b.Min.Y, MaxY = b.Max.Y, MinZ = b.Min.Z, MaxZ = b.Max.Z,
                Flags = c.IsTrigger ? 1 : 0,
            };
        }
        for (int i = 1; i < dn; i++)
        {
            var c = dyn[i];
            var box = boxes[i];
            float key = box.MinX;
            int j = i - 1;
            while (j >= 0 && boxes[j].MinX > key) { dyn[j + 1] = dyn[j]; boxes[j + 1] = boxes[j]; j--; }
            dyn[j + 1] = c;
            boxes[j + 1] = box;
        }
        for (int i = 0; i < dn; i++) dyn[i].dynIndex = i;

        newCount = 0;
        for (int i = 0; i < dn; i++)
        {
            ref readonly var ab = ref boxes[i];
            float maxX = ab.MaxX;
            var a = dyn[i];
            var aBody = a.bodyObject ?? a.GameObject;
            for (int j = i + 1; j < dn; j++)
            {
                ref readonly var bb = ref boxes[j];
                if (bb.MinX > maxX) break;
                if ((ab.Flags | bb.Flags) == 0) continue;
                if (bb.MinZ > ab.MaxZ || bb.MaxZ < ab.MinZ || bb.MinY > ab.MaxY || bb.MaxY < ab.MinY) continue;
                var b = dyn[j];
                if ((b.bodyObject ?? b.GameObject) == aBody) continue;
                if (!Narrow.Overlap(a, b)) continue;
                AddNew(a, b);
            }
            // against the static colliders in the cells this body covers
            queryStamp++;
            int cx0 = CellCoord(ab.MinX), cx1 = CellCoord(ab.MaxX), cz0 = CellCoord(ab.MinZ), cz1 = CellCoord(ab.MaxZ);
            for (int cz = cz0; cz <= cz1; cz++)
                for (int cx = cx0; cx <= cx1; cx++)
                    for (int e = gridHead[GridBucket(cx, cz)]; e >= 0; e = gridNext[e])
                        TestStatic(a, ab, aBody, gridItem[e]);
            for (int k = 0; k < bigCount; k++) TestStatic(a, ab, aBody, bigStatics[k]);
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

    static void TestStatic(Collider a, in SweepBox ab, GameObject aBody, Collider s)
    {
        if (s.queryStamp == queryStamp) return;
        s.queryStamp = queryStamp;
        if (ab.Flags == 0 && !s.IsTrigger) return;
        ref readonly var bb = ref s.wBounds;
        if (bb.Min.X > ab.MaxX || bb.Max.X < ab.MinX || bb.Min.Z > ab.MaxZ || bb.Max.Z < ab.MinZ || bb.Min.Y > ab.MaxY || bb.Max.Y < ab.MinY) return;
        if ((s.bodyObject ?? s.GameObject) == aBody) return;
        if (!Narrow.Overlap(a, s)) return;
        AddNew(a, s);
    }

    const float GridCell = 4f;
    const int GridBuckets = 4096;
    const int BigCells = 64; // statics covering more cells than this are tested against every body

    static int CellCoord(float v) => (int)MathF.Floor(v * (1f / GridCell));
    static int GridBucket(int x, int z) => (int)(((uint)(x * 73856093) ^ (uint)(z * 19349663)) & (GridBuckets - 1));

    static void RebuildStaticGrid()
    {
        staticDirty = false;
        Array.Fill(gridHead, -1);
        gridCount = 0;
        bigCount = 0;
        for (int i = 0; i < sapCount; i++)
        {
            var c = sap[i];
            if (c.dynamicBody) continue;
            ref readonly var b = ref c.wBounds;
            int cx0 = CellCoord(b.Min.X), cx1 = CellCoord(b.Max.X), cz0 = CellCoord(b.Min.Z), cz1 = CellCoord(b.Max.Z);
            long cells = (long)(cx1 - cx0 + 1) * (cz1 - cz0 + 1);
            if (cells > BigCells || cells <= 0)
            {
                if (bigCount == bigStatics.Length) Array.Resize(ref bigStatics, bigCount * 2);
                bigStatics[bigCount++] = c;
                continue;
            }
            for (int cz = cz0; cz <= cz1; cz++)
                for (int cx = cx0; cx <= cx1; cx++)
                {
                    if (gridCount == gridItem.Length) { Array.Resize(ref gridItem, gridCount * 2); Array.Resize(ref gridNext, gridCount * 2); }
                    int bucket = GridBucket(cx, cz);
                    gridItem[gridCount] = c;
                    gridNext[gridCount] = gridHead[bucket];
                    gridHead[bucket] = gridCount++;
                }
        }
        // drop references to colliders that are gone
        Array.Clear(gridItem, gridCount, gridItem.Length - gridCount);
        Array.Clear(bigStatics, bigCount, bigStatics.Length - bigCount);
    }

    static void SetDynamic(Collider c, bool dynamic)
    {
        if (dynamic == c.inDynamic) return;
        if (dynamic)
        {
            if (dynCount == dyn.Length) Array.Resize(ref dyn, dyn.Length * 2);
            c.dynIndex = dynCount;
            dyn[dynCount++] = c;
            c.inDynamic = true;
        }
        else
        {
            // keep the order: the sweep relies on it staying nearly sorted
            int w = 0;
            for (int i = 0; i < dynCount; i++) if (dyn[i] != c) { dyn[i].dynIndex = w; dyn[w++] = dyn[i]; }
            if (w < dynCount) dyn[--dynCount] = null!;
            c.inDynamic = false;
            c.dynIndex = -1;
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
