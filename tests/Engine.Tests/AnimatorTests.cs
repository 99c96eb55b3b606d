/*
 * Drives the animator through parameters, layers and timed events, advancing the runtime by fixed
 * frames and then reading back values, event counts or the transforms of a small character. Time
 * passes only through those steps, so frame counts translate directly into seconds: 60 frames are
 * one second. The runtime is reset around each test, which keeps animators made by one test from
 * being stepped in the next.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class AnimatorTests : IDisposable
{
    public AnimatorTests() => Runtime.ResetAll();
    public void Dispose() => Runtime.ResetAll();

    /// <summary>
    /// Builds a player whose model child rests at height 0.5, with both arms under the model. The
    /// bob tests measure against that 0.5. The added Hands layer gets index 1, and Movement
    /// Multiplier starts at 1, so events tied to it run at normal speed until a test changes it.
    /// </summary>
    static (GameObject player, Animator anim, Transform model, Transform armL, Transform armR) Character()
    {
        var player = new GameObject("Player");
        var anim = player.AddComponent<Animator>();
        anim.Controller = new AnimatorController("Player").Bool("Run").Float("Movement Multiplier", 1f).Layer("Hands");
        var model = new GameObject("Model", player.Transform).Transform;
        model.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var armL = new GameObject("ArmL", model).Transform;
        var armR = new GameObject("ArmR", model).Transform;
        return (player, anim, model, armL, armR);
    }

    static void Frames(int n) { for (int i = 0; i < n; i++) Runtime.Step(1f / 60f); }

    [Fact]
    public void Parameters_by_name_and_by_hash_are_the_same_value()
    {
        var anim = new GameObject("a").AddComponent<Animator>();
        int run = Animator.StringToHash("Run");
        anim.SetBool(run, true);
        anim.SetFloat("Movement Multiplier", 0.5f);
        anim.SetInteger("Variant", 3);
        Assert.True(anim.GetBool("Run"));
        Assert.Equal(0.5f, anim.GetFloat(Animator.StringToHash("Movement Multiplier")));
        Assert.Equal(3, anim.GetInteger("Variant"));
        Assert.Equal(Animator.StringToHash("Run"), run);
        // An unknown name reads as false instead of throwing.
        Assert.False(anim.GetBool("Missing"));
    }

    [Fact]
    public void Trigger_stays_set_until_reset_or_used()
    {
        var anim = new GameObject("a").AddComponent<Animator>();
        anim.SetTrigger("PlayDrum");
        // Passing frames must not use up the trigger; only consuming or resetting it does.
        Frames(3);
        Assert.True(anim.IsTriggerSet("PlayDrum"));
        Assert.True(anim.ConsumeTrigger("PlayDrum"));
        Assert.False(anim.IsTriggerSet("PlayDrum"));
        anim.SetTrigger("PlayDrum");
        anim.ResetTrigger("PlayDrum");
        Assert.False(anim.ConsumeTrigger("PlayDrum"));
    }

    [Fact]
    public void Layers_are_found_by_name_and_weights_clamped()
    {
        var (_, anim, _, _, _) = Character();
        int hands = anim.GetLayerIndex("Hands");
        Assert.Equal(1, hands);
        Assert.Equal(-1, anim.GetLayerIndex("OneHand"));
        anim.SetLayerWeight(hands, 3f);
        Assert.Equal(1f, anim.GetLayerWeight(hands));
        anim.SetLayerWeight(-1, 1f); // a model without the layer: ignored
        Assert.Equal(0f, anim.GetLayerWeight(-1));
    }

    [Fact]
    public void Swapping_the_controller_keeps_shared_values_and_takes_new_defaults()
    {
        var (_, anim, _, _, _) = Character();
        anim.SetBool("Run", true);
        anim.SetLayerWeight(anim.GetLayerIndex("Hands"), 1f);
        // The new controller shares Run and Hands with the old one, so their current values, true
        // and 1, carry over. Fly and Cape are new and start from their declared defaults, true and
        // 0.5, while Movement Multiplier is no longer declared and disappears.
        anim.Controller = new AnimatorController("SuperHero").Bool("Run").Bool("Fly", true).Layer("Hands").Layer("Cape", 0.5f);
        Assert.Equal("SuperHero", anim.ControllerName);
        Assert.True(anim.GetBool("Run"));
        Assert.True(anim.GetBool("Fly"));
        Assert.False(anim.HasParameter("Movement Multiplier"));
        Assert.Equal(1f, anim.GetLayerWeight("Hands"));
        Assert.Equal(0.5f, anim.GetLayerWeight("Cape"));
    }

    [Fact]
    public void Step_events_fire_on_time_only_while_running()
    {
        var (_, anim, _, _, _) = Character();
        int left = 0, right = 0;
        // One step each 0.25 seconds, left and right in turn, so one second of running gives four
        // steps, two per foot.
        anim.AddStepEvents("Run", 0.25f, () => left++, () => right++);
        Frames(60);
        Assert.Equal(0, left + right);

        anim.SetBool("Run", true);
        Frames(60); // one second: four steps, alternating
        Assert.Equal(2, left);
        Assert.Equal(2, right);

        anim.SetBool("Run", false);
        Frames(60);
        Assert.Equal(4, left + right);
    }

    [Fact]
    public void Step_events_follow_the_speed_parameter_and_stop_when_disabled()
    {
        var (_, anim, _, _, _) = Character();
        var names = new List<string>();
        anim.EventRaised += names.Add;
        var e = anim.AddTimedEvent("Step", "Run", 0.5f, 0f, null, "Movement Multiplier");
        anim.SetBool("Run", true);
        anim.SetFloat("Movement Multiplier", 0.5f);
        // At speed 0.5 the 0.5 second spacing stretches to one second. The 110 frames last about
        // 1.83 seconds, so steps land at 0 and 1 second, and the third, due at 2 seconds, is not
        // reached.
        Frames(110); // half speed: a step at once, then one a second
        Assert.Equal(2, e.FireCount);
        anim.Enabled = false;
        // Two more seconds would bring further steps if the disabled animator still kept time,
        // since Run is still true.
        Frames(120);
        Assert.Equal(2, e.FireCount);
        Assert.Equal(new[] { "Step", "Step" }, names);
    }

    [Fact]
    public void Running_bobs_the_model_and_it_settles_back_when_stopped()
    {
        var (_, anim, model, _, _) = Character();
        anim.SetBool("Run", true);
        float highest = 0f;
        // The peak is tracked over all 90 frames because the last one alone could catch the model
        // at a low point of its bob.
        for (int i = 0; i < 90; i++) { Runtime.Step(1f / 60f); highest = MathF.Max(highest, model.LocalPosition.Y); }
        Assert.True(highest > 0.55f, "the model should bob while running");
        anim.SetBool("Run", false);
        Frames(60);
        Assert.Equal(0.5f, model.LocalPosition.Y, 3);
    }

    [Fact]
    public void Hands_layer_raises_the_arms_and_lowering_it_brings_them_back()
    {
        var (_, anim, _, armL, armR) = Character();
        int hands = anim.GetLayerIndex("Hands");
        anim.SetLayerWeight(hands, 1f);
        Frames(2);
        // an arm hanging down points forward in the carry pose
        var down = -Vector3.UnitY;
        // The rotated down vector has a length of 1, so a Z above 0.9 means the arm points almost
        // straight forward.
        Assert.True(Vector3.Transform(down, armL.LocalRotation).Z > 0.9f);
        Assert.True(Vector3.Transform(down, armR.LocalRotation).Z > 0.9f);
        anim.SetLayerWeight(hands, 0f);
        Frames(2);
        Assert.True(Vector3.Transform(down, armL.LocalRotation).Y < -0.99f);
    }

    [Fact]
    public void The_carry_pose_holds_steady_over_many_frames_of_running()
    {
        var (player, anim, _, armL, armR) = Character();
        int hands = anim.GetLayerIndex("Hands");
        for (int i = 0; i < 600; i++)
        {
            // the hands fade in and the run starts and stops, as when picking up and walking off
            anim.SetLayerWeight(hands, i / 200f);
            // The weight reaches 1 at frame 200 and the value passed keeps rising to almost 3, so
            // the rest relies on clamping. Run is on for 80 frames and off for 40, and the final
            // frame, 599, falls in an off stretch.
            anim.SetBool("Run", i % 120 < 80);
            player.Transform.Position += new Vector3(0.01f, 0f, 0.02f);
            Runtime.Step(1f / 60f);
        }
        // The angle is negative because a negative turn about X swings a hanging arm towards
        // positive Z, which is forward here.
        float expected = -AnimatorSystem.CarryAngle * MathUtil.Deg2Rad;
        var pose = Quaternion.CreateFromAxisAngle(Vector3.UnitX, expected);
        // A quaternion and its negation describe the same rotation, so the sign of the dot product
        // is dropped; a value near 1 means the poses match.
        Assert.True(MathF.Abs(Quaternion.Dot(pose, armL.LocalRotation)) > 0.9999f);
        Assert.True(MathF.Abs(Quaternion.Dot(pose, armR.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void Game_code_writing_the_model_position_is_respected()
    {
        var (_, anim, model, _, _) = Character();
        anim.SetBool("Run", true);
        Frames(20);
        // a visitor pins its model to the floor each frame; the bob rides on top of that, without drift
        for (int i = 0; i < 200; i++)
        {
            model.LocalPosition = new Vector3(model.LocalPosition.X, 0f, model.LocalPosition.Z);
            Runtime.Step(1f / 60f);
            // The bob must start from the height just written, 0, and not from the earlier 0.5 or
            // last frame's bobbed height. An offset that built up over the 200 frames would leave
            // this range.
            Assert.InRange(model.LocalPosition.Y, 0f, anim.BobHeight + 1e-4f);
        }
    }

    [Fact]
    public void A_step_event_switching_off_another_character_does_not_double_step_the_rest()
    {
        var (_, first, _, _, _) = Character();
        var (_, second, _, _, _) = Character();
        var (_, third, _, _, _) = Character();
        int steps = 0;
        // The second character is created between the other two, and is switched off from inside
        // an event while the animators are being updated.
        first.AddTimedEvent("Step", "Run", 0.5f, 0.1f, () => { second.Enabled = false; });
        third.AddTimedEvent("Step", "Run", 0.5f, 0.1f, () => steps++);
        first.SetBool("Run", true);
        third.SetBool("Run", true);
        // Thirty frames cover half a second, which at a spacing of 0.5 leaves room for one step. A
        // count of 0 would mean the third character was skipped, and 2 that it ran ahead.
        Frames(30);
        Assert.Equal(1, steps);
    }
}
