/*
 * Builds a shape figure whose parts, child names and animator parameters match what AnimatorSystem
 * looks for, then drives it with a small component. AddWalker assembles the objects and hands
 * their references to Walker. Each Update, Walker sets the "Run" flag and the hands layer weight
 * on the Animator, and AnimatorSystem turns those into bobbing and arm poses. Step events come
 * back from the Animator to place and play the dust.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A shape mannequin for the engine demo: it walks a circle and stands still in turn, bobbing and
/// kicking up dust at each step while it runs, and every other lap carries a box with the hands pose.
/// </summary>
public static class AnimatorDemo
{
    sealed class Walker : Component
    {
        public Vector3 Center;
        public float Radius = 1.2f;
        public Animator? Anim;
        public ParticleSystem? Dust;
        public Transform? LeftFoot, RightFoot;
        public GameObject? Box;
        float angle, clock;
        /// <summary>
        /// Runs 0 to 3: run, stand, run carrying, stand carrying.
        /// </summary>
        int phase;
        int hands = -1;

        protected internal override void Start()
        {
            hands = Anim!.GetLayerIndex(AnimatorSystem.HandsLayer);
            // The lambdas read the foot fields when a step fires, not when they are registered
            // here.
            Anim.AddStepEvents("Run", 0.28f, () => Step(LeftFoot), () => Step(RightFoot));
        }

        void Step(Transform? foot)
        {
            if (Dust == null || foot == null) return;
            // One particle system serves both feet, so it is moved to the landing foot, 0.2 behind
            // it, before each burst.
            Dust.Transform.Position = foot.Position - Transform.Forward * 0.2f;
            Dust.Play();
        }

        protected internal override void Update()
        {
            clock += Time.DeltaTime;
            if (clock > 3f) { clock = 0f; phase = (phase + 1) % 4; }
            bool run = phase == 0 || phase == 2;
            bool carry = phase >= 2;
            Anim!.SetBool("Run", run);
            // The current weight is read back from the Animator, so no copy is kept here. At 4 per
            // second a full change takes 0.25 s, and the box appears or vanishes about halfway.
            float w = Mathf.MoveTowards(Anim.GetLayerWeight(hands), carry ? 1f : 0f, Time.DeltaTime * 4f);
            Anim.SetLayerWeight(hands, w);
            Box?.SetActive(w > 0.5f);
            // Standing leaves angle untouched, so the next run resumes from the same spot.
            if (!run) return;
            // Dividing by Radius keeps ground speed at 2.2 units per second for any size of
            // circle, so Radius must not be zero. At 1.2 a 3 s run turns about 5.5 radians, just
            // short of a full circle.
            angle += Time.DeltaTime * 2.2f / Radius;
            var p = Center + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * Radius;
            // The tangent of the circle: at angle 0 the walker is at +X and faces +Z.
            var heading = new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle));
            Transform.SetPositionAndRotation(p, MathUtil.LookRotation(heading));
        }
    }

    public static GameObject AddWalker(Vector3 center, float radius = 1.2f)
    {
        var root = new GameObject("Demo Walker");
        // This is the point for angle 0, so the first Update does not make the figure jump.
        root.Transform.Position = center + new Vector3(radius, 0f, 0f);
        var anim = root.AddComponent<Animator>();
        anim.Controller = new AnimatorController("Mannequin").Bool("Run").Float("Movement Multiplier", 1f).Layer(AnimatorSystem.HandsLayer);

        var model = new GameObject("Model", root.Transform).Transform;
        var skin = new Color(0.95f, 0.78f, 0.62f);
        var shirt = new Color(0.2f, 0.65f, 0.6f);
        ShapeRenderer.Create("Body", model, Engine.Shape.Capsule, new Vector3(0f, 0.95f, 0f), new Vector3(0.55f, 1.1f, 0.4f), shirt);
        ShapeRenderer.Create("Head", model, Engine.Shape.Sphere, new Vector3(0f, 1.75f, 0f), new Vector3(0.42f), skin);
        var left = ShapeRenderer.Create("LeftFoot", model, Engine.Shape.Box, new Vector3(-0.14f, 0.08f, 0.05f), new Vector3(0.16f, 0.16f, 0.3f), new Color(0.25f, 0.25f, 0.3f));
        var right = ShapeRenderer.Create("RightFoot", model, Engine.Shape.Box, new Vector3(0.14f, 0.08f, 0.05f), new Vector3(0.16f, 0.16f, 0.3f), new Color(0.25f, 0.25f, 0.3f));
        for (int side = -1; side <= 1; side += 2)
        {
            // the arm's origin is its shoulder, so the pose turns it about the joint
            var arm = new GameObject(side < 0 ? "ArmL" : "ArmR", model).Transform;
            arm.LocalPosition = new Vector3(0.36f * side, 1.38f, 0f);
            ShapeRenderer.Create("Sleeve", arm, Engine.Shape.Capsule, new Vector3(0f, -0.3f, 0f), new Vector3(0.16f, 0.62f, 0.16f), shirt);
        }
        var box = ShapeRenderer.Create("Carried Box", model, Engine.Shape.Box, new Vector3(0f, 1.15f, 0.55f), new Vector3(0.5f, 0.4f, 0.4f), new Color(0.85f, 0.6f, 0.3f)).GameObject;
        box.SetActive(false);

        // Created without a parent, so the returned root does not contain it.
        var dustObj = new GameObject("Step Dust");
        var dust = dustObj.AddComponent<ParticleSystem>();
        dust.Duration = 0.05f;
        dust.AddBurst(new ParticleBurst(0f, 3, 5));
        dust.Shape = ParticleShape.Cone;
        dust.ConeAngle = 50f;
        dust.ShapeRadius = 0.1f;
        dust.StartSpeed = new MinMax(0.4f, 0.9f);
        dust.StartLifetime = new MinMax(0.35f, 0.55f);
        dust.StartSize = new MinMax(0.1f, 0.18f);
        dust.StartColor = new ColorRange(new Color(0.8f, 0.75f, 0.65f, 0.9f), new Color(0.7f, 0.65f, 0.55f, 0.8f));
        dust.EndSizeFactor = 1.6f;
        dust.Drag = 2f;
        dust.MaxParticles = 32;

        // Walker.Start dereferences Anim, so the fields must be filled before it runs.
        var w = root.AddComponent<Walker>();
        w.Center = center;
        w.Radius = radius;
        w.Anim = anim;
        w.Dust = dust;
        w.LeftFoot = left.Transform;
        w.RightFoot = right.Transform;
        w.Box = box;
        return root;
    }
}
