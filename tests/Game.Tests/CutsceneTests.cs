/*
 * Steps the cutscene scene and the fake loading scene through simulated seconds to pin down when
 * each one loads the next scene. Each test first calls Scenes, which registers scenes that only
 * record their names, then loads the scene under test and advances the clock with Runtime.Step and
 * StepSeconds. The static list of names is what the timing checks read: a name absent just before
 * a moment and present just after it brackets the switch.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>The intro cutscene's follow-up and the fake loading screen, each in a scene of its own.</summary>
public class CutsceneTests : SaveStoreFixture
{
    /// <summary>
    /// Static, so it carries over from test to test; Scenes clears it first, or a name left by an
    /// earlier test would satisfy a Contains check.
    /// </summary>
    static readonly List<string> loaded = new();

    /// <summary>Build order: a launch stand-in, a loading stand-in, the next scene, and the two scenes under test.</summary>
    static void Scenes(Action<Scene>? after = null)
    {
        loaded.Clear();
        // Registration order gives the build index: Launch takes 0 and Loading takes 1, which is
        // the index the fake loading screen switches to.
        SceneManager.AddScene("Launch", _ => loaded.Add("Launch"));
        SceneManager.AddScene("Loading", _ => loaded.Add("Loading"));
        SceneManager.AddScene(GameScenes.GameScene, s => { loaded.Add(GameScenes.GameScene); after?.Invoke(s); });
        CutsceneScenes.Register();
    }

    static AfterCutscene OpenCutscene()
    {
        SceneManager.LoadScene(CutsceneScenes.CutsceneScene);
        Runtime.Step(1f / 60f);
        return GameObject.FindObjectOfType<AfterCutscene>()!;
    }

    [Fact]
    public void The_cutscene_plays_then_loads_the_game_and_fades_its_cover_away()
    {
        Scenes();
        var after = OpenCutscene();
        Assert.True(GameLoadingController.IsReadyToHide);
        Assert.True(after._cutscene!.IsPlaying);
        Assert.NotNull(after.AudioSource);
        StepSeconds(0.1f);
        // A follow-up whose source has no clip passes too; only a clip that is present has to be
        // playing by now.
        Assert.True(after.AudioSource!.IsPlaying || after.AudioSource.Clip == null);

        // Together with the first frame and the 0.1 s above this makes about 16.9 s; the next 0.4
        // s reaches 17.3 s, so the switch must fall between the two.
        StepSeconds(16.8f);
        Assert.DoesNotContain(GameScenes.GameScene, loaded);
        StepSeconds(0.4f);
        Assert.Contains(GameScenes.GameScene, loaded);
        Assert.True(after.IsAlive());   // it outlives the scene change
        var cover = after.FadeImage!;
        // The switch happened at most 0.4 s before this step, so the cover is caught mid-fade,
        // neither opaque nor gone.
        StepSeconds(0.2f);
        Assert.InRange(cover.Color.A, 0.05f, 0.95f);
        StepSeconds(1f);
        Assert.False(after.IsAlive());
    }

    [Fact]
    public void A_cutscene_without_a_sound_still_switches_on_time()
    {
        Scenes();
        SceneManager.LoadScene(CutsceneScenes.CutsceneScene);
        var timeline = GameObject.FindObjectOfType<TimelinePlayer>()!;
        GameObject.Destroy(timeline.GetComponent<AudioSource>()!);
        // a follow-up made after the sound is gone finds none on the timeline's object or its parents
        var after = new GameObject("Second Follow-up");
        // Inactive while it is set up, so that the follow-up first runs with _cutscene already
        // assigned.
        after.SetActive(false);
        var follow = after.AddComponent<AfterCutscene>();
        follow._cutscene = timeline;
        Runtime.Step(1f / 60f);
        after.SetActive(true);
        Runtime.Step(1f / 60f);
        Assert.Null(follow.AudioSource);
        StepSeconds(17.3f);
        Assert.Contains(GameScenes.GameScene, loaded);
    }

    [Fact]
    public void The_fake_loading_bar_fills_in_seven_seconds_while_its_texts_follow_each_other()
    {
        Scenes();
        SceneManager.LoadScene(CutsceneScenes.FakeLoadingScene);
        Runtime.Step(1f / 60f);
        var screen = GameObject.FindObjectOfType<FakeLoading>()!;
        Assert.Equal("Initializing Game...", screen.loadingText!.Value);
        Assert.InRange(screen.pizzaIcon!.LocalPosition.X, FakeLoading.ICON_START.X, FakeLoading.ICON_START.X + 2f);
        // the screen outlives the switch here, to see the fill through
        GameObject.DontDestroyOnLoad(screen.GameObject);

        StepSeconds(2.05f);
        Assert.Equal("Loading Assets...", screen.loadingText.Value);
        // 2.05 + 1.45 makes 3.5 s, half of the seven, so the bar stands near 0.5 and the icon near
        // x = 0.
        StepSeconds(1.45f);
        Assert.InRange(screen.loadingBar!.FillAmount, 0.45f, 0.55f);
        Assert.InRange(screen.pizzaIcon.LocalPosition.X, -20f, 20f);
        StepSeconds(0.6f);
        Assert.Equal("Generating Sounds...", screen.loadingText.Value);
        Assert.Contains("Loading", loaded);        // build index 1, at four seconds
        Assert.DoesNotContain(GameScenes.GameScene, loaded);

        StepSeconds(3.1f);
        Assert.Equal(1f, screen.loadingBar.FillAmount, 3);
        Assert.Equal(FakeLoading.ICON_END_X, screen.pizzaIcon.LocalPosition.X, 1);
        StepSeconds(0.2f);
        Assert.Contains(GameScenes.GameScene, loaded);
    }
}
