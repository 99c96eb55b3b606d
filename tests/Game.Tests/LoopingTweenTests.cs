/*
 * Checks the looping tween components for scale, fade, rotation, colour and anchored position by
 * adding them to objects and stepping the runtime at 60 frames a second. The tests cover loop
 * counts, yoyo and increment modes, the start delay, tweens from a value, and what switching the
 * object off does. Runtime state is shared by the whole process, so it is reset before and after
 * each test.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Halvorn.Driftmoor;
using Xunit;

namespace Game.Tests;

public sealed class LoopingTweenTests : IDisposable
{
    public LoopingTweenTests() => Runtime.ResetAll();
    public void Dispose() => Runtime.ResetAll();

    /// <summary>
    /// Time is rounded to whole frames: 0.25 seconds is 15 steps. No real time is waited for.
    /// </summary>
    static void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++) Runtime.Step(1f / 60f);
    }

    /// <summary>
    /// Takes a ready-made instance, so duration, target and loop settings are already set when the
    /// component joins the object and starts its tween.
    /// </summary>
    static T Add<T>(GameObject obj, T component) where T : Component => obj.AddComponent(component);

    [Fact]
    public void One_loop_plays_once_and_stays_at_the_end()
    {
        var obj = new GameObject("Box");
        Add(obj, new DoScaleTween { duration = 0.5f, target = new Vector3(2, 2, 2) });
        StepSeconds(0.25f);
        // A wide range around the linear midpoint of 1.5, so the test does not depend on the exact
        // easing.
        Assert.InRange(obj.Transform.LocalScale.X, 1.2f, 1.8f);
        StepSeconds(1f);
        Assert.Equal(new Vector3(2, 2, 2), obj.Transform.LocalScale);
    }

    [Fact]
    public void A_yoyo_of_three_goes_there_back_and_there_again()
    {
        var obj = new GameObject("Box");
        obj.Transform.LocalScale = Vector3.One;
        var seen = new List<float>();
        Add(obj, new DoScaleTween { duration = 0.5f, target = new Vector3(3, 3, 3), loopAmount = 3, loopType = DoScaleTween.LoopType.Yoyo });
        // The extra frame carries each sample just past the end of a loop. Rounding hides the
        // small step already made into the next one, leaving 3, 1, 3.
        for (int i = 0; i < 3; i++) { StepSeconds(0.5f + 1f / 60f); seen.Add(MathF.Round(obj.Transform.LocalScale.X)); }
        StepSeconds(1f);
        Assert.Equal(new[] { 3f, 1f, 3f }, seen);
        Assert.Equal(3f, obj.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void An_incrementing_fade_steps_further_each_loop()
    {
        var obj = new GameObject("Panel");
        var group = obj.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        Add(obj, new DoFadeTween { duration = 0.2f, target = 0.25f, loopAmount = 3, loopType = DoFadeTween.LoopType.Increment });
        StepSeconds(1.5f);
        // Three loops of 0.25 from zero add up to 0.75; a plain restart would end at 0.25.
        Assert.Equal(0.75f, group.Alpha, 3);
    }

    [Fact]
    public void Endless_loops_run_until_the_object_is_switched_off()
    {
        var obj = new GameObject("Spinner");
        // A loopAmount of 0 means endless: three seconds are twelve loops of 0.25, and the tween
        // is still active.
        var spin = Add(obj, new DoRotateTween { duration = 0.25f, target = new Vector3(0, 90, 0), loopAmount = 0 });
        StepSeconds(3f);
        Assert.True(spin.TweenCase!.IsActive);

        obj.SetActive(false);
        Runtime.Step(1f / 60f);
        Assert.False(spin.TweenCase!.IsActive);
    }

    [Fact]
    public void A_from_scale_grows_from_zero_each_time_it_is_switched_on()
    {
        var obj = new GameObject("Pop");
        Add(obj, new DoScaleTween { duration = 0.3f, type = DoScaleTween.TweenTargetType.From, target = Vector3.Zero });
        // No frame has been stepped yet, so the start value must be applied at once, or the object
        // would flash at full size.
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);
        StepSeconds(0.5f);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);

        obj.SetActive(false);
        obj.SetActive(true);
        // Switching on again must start from zero and still end at the object's own scale of one,
        // not at a value left over from the last run.
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);
        StepSeconds(0.5f);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
    }

    [Fact]
    public void The_first_loop_waits_for_its_delay()
    {
        var canvas = UiBuilder.ScreenCanvas("HUD");
        var image = UiBuilder.Image("Glow", canvas.Transform, null, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        Add(image.GameObject, new DoColorTween { duration = 0.2f, delay = 0.5f, target = Color.Red });
        // 0.4 seconds is inside the 0.5 delay. The next wait reaches 0.9, past the end at 0.7.
        StepSeconds(0.4f);
        Assert.Equal(Color.White, image.Color);
        StepSeconds(0.5f);
        Assert.Equal(Color.Red, image.Color);
    }

    [Fact]
    public void The_anchored_position_moves_by_the_same_step_each_increment()
    {
        var canvas = UiBuilder.ScreenCanvas("HUD");
        var rect = UiBuilder.Element("Badge", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        Add(rect.GameObject, new DoAnchoredPositionTween { duration = 0.1f, target = new Vector3(10, 0, 0), loopAmount = 2, loopType = DoAnchoredPositionTween.LoopType.Increment });
        StepSeconds(0.5f);
        // Two loops of 10 end at 20, each starting where the previous one stopped.
        Assert.Equal(new Vector2(20, 0), rect.AnchoredPosition);
    }
}
