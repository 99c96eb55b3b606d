using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// Where every host starts the game: registers the scenes in build order (launch, loading, game)
/// and loads the first one. HALVORN_DEMO=1 boots the small shape demo instead.
/// </summary>
public static class GameEntry
{
    public const string DemoScene = "Demo";

    public static bool DemoRequested => Environment.GetEnvironmentVariable("HALVORN_DEMO") == "1";
    /// <summary>Open the ads SDK's sample scene instead of the game (<c>--sample-scene</c>).</summary>
    public static bool SampleSceneRequested { get; set; }

    public static void Boot()
    {
        Application.TargetFrameRate = 60;
        Showcase.RedirectSaves();
        if (DemoRequested)
        {
            SceneManager.AddScene(DemoScene, BuildDemo);
            SceneManager.LoadScene(0);
            return;
        }
        if (SampleSceneRequested)
        {
            // the game's scenes are known too: the facade's settings name them
            GameScenes.Register();
            SampleScenes.Register();
            SceneManager.LoadScene(SampleScenes.SampleScene);
            return;
        }
        GameScenes.Register();
        SceneManager.LoadScene(0);
    }

    sealed class Turntable : Component
    {
        public float DegreesPerSecond = 40f;
        protected override void Update() => Transform.Rotate(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime);
    }

    static ShapeRenderer Shape(string name, Shape shape, Vector3 position, Vector3 size, Color color, Transform? parent = null) =>
        WorldTemplates.Shape(parent, name, shape, position, size, color);

    static void BuildDemo(Scene scene)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 11f, -9f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 1.5f));
        camera.FieldOfView = 55f;

        Shape("Floor", Engine.Shape.Quad, Vector3.Zero, new Vector3(12f, 1f, 16f), new Color(0.82f, 0.78f, 0.70f));
        Shape("Counter", Engine.Shape.Box, new Vector3(-2.5f, 0.5f, 3f), new Vector3(3f, 1f, 1f), new Color(0.85f, 0.35f, 0.25f));
        Shape("Shelf", Engine.Shape.Box, new Vector3(3f, 1f, 4f), new Vector3(1f, 2f, 3f), new Color(0.25f, 0.45f, 0.85f))
            .Transform.EulerAngles = new Vector3(0f, 20f, 0f);
        var ball = Shape("Ball", Engine.Shape.Sphere, new Vector3(0f, 0.6f, 0f), new Vector3(1.2f), new Color(0.95f, 0.8f, 0.2f));
        Shape("Barrel", Engine.Shape.Cylinder, new Vector3(2.5f, 0.75f, -1f), new Vector3(1f, 1.5f, 1f), new Color(0.3f, 0.7f, 0.35f));
        Shape("Visitor", Engine.Shape.Capsule, new Vector3(-2.5f, 1f, -1f), new Vector3(0.8f, 2f, 0.8f), new Color(0.6f, 0.4f, 0.8f));
        var pad = Shape("Purchase Area", Engine.Shape.Quad, new Vector3(0f, 0.02f, 4.5f), new Vector3(2f, 1f, 2f), new Color(1f, 1f, 1f, 0.5f));

        var spinner = Shape("Spinning Box", Engine.Shape.Box, new Vector3(0f, 1.2f, 2f), new Vector3(0.8f), new Color(0.95f, 0.55f, 0.15f));
        spinner.GameObject.AddComponent<Turntable>();
        spinner.Transform.EulerAngles = new Vector3(30f, 0f, 20f);

        // a walking agent and a trigger pad that lights up while it stands inside
        PhysicsDemo.Add(new Vector3(0f, 0f, -3.5f));

        // a screen canvas with a counting button and the icon set, and a price area on the floor
        UiDemo.Build();
        UiDemo.BuildFloorArea(new Vector3(-3f, 0.03f, 5.5f));

        // a label over the purchase area, drawn by the interface layer
        var labelRoot = new GameObject("Label Canvas", pad.Transform);
        labelRoot.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        labelRoot.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        var rt = labelRoot.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(300f, 80f);
        labelRoot.Transform.LocalScale = new Vector3(0.01f);
        var text = new GameObject("Label", labelRoot.Transform);
        text.AddComponent<RectTransform>().SizeDelta = new Vector2(300f, 80f);
        var t = text.AddComponent<Text>();
        t.Value = GameInfo.Title;
        t.FontSize = 48f;
        t.Color = Color.White;

        FrameworkDemo.Build(ball.Transform);
        TweenDemo.Add(new Vector3(-3f, 0f, 6.5f));

        // a confetti burst every few seconds, filmed through a virtual camera that keeps this framing
        EffectsDemo.Add(new Vector3(2.5f, 1.5f, -1f), camera.Transform.Position, new Vector3(0f, 0f, 1.5f), camera.FieldOfView);
        // a mannequin that walks with a bob and step dust, and carries a box with the hands pose
        AnimatorDemo.AddWalker(new Vector3(-2.2f, 0f, 1.3f), 0.9f);
    }
}
