/*
 * Builds two scenes entirely in code, with no scene data behind them. Register hands SceneManager
 * a builder for each name, so it has to run before either scene can be loaded by name. Each
 * builder lays out its objects and then wires them to the component that runs the scene:
 * AfterCutscene starts the timeline and moves on to the next scene, while FakeLoading animates the
 * bar, icon and text it is given.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// The intro cutscene scene ("Cutscene") and the fake loading screen scene ("Fake Loading"). No code
/// path loads either: they are there for a build that starts with them.
/// </summary>
public static class CutsceneScenes
{
    public const string CutsceneScene = "Cutscene";
    public const string FakeLoadingScene = "Fake Loading";

    public static void Register()
    {
        // Only the method is passed on; no object is created at this point.
        SceneManager.AddScene(CutsceneScene, BuildCutscene);
        SceneManager.AddScene(FakeLoadingScene, BuildFakeLoading);
    }

    /// <summary>A shopkeeper walks down the street to the store while the camera slowly closes in.</summary>
    static void BuildCutscene(Scene scene)
    {
        var camera = new GameObject("Cutscene Camera");
        camera.AddComponent<Camera>().FieldOfView = 50f;
        camera.Transform.Position = new Vector3(0f, 9f, -18f);
        // Aimed once. The timeline's tracks set positions only, so this angle holds while the
        // camera moves in.
        camera.Transform.LookAt(new Vector3(0f, 1f, 0f));

        var set = new GameObject("Cutscene Set");
        WorldTemplates.Shape(set.Transform, "Street", Shape.Quad, new Vector3(0f, 0f, -4f), new Vector3(40f, 1f, 16f), new Color(0.55f, 0.56f, 0.58f));
        WorldTemplates.Shape(set.Transform, "Store", Shape.Box, new Vector3(0f, 2f, 6f), new Vector3(14f, 4f, 6f), new Color(0.9f, 0.84f, 0.72f));
        // The store is 6 deep around z = 6, so its front wall is at z = 3; a door 0.1 thick
        // centred on 2.95 lies flat against it.
        WorldTemplates.Shape(set.Transform, "Door", Shape.Box, new Vector3(0f, 1.2f, 2.95f), new Vector3(2.2f, 2.4f, 0.1f), new Color(0.35f, 0.25f, 0.18f));
        WorldTemplates.Shape(set.Transform, "Awning", Shape.Box, new Vector3(0f, 4.2f, 2.6f), new Vector3(14.4f, 0.3f, 1.2f), new Color(0.85f, 0.25f, 0.25f));

        var prefabs = PlayerModels.GraphicsPrefabs();
        // Needs at least one player model, as an empty list would fail here.
        var walker = prefabs[0].Instantiate(set.Transform);
        var timeline = set.AddComponent<TimelinePlayer>();
        // Shares its length with the follow-up's wait, so changing the constant keeps both in
        // step. The last track ends at 16, which leaves one still second out of 17.
        timeline.duration = AfterCutscene.CUTSCENE_LENGTH;
        timeline.tracks.Add(new TimelinePlayer.Track { target = walker.Transform, from = new Vector3(-14f, 0f, -3f), to = new Vector3(0f, 0f, -3f), start = 0.5f, end = 8f });
        timeline.tracks.Add(new TimelinePlayer.Track { target = walker.Transform, from = new Vector3(0f, 0f, -3f), to = new Vector3(0f, 0f, 2.5f), start = 9f, end = 13f });
        // Halfway through, at 8 seconds, the camera is at (0, 7.5, -14.5).
        timeline.tracks.Add(new TimelinePlayer.Track { target = camera.Transform, from = new Vector3(0f, 9f, -18f), to = new Vector3(0f, 6f, -11f), start = 0f, end = 16f });
        set.AddComponent<AudioSource>().Clip = AudioController.Sounds.locationOpenSound;

        var titleCanvas = UiBuilder.ScreenCanvas("Cutscene Title", sortOrder: 10, match: 0f, reference: new Vector2(1080, 1920));
        UiBuilder.Text("Title", titleCanvas.Transform, "Halvorn Store", 110, Color.White, new Vector2(0.5f, 1f), new Vector2(0, -260), new Vector2(1000, 160))
            .GameObject.AddComponent<Shadow>().EffectDistance = new Vector2(3, -4);

        // the follow-up outlives the scene; its cover image hides the switch and fades off the game
        var follow = UiBuilder.ScreenCanvas("After Cutscene", sortOrder: 950, match: 0f, reference: new Vector2(1080, 1920));
        // Fully transparent at first so that the cutscene shows through; AfterCutscene makes it
        // opaque once the next scene has loaded. It must stay below this canvas, because
        // AfterCutscene looks for it among its own children.
        var cover = UiBuilder.Image("Cover", follow.Transform, null, new Color(0f, 0f, 0f, 0f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        UiBuilder.Fill(cover.RectTransform);
        // The cover fills the screen and is still there during the fade, so it must not catch taps
        // meant for the game beneath.
        cover.RaycastTarget = false;
        var after = follow.GameObject.AddComponent<AfterCutscene>();
        after._cutscene = timeline;
        after.FadeImage = cover;
    }

    /// <summary>A bar that fills with a coin sliding along it and the status line under it.</summary>
    static void BuildFakeLoading(Scene scene)
    {
        var canvas = UiBuilder.ScreenCanvas("Fake Loading", sortOrder: 0, match: 0f, reference: new Vector2(1080, 1920));
        UiBuilder.Fill(UiBuilder.Image("Background", canvas.Transform, null, new Color(0.12f, 0.14f, 0.22f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).RectTransform);
        UiBuilder.Text("Title", canvas.Transform, "Halvorn Store", 100, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(1000, 150));
        // Five units larger than the bar on each side, which leaves an even rim.
        var back = UiBuilder.Image("Bar Back", canvas.Transform, Sprites.Rounded, new Color(0f, 0f, 0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(470, 50));
        var bar = UiBuilder.Image("Bar", back.Transform, Sprites.Rounded, new Color(0.98f, 0.75f, 0.2f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 40));
        // A filled image is revealed by its FillAmount, which FakeLoading drives from 0 to 1
        // without resizing the bar.
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        // Matches FakeLoading.ICON_START, and that position is local to the bar's back, so the
        // icon has to stay its child. It slides from -212 to 212, stopping 18 short of each end of
        // the 460 wide bar.
        var icon = UiBuilder.Image("Icon", back.Transform, Sprites.Money, Color.White, new Vector2(0.5f, 0.5f), new Vector2(-212, 2), new Vector2(70, 70));
        // Left empty because FakeLoading writes the first status line when it starts.
        var text = UiBuilder.Text("Status", canvas.Transform, "", 44, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0, -290), new Vector2(900, 70));
        var loading = canvas.GameObject.AddComponent<FakeLoading>();
        // FakeLoading checks each of these for null, so a part left unset just does not animate.
        loading.loadingBar = bar;
        loading.pizzaIcon = icon.Transform;
        loading.loadingText = text;
    }
}
