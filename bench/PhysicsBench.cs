/*
 * Scatters trigger boxes and moving capsules over a flat square, then times Runtime.Step alone
 * while the capsules cross the boxes. In each round Move writes new positions and one Step lets
 * physics find the contacts, which end up in the static counts of Counter. Times and allocated
 * bytes are kept only after 1500 warm-up rounds.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>300 walking characters among 500 trigger areas on a 120 x 120 level: one physics step each frame.</summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "Physics triggers (300 characters x 500 triggers)";

    sealed class Counter : Component
    {
        /// <summary>
        /// Static, so all 500 triggers add to the same totals. They are not reset after the
        /// warm-up, so the printed counts cover those steps too.
        /// </summary>
        public static int Enters, Exits, Stays;
        protected override void OnTriggerEnter(Collider other) => Enters++;
        protected override void OnTriggerStay(Collider other) => Stays++;
        protected override void OnTriggerExit(Collider other) => Exits++;
    }

    public void Run()
    {
        Rand.Seed(11);
        for (int i = 0; i < 500; i++)
        {
            var t = new GameObject("Trigger " + i);
            t.Transform.Position = new Vector3(Rand.Range(-60f, 60f), 0f, Rand.Range(-60f, 60f));
            var box = t.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(Rand.Range(1.5f, 4f), 1f, Rand.Range(1.5f, 4f));
            // Boxes reach from y = 0 to 1 and walkers from 0 to 1.8, so they overlap in height
            // everywhere and only X and Z decide contact.
            box.Center = new Vector3(0, 0.5f, 0);
            t.AddComponent<Counter>();
        }
        var walkers = new Transform[300];
        var dirs = new Vector3[300];
        for (int i = 0; i < walkers.Length; i++)
        {
            var w = new GameObject("Walker " + i);
            w.Transform.Position = new Vector3(Rand.Range(-60f, 60f), 0f, Rand.Range(-60f, 60f));
            var cap = w.AddComponent<CapsuleCollider>();
            cap.Radius = 0.4f; cap.Height = 1.8f; cap.Center = new Vector3(0, 0.9f, 0);
            w.AddComponent<Rigidbody>();
            walkers[i] = w.Transform;
            var d = Rand.InsideUnitCircle();
            // The 0.01 keeps a draw of (0, 0) from being normalized into NaN.
            dirs[i] = Vector3.Normalize(new Vector3(d.X + 0.01f, 0, d.Y));
        }
        float dt = Time.FixedDeltaTime;
        void Move()
        {
            for (int i = 0; i < walkers.Length; i++)
            {
                var p = walkers[i].Position + dirs[i] * 4f * dt;
                // A walker that crosses the edge is still placed there and returns on the next
                // step: with a stride of 0.08 along X, 59.95 goes to 60.03 and then back to about
                // 59.95.
                if (p.X < -60 || p.X > 60) dirs[i].X = -dirs[i].X;
                if (p.Z < -60 || p.Z > 60) dirs[i].Z = -dirs[i].Z;
                walkers[i].Position = p;
            }
        }
        for (int i = 0; i < 1500; i++) { Move(); Runtime.Step(dt); }

        const int steps = 2000;
        var times = new double[steps];
        long allocated = 0;
        for (int s = 0; s < steps; s++)
        {
            Move();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Runtime.Step(dt); // exactly one physics step; nothing else in the scene updates
            long t1 = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            times[s] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
        }
        // Sorted so that index 1000 of 2000 gives the median and index 1980 the p99.
        Array.Sort(times);
        double mean = times.Average();
        Console.WriteLine($"  colliders {Physics.ColliderCount}, pairs in contact now {Physics.ContactCount}; enters {Counter.Enters}, exits {Counter.Exits}, stays {Counter.Stays}");
        Console.WriteLine($"  physics step: mean {mean:F4} ms, median {times[steps / 2]:F4} ms, p99 {times[steps * 99 / 100]:F4} ms (target <= 0.3 ms)");
        Console.WriteLine($"  allocated over {steps} steps: {allocated} bytes ({allocated / (double)steps:F1} per step, target 0)");
    }
}
