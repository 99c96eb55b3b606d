/*
 * Checks the basic engine loop by stepping Runtime directly: lifecycle order, prefab creation,
 * timed routines and transforms. Small components record what was called, and when, and the tests
 * compare this after a known number of steps. The runtime is static, so it is reset before and
 * after each test.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class CoreLoopTests : IDisposable
{
    public CoreLoopTests() => Runtime.ResetAll();
    public void Dispose() => Runtime.ResetAll();

    /// <summary>
    /// Notes the bare method names in call order, one list per instance.
    /// </summary>
    sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Lifecycle_runs_in_documented_order()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // A step of 0.02 s is exactly one fixed step, so FixedUpdate appears once, ahead of
        // Update.
        Runtime.Step(0.02f);
        go.SetActive(false);
        go.SetActive(true);
        // No frame is running, so the object is destroyed within this call and the checks need no
        // further step.
        GameObject.Destroy(go);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnEnable", "OnDisable", "OnDestroy" }, r.Calls);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Prefab_awakens_after_builder_finished()
    {
        string? seen = null;
        var prefab = new Prefab("p", () =>
        {
            var root = new GameObject("p");
            // The probe is attached before the child exists. If Awake ran here, GetChild(0) would
            // find nothing; it must wait until the builder has returned.
            var probe = root.AddComponent(new Probe(() => seen = root.Transform.GetChild(0).Name));
            _ = new GameObject("child", root.Transform);
            return root;
        });
        var copy = prefab.Instantiate(new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Equal("child", seen);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
    }

    sealed class Probe : Component
    {
        readonly Action onAwake;
        public Probe(Action onAwake) { this.onAwake = onAwake; }
        protected internal override void Awake() => onAwake();
    }

    sealed class Waiter : Component
    {
        public int Resumed;
        /// <summary>
        /// Stores the frame number on resuming; 0 means that the routine is still waiting.
        /// </summary>
        public IEnumerator WaitOneSecond() { yield return new WaitForSeconds(1f); Resumed = Time.FrameCount; }
    }

    [Fact]
    public void Routine_resumes_first_frame_at_or_after_its_time_and_stops_on_deactivate()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartRoutine(w.WaitOneSecond());
        // 59 frames are 0.983 s, just under the wait of one second.
        for (int i = 0; i < 59; i++) Runtime.Step(1f / 60f);
        Assert.Equal(0, w.Resumed);
        Runtime.Step(1f / 60f);
        // The second step allows for rounding: if 60 summed frames fall just short of 1 s, the
        // routine resumes in frame 61.
        Runtime.Step(1f / 60f);
        Assert.InRange(w.Resumed, 60, 61);

        var w2 = new GameObject("w2").AddComponent<Waiter>();
        var handle = w2.StartRoutine(w2.WaitOneSecond());
        // Deactivating stops the routine at once, without a step in between.
        w2.GameObject.SetActive(false);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Transform_keeps_world_pose_when_reparented_and_round_trips_euler()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = new GameObject("child");
        child.Transform.Position = new Vector3(10, 0, 5);
        // World position is kept and the local one worked out anew: 5 ahead of a parent turned by
        // 90 degrees becomes (-5, 0, 0) in its axes.
        child.Transform.SetParent(parent.Transform);
        Assert.Equal(10f, child.Transform.Position.X, 3);
        Assert.Equal(5f, child.Transform.Position.Z, 3);
        // yaw 90 turns forward (+Z) to right (+X)
        Assert.Equal(1f, parent.Transform.Forward.X, 4);
        // The yaw of 200 must come back as 200 and not as the equal turn of -160.
        var e = new Vector3(30, 200, 10);
        var back = MathUtil.ToEuler(MathUtil.FromEuler(e));
        Assert.Equal(e.X, back.X, 2); Assert.Equal(e.Y, back.Y, 2); Assert.Equal(e.Z, back.Z, 2);
    }
}
