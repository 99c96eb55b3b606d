/*
 * Checks how object pools hand out, take back, replace and configure their objects. An object's
 * own active switch is the pool's record of use: switching it off frees the object, and the next
 * take returns the first free one in list order. Further tests cover weighted pools with several
 * templates, the manager that registers pools by name, typed pools, and sizes read from a data
 * file. Log errors are collected for each test, since several failures are reported only there.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

public sealed class PoolTests : IDisposable
{
    readonly List<string> errors = new();

    public PoolTests()
    {
        Runtime.ResetAll();
        Log.ToConsole = false;
        Log.Written += OnLog;
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        Runtime.ResetAll();
    }

    void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Error) errors.Add(message);
    }

    /// <summary>
    /// The factory makes a bare object; the pool gives each copy its name from the template name
    /// and a number.
    /// </summary>
    static Prefab Bill(string name = "Bill") => new(name, () => new GameObject());

    [Fact]
    public void Growing_pool_makes_a_fourth_object_named_with_e_and_a_fixed_pool_runs_dry()
    {
        var growing = new Pool(new PoolSettings("Bills", Bill(), 3, true));
        var fixedPool = new Pool(new PoolSettings("Fixed", Bill("Coin"), 3, false));

        var taken = new List<GameObject?>();
        for (int i = 0; i < 4; i++) taken.Add(growing.GetPooledObject(true));
        for (int i = 0; i < 3; i++) Assert.NotNull(fixedPool.GetPooledObject(true));

        Assert.All(taken, o => Assert.True(o!.ActiveSelf));
        Assert.Equal(4, growing.PooledObjects.Count);
        // Copies made when the pool grows carry an e before the number, while those from the
        // initial fill have the number alone.
        Assert.Matches(@"^Bill e\d+$", taken[3]!.Name);
        Assert.Matches(@"^Bill \d+$", taken[0]!.Name);
        Assert.Null(fixedPool.GetPooledObject(true));
    }

    [Fact]
    public void Switching_an_object_off_returns_it_and_the_first_free_one_is_handed_out_next()
    {
        var pool = new Pool(new PoolSettings("Bills", Bill(), 3, true));
        var a = pool.GetPooledObject(true)!;
        var b = pool.GetPooledObject(true)!;
        var c = pool.GetPooledObject(true)!;

        b.SetActive(false);
        Assert.Same(b, pool.GetPooledObject(true));

        // Switched off in the order c, a but handed out as a, c: the place in the pool's list
        // decides, not which object came back first.
        c.SetActive(false);
        a.SetActive(false);
        Assert.Same(a, pool.GetPooledObject(true));
        Assert.Same(c, pool.GetPooledObject(true));
        Assert.Equal(3, pool.PooledObjects.Count);
    }

    [Fact]
    public void A_take_with_activate_off_is_handed_out_again_until_the_caller_switches_it_on()
    {
        var pool = new Pool(new PoolSettings("Bills", Bill(), 2, false));
        // Without activation the object stays switched off and so still counts as free, which is
        // why the next take returns the same one.
        var first = pool.GetPooledObject(false)!;
        Assert.False(first.ActiveSelf);
        Assert.Same(first, pool.GetPooledObject(false));

        first.SetActive(true);
        Assert.NotSame(first, pool.GetPooledObject(true));
    }

    [Fact]
    public void The_hierarchy_take_hands_out_objects_whose_parent_is_switched_off()
    {
        var shelf = new GameObject("Shelf");
        var pool = new Pool(new PoolSettings("Bills", Bill(), 2, false, shelf.Transform));
        var a = pool.GetPooledObject(true)!;
        var b = pool.GetPooledObject(true)!;
        Assert.Null(pool.GetPooledObject(true));

        // Hiding the shelf leaves both objects' own switches on. The normal take looks at that
        // switch and finds nothing, while the hierarchy take sees them as inactive and hands out
        // the first.
        shelf.SetActive(false);
        Assert.Null(pool.GetPooledObject(true));
        Assert.Same(a, pool.GetHierarchyPooledObject(true));

        shelf.SetActive(true);
        b.SetActive(false);
        Assert.Same(b, pool.GetPooledObject(true));
    }

    [Fact]
    public void An_object_switched_off_under_a_switched_off_parent_is_the_first_free_one_again()
    {
        var pool = new Pool(new PoolSettings("Bills", Bill(), 4, true));
        var taken = new GameObject[4];
        for (int i = 0; i < 4; i++) taken[i] = pool.GetPooledObject(true)!;
        var shelf = new GameObject("Shelf");
        taken[1].Transform.SetParent(shelf.Transform);
        shelf.SetActive(false);
        // takes in between walk past the hidden object while it is still in use
        taken[3].SetActive(false);
        Assert.Same(taken[3], pool.GetPooledObject(true));
        // Object 1 is hidden by its parent but not switched off itself, so no object is free and
        // the pool has to grow.
        var fifth = pool.GetPooledObject(true)!;
        fifth.SetActive(false);

        taken[1].SetActive(false);   // no callback reaches the pool: its parent is already off
        // Object 1 comes before the fifth in the list. A pool that remembered a later starting
        // point for its search would wrongly hand out the fifth first.
        Assert.Same(taken[1], pool.GetPooledObject(true));
        Assert.Same(fifth, pool.GetPooledObject(true));
    }

    [Fact]
    public void A_destroyed_object_is_replaced_by_a_fresh_copy_and_never_handed_out()
    {
        var pool = new Pool(new PoolSettings("Bills", Bill(), 2, false));
        var a = pool.GetPooledObject(true)!;
        a.SetActive(false);
        GameObject.DestroyImmediate(a);

        var next = pool.GetPooledObject(true)!;
        Assert.False(next.IsDestroyed);
        Assert.NotSame(a, next);
        // The copy takes over slot 0 of the destroyed object, so even a pool that may not grow
        // keeps its full size of 2.
        Assert.Same(next, pool.PooledObjects[0]);
        Assert.Equal(2, pool.PooledObjects.Count);
    }

    [Fact]
    public void A_taken_object_is_placed_by_its_settings()
    {
        var parent = new GameObject("Shelf").Transform;
        parent.Position = new Vector3(10, 0, 0);
        var pool = new Pool(new PoolSettings("Bills", Bill(), 1, true));

        var obj = pool.GetPooledObject(new PooledObjectSettings(true, false)
            .SetParrent(parent).SetLocalPosition(new Vector3(0, 1, 0)).SetLocalScale(2f))!;

        Assert.Same(parent, obj.Transform.Parent);
        // The position was set relative to the parent: (10, 0, 0) plus (0, 1, 0).
        Assert.Equal(new Vector3(10, 1, 0), obj.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), obj.Transform.LocalScale);

        // The return has to undo the parenting as well as switch the object off.
        pool.ReturnToPoolEverything(true);
        Assert.False(obj.ActiveSelf);
        Assert.Null(obj.Transform.Parent);
    }

    [Fact]
    public void A_pool_without_a_template_logs_and_hands_out_nothing()
    {
        // The cast tells the compiler which constructor is meant, since a bare null could also
        // stand for the list of weighted templates.
        var pool = new Pool(new PoolSettings("Empty", (Prefab?)null, 3, true));
        Assert.Null(pool.GetPooledObject(true));
        Assert.Contains("[PoolManager] There's no attached prefab at pool: \"Empty\"", errors);
    }

    [Theory]
    [InlineData(new[] { 1, 1, 1 }, 7)]
    [InlineData(new[] { 1, 2, 7 }, 11)]
    [InlineData(new[] { 5, 0, 5 }, 3)]
    [InlineData(new[] { 0, 0, 1 }, 42)]
    public void Weighted_picks_follow_the_weights(int[] weights, int seed)
    {
        // A fixed seed makes the picks the same on each run, so the tolerance below cannot fail by
        // chance from one run to the next.
        Rand.Seed(seed);
        var entries = new List<Pool.MultiPoolPrefab>();
        for (int i = 0; i < weights.Length; i++) entries.Add(new Pool.MultiPoolPrefab(Bill("T" + i), weights[i], false));
        var pool = new Pool(new PoolSettings("Visitors", entries, 1, true));

        const int picks = 6000;
        var counts = new int[weights.Length];
        for (int n = 0; n < picks; n++)
        {
            var obj = pool.GetPooledObject(true)!;
            // Names look like T0 or T2 followed by a number, so the second character gives the
            // template's index. This holds for up to ten templates.
            counts[int.Parse(obj.Name.Substring(1, 1))]++;
            // Frees the object again, so that later picks can reuse it and the pool stays small.
            obj.SetActive(false);
        }

        int total = weights.Sum();
        for (int i = 0; i < weights.Length; i++)
        {
            // With weights 1, 2 and 7, 6000 picks should give 600, 1200 and 4200, each within 3
            // percent of all picks, which is 180.
            double expected = picks * weights[i] / (double)total;
            Assert.InRange(counts[i], expected - picks * 0.03, expected + picks * 0.03);
        }
        Assert.Empty(errors);
    }

    [Fact]
    public void The_same_seed_gives_the_same_picks()
    {
        List<string> Run()
        {
            // Both runs seed again and build new pools, so nothing but the seed can make the two
            // lists agree.
            Rand.Seed(5);
            var entries = new List<Pool.MultiPoolPrefab> { new(Bill("A"), 1, false), new(Bill("B"), 1, false) };
            var pool = new Pool(new PoolSettings("Visitors", entries, 1, true));
            var names = new List<string>();
            for (int i = 0; i < 20; i++) { var o = pool.GetPooledObject(true)!; names.Add(o.Name[..1]); o.SetActive(false); }
            return names;
        }
        Assert.Equal(Run(), Run());
    }

    [Theory]
    [InlineData(new[] { 1, 1, 1 }, new[] { false, false, false }, new[] { 34, 33, 33 })]
    [InlineData(new[] { 40, 1, 1 }, new[] { true, false, false }, new[] { 40, 30, 30 })]
    [InlineData(new[] { 7, 9 }, new[] { true, true }, new[] { 7, 9 })]
    public void Recalculated_weights_share_the_rest_of_100(int[] weights, bool[] locked, int[] expected)
    {
        var entries = new List<Pool.MultiPoolPrefab>();
        for (int i = 0; i < weights.Length; i++) entries.Add(new Pool.MultiPoolPrefab(Bill(), weights[i], locked[i]));
        var pool = new Pool(new PoolSettings("Visitors", entries, 1, true));

        // Locked weights stay, and the others split what is left of 100. With 40 locked, 60 is
        // shared as 30 and 30. Three free entries get 33 each and the first takes the leftover 1.
        // With all entries locked nothing changes, even though 7 + 9 is not 100.
        pool.RecalculateWeights();

        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], pool.MultiPoolPrefabByIndex(i).weight);
    }

    [Fact]
    public void Manager_registers_its_scene_pools_and_refuses_a_taken_name()
    {
        var manager = new GameObject("Pools").AddComponent<PoolManager>();
        manager.poolsList.Add(new Pool(new PoolSettings("Bills", Bill(), 2, true)));
        manager.Initialise();

        Assert.True(PoolManager.PoolExists("Bills"));
        Assert.Equal(2, PoolManager.GetPoolByName("Bills")!.PooledObjects.Count);
        // A taken name logs an error and returns the pool already registered, so the caller still
        // gets a usable pool, though not with the size it asked for.
        var again = PoolManager.AddPool(new PoolSettings("Bills", Bill(), 5, true));
        Assert.Same(PoolManager.GetPoolByName("Bills"), again);
        Assert.Contains("[Pool manager] Adding a new pool failed. Name \"Bills\" already exists.", errors);
    }

    sealed class Marker : Component { }

    [Fact]
    public void Generic_pool_hands_out_the_cached_component()
    {
        var prefab = new Prefab("Text", () => { var g = new GameObject(); g.AddComponent<Marker>(); return g; });
        var pool = new PoolGeneric<Marker>(new PoolSettings("Texts", prefab, 2, true));
        Assert.True(pool.Inited);

        // Three are asked from a pool of two, so it has to grow during the call. The distinct
        // count shows that no component was handed out twice.
        var list = pool.GetPooledComponents(3);
        Assert.Equal(3, list.Count);
        Assert.All(list, m => Assert.True(m.GameObject.ActiveSelf));
        Assert.Equal(3, list.Distinct().Count());
    }

    [Fact]
    public void The_designers_pool_sizes_replace_the_codes()
    {
        // The code asks for one object and no growth, yet 20 and growth are expected, because the
        // data files have an entry for the name Money that overrides both.
        var pool = new Pool(new PoolSettings("Money", Bill(), 1, false));
        pool.Initialize();
        Assert.Equal(20, pool.PooledObjects.Count);
        Assert.True(pool.AutoSizeIncrement);
    }

    [Fact]
    public void A_bad_pool_file_is_reported_and_the_codes_sizes_stay()
    {
        var dir = Path.Combine(Path.GetTempPath(), "halvorn-pool-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "pools.json"), "{\"pools\":[{\"name\":\"Money\",\"size\":-3}]}");
        // The data folder is a static setting that other tests read too, so it is put back in the
        // finally block even when an assertion fails.
        var old = DataFiles.Root;
        DataFiles.Root = dir;
        try
        {
            var pool = new Pool(new PoolSettings("Money", Bill(), 2, false));
            pool.Initialize();
            // The size of -3 is refused, so the 2 given in code remains, and the error names the
            // file, the entry and the field.
            Assert.Equal(2, pool.PooledObjects.Count);
            Assert.Contains(errors, e => e.Contains("data/pools.json: pools[0].size"));
        }
        finally
        {
            DataFiles.Root = old;
            Directory.Delete(dir, true);
        }
    }
}
