/*
 * Builds two special visitors in code, each through a factory that returns a finished root object.
 * Both factories keep one order: make the root and switch it off, give it a body, add the
 * behaviour, fill that behaviour's fields with the parts just built, then switch the root on. A
 * new part has to be built and assigned before that last switch to be there when the behaviour
 * wakes.
 */
using System.Numerics;
using Engine;
using Halvorn;
using static WorldTemplates;

/// <summary>
/// The shape-built cash dealer (suit, briefcase, reward and countdown signs) and balloon vendor
/// (a bunch of balloons on three holders, its own money pile). Each brings its own look, so the
/// visitor's default looks are not built for it.
/// </summary>
public static class SpecialVisitorTemplates
{
    /// <summary>
    /// The text sits on a child of the sign root, so a caller can hide or decorate the whole sign
    /// through the out parameter and write to the returned Text.
    /// </summary>
    static Text Sign(Transform parent, string name, float height, out GameObject sign)
    {
        sign = new GameObject(name, parent);
        sign.Transform.LocalPosition = new Vector3(0f, height, 0f);
        return new GameObject("Text", sign.Transform).AddComponent<Text>();
    }

    static void Body(GameObject go)
    {
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = 3.5f;
        agent.Radius = 0.35f;
        agent.StoppingDistance = 0.3f;
        agent.Acceleration = 12f;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.9f, 0f);
    }

    public static readonly Prefab CashDealer = new("Cash VIP", () =>
    {
        // built switched off, so the dealer wakes with its look in place
        var go = new GameObject("Cash VIP") { Tag = "Visitor" };
        go.SetActive(false);
        Body(go);
        var dealer = go.AddComponent<CashVIPBehaviour>();
        // Added first because the next line reads it back as visitors[0] to hang the briefcase on
        // it.
        dealer.visitors.Add(VisitorLooks.Look(go.Transform, 0, new Color(0.16f, 0.18f, 0.22f), false));
        var look = dealer.visitors[0].Transform;
        var caseRoot = new GameObject("Briefcase", look).Transform;
        caseRoot.LocalPosition = new Vector3(0.45f, 0.55f, 0.1f);
        Shape(caseRoot, "Case", Engine.Shape.Box, new Vector3(0f, 0f, 0f), new Vector3(0.12f, 0.36f, 0.5f), new Color(0.45f, 0.28f, 0.12f));
        // An empty pivot on the case's top edge: 0.06 and 0.18 are half its width and height. The
        // board is 0.04 wide and shifted by 0.02, so one side lies on the pivot and the lid swings
        // about that edge.
        var lid = new GameObject("Lid", caseRoot).Transform;
        lid.LocalPosition = new Vector3(0.06f, 0.18f, 0f);
        Shape(lid, "Lid Board", Engine.Shape.Box, new Vector3(0.02f, 0f, 0f), new Vector3(0.04f, 0.04f, 0.5f), new Color(0.35f, 0.2f, 0.08f));
        Shape(caseRoot, "Bills", Engine.Shape.Box, new Vector3(0f, 0.12f, 0f), new Vector3(0.08f, 0.1f, 0.44f), BillGreen);
        dealer.briefCaseTop = lid;
        dealer.amount = Sign(go.Transform, "Reward Sign", 2.6f, out var reward);
        Shape(reward.Transform, "Coin", Engine.Shape.Cylinder, Vector3.Zero, new Vector3(0.5f, 0.08f, 0.5f), new Color(0.98f, 0.8f, 0.2f));
        dealer.rewardSign = reward;
        dealer.timer = Sign(go.Transform, "Countdown Sign", 3.3f, out var countdown);
        countdown.SetActive(false);
        // the claim reach: the player need not bump into the dealer for its panel to open
        Trigger(go, new Vector3(3.4f, 2f, 3.4f), new Vector3(0f, 1f, 0f));
        go.SetActive(true);
        return go;
    });

    public static readonly Prefab BalloonVendor = new("Balloon Vendor", () =>
    {
        var go = new GameObject("Balloon Vendor") { Tag = "Visitor" };
        go.SetActive(false);
        Body(go);
        var vendor = go.AddComponent<BalloonVisitor>();
        vendor.visitors.Add(VisitorLooks.Look(go.Transform, 1, new Color(0.92f, 0.32f, 0.32f), false));
        var bunch = new GameObject("Balloon Bunch", go.Transform).Transform;
        bunch.LocalPosition = new Vector3(0.45f, 1.1f, 0.2f);
        var holders = new Transform[3];
        // Counting from the middle holder, i = 0, 1, 2 gives x of -0.25, 0, 0.25 and angles of
        // -12, 0, 12.
        for (int i = 0; i < holders.Length; i++)
        {
            holders[i] = new GameObject("Holder " + i, bunch).Transform;
            holders[i].LocalPosition = new Vector3((i - 1) * 0.25f, 0f, 0f);
            holders[i].LocalRotation = MathUtil.AngleAxis((i - 1) * 12f, Vector3.UnitZ);
        }
        vendor.balloonContainer = holders;
        vendor.moneyStackBehaviour = MoneyStack(go.Transform, new Vector3(0f, 0f, 1.5f));
        go.SetActive(true);
        return go;
    });
}
