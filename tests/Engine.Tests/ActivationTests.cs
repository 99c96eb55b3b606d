/*
 * Checks the order in which components hear their object switch off and on, through one static
 * journal that the helper components write to. Resetting the runtime does not empty that journal,
 * so each test clears it after building its objects and before the switches it examines. The
 * runtime is reset before and after each test so that no objects carry over.
 */
using System.Collections;
using Engine;
using Xunit;

namespace Engine.Tests;

/// <summary>Switching objects on and off: what every component on them sees, whatever their number.</summary>
public sealed class ActivationTests : IDisposable
{
    public ActivationTests() => Runtime.ResetAll();
    public void Dispose() => Runtime.ResetAll();

    static readonly List<string> journal = new();

    sealed class Shelf : Component
    {
        public string Label = "";
        public bool RoutineStillRunning => routine != null && routine.IsRunning;
        Routine? routine;

        protected internal override void OnEnable()
        {
            journal.Add(Label + " on");
            // Started on the first switch-on only; afterwards the field keeps the same routine, so
            // the test can ask whether switching off ended it.
            routine ??= StartRoutine(Tick());
        }

        protected internal override void OnDisable() => journal.Add(Label + " off");

        /// <summary>
        /// Never finishes by itself, so a routine that is no longer running must have been stopped
        /// from outside.
        /// </summary>
        IEnumerator Tick() { while (true) yield return null; }
    }

    // Adds a fresh component while its object is being switched off.
    sealed class Restocker : Component
    {
        protected internal override void OnDisable()
        {
            journal.Add("restocker off");
            // The count limits growth over repeated switch-offs: 1 component becomes 2, then 3,
            // and after that nothing is added.
            if (GameObject.ComponentCount < 3) GameObject.AddComponent(new Shelf { Label = "late" });
        }

        protected internal override void OnEnable() => journal.Add("restocker on");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Every_component_hears_off_then_on_in_order_and_loses_its_routines(int shelves)
    {
        var go = new GameObject("aisle");
        var list = new List<Shelf>();
        for (int i = 0; i < shelves; i++) list.Add(go.AddComponent(new Shelf { Label = "s" + i }));
        Runtime.Step(1f / 60f);
        journal.Clear();

        go.SetActive(false);
        foreach (var s in list) Assert.False(s.RoutineStillRunning);
        go.SetActive(true);

        // Three shelves must give s0 off, s1 off, s2 off, s0 on, s1 on, s2 on: one full pass per
        // switch, in the order they were added.
        var expected = new List<string>();
        for (int i = 0; i < shelves; i++) expected.Add("s" + i + " off");
        for (int i = 0; i < shelves; i++) expected.Add("s" + i + " on");
        Assert.Equal(expected, journal);
    }

    [Fact]
    public void A_component_added_while_its_object_switches_off_waits_for_the_next_switch_on()
    {
        var go = new GameObject("stockroom");
        go.AddComponent<Restocker>();
        journal.Clear();

        go.SetActive(false);
        // The late shelf hears neither on nor off here, because it joined an object that was
        // already going inactive.
        Assert.Equal(new[] { "restocker off" }, journal);

        journal.Clear();
        go.SetActive(true);
        Assert.Equal(new[] { "restocker on", "late on" }, journal);
        Assert.Equal(2, go.ComponentCount);
    }
}
