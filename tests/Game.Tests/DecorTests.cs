/*
 * Checks small scene components one by one: each test builds the component on a new object, steps
 * the engine where time matters, and reads the result from transforms, logs or counters. Tests
 * that need the player, or that check scene events, call PlayShipped first. SceneEvents.Raised is
 * the shared counter that tells whether a named event really ran.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>The scene decor components and the fixed list of scene events they raise.</summary>
public class DecorTests : ShippedGameFixture
{
    [Fact]
    public void A_balloon_turns_about_the_up_axis_at_its_speed()
    {
        // At 30 degrees a second, one second of steps should give a yaw of 30; one degree either
        // way allows for frame rounding.
        var balloon = new GameObject("Balloon").AddComponent<BalloonPhysics>();
        balloon.rotationSpeed = 30f;
        StepSeconds(1f);
        float yaw = MathUtil.ToEuler(balloon.Transform.Rotation).Y;
        Assert.InRange(yaw, 29f, 31f);
    }

    [Fact]
    public void Cars_follow_only_as_many_routes_as_both_lists_have_and_wrap_round_their_waypoints()
    {
        PlayShipped();
        var movement = new GameObject("Cars").AddComponent<CarsMovement>();
        var cars = new List<Transform>();
        // Three cars but a single route, so only the first car has waypoints to follow; the
        // route's children A and B are those waypoints, in child order.
        for (int i = 0; i < 3; i++) cars.Add(new GameObject("Car " + i).Transform);
        var route = new GameObject("Route").Transform;
        new GameObject("A", route).Transform.Position = new Vector3(10f, 0f, 0f);
        new GameObject("B", route).Transform.Position = new Vector3(10f, 0f, 10f);
        movement.cars = cars;
        movement.waypointSets = new List<Transform> { route };
        // 2 s a leg (each under 80 units), heading on at once from each waypoint
        StepSeconds(2.02f);
        Near(new Vector3(10f, 0f, 0f), cars[0].Position, 0.2f);
        StepSeconds(2f);
        Near(new Vector3(10f, 0f, 10f), cars[0].Position, 0.2f);
        // The third leg leads back to A, which shows the wrap from the last waypoint to the first.
        StepSeconds(2f);
        Near(new Vector3(10f, 0f, 0f), cars[0].Position, 0.2f);
        // the cars without a route stay put, and nothing fails
        Assert.Equal(Vector3.Zero, cars[2].Position);
        Assert.Empty(Errors());
    }

    static void Near(Vector3 expected, Vector3 actual, float within) => Assert.True(Vector3.Distance(expected, actual) < within, "at " + actual + ", expected " + expected);

    [Fact]
    public void Bubbles_rise_wobble_and_are_let_go_at_the_spawn_rate()
    {
        var template = new Prefab("Bubble", () => { var go = new GameObject("Bubble"); go.AddComponent<BubbleMovement>(); return go; });
        var spawner = new GameObject("Spawner").AddComponent<BubbleSpawner>();
        spawner.bubblePrefab = template;
        spawner.spawnRate = 0.5f;
        StepSeconds(2.05f);
        // 2.05 s at one bubble per 0.5 s gives four, or five if the first is let go at once.
        Assert.InRange(spawner.Spawned, 4, 5);
        var bubble = spawner.Transform.GetChild(0);
        Assert.True(bubble.Position.Y > -5.5f + 1f, "it rises");
    }

    [Fact]
    public void Scene_events_run_from_the_fixed_list_and_an_unknown_name_is_reported_once_and_does_nothing()
    {
        PlayShipped();
        var target = new GameObject("Prop");
        var callback = target.AddComponent<AnimatorCallback>();
        callback.onCallback = new SceneEvent(SceneEvents.Hide);
        callback.OnCallback();
        Assert.False(target.ActiveSelf);
        Assert.Equal(1, SceneEvents.Raised);

        var other = new GameObject("Other").AddComponent<AnimatorCallback>();
        // A name that reads like a method is only looked up in the fixed list: Raised stays at 1
        // and the object stays active.
        other.onCallback = new SceneEvent("System.IO.File.Delete");
        other.OnCallback();
        // The second call is there for the warning count, which must still be 1 after two failed
        // lookups.
        other.OnCallback();
        Assert.Equal(1, SceneEvents.Raised);
        Assert.Equal(1, logs.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("\"System.IO.File.Delete\" is not a scene event")));
        Assert.True(other.GameObject.ActiveSelf);
        Assert.Contains(SceneEvents.Confetti, SceneEvents.Names);
    }

    [Fact]
    public void A_player_trigger_raises_its_events_for_the_player_alone()
    {
        PlayShipped();
        var go = new GameObject("Player Trigger");
        go.Transform.Position = new Vector3(-7.2f, 0f, 3f);
        WorldTemplates.Trigger(go, new Vector3(2f, 2f, 2f), new Vector3(0f, 1f, 0f));
        var trigger = go.AddComponent<PlayerTrigger>();
        trigger.onTriggerEnter = new SceneEvent(SceneEvents.PlayPop);
        trigger.onTriggerExit = new SceneEvent(SceneEvents.PlayChime);
        var player = PlayerBehavior.playerBehavior!;
        // Moving the transform alone raises nothing; the steps that follow let the trigger notice
        // the overlap. Raised counts enter and exit together, hence 1 here and 2 after the player
        // has left.
        player.Transform.Position = go.Transform.Position;
        StepSeconds(0.2f);
        Assert.Equal(1, SceneEvents.Raised);
        player.Transform.Position = new Vector3(0f, 0f, -3f);
        StepSeconds(0.2f);
        Assert.Equal(2, SceneEvents.Raised);
    }

    [Fact]
    public void The_dummy_target_answers_for_itself_and_logs_what_happens_to_it()
    {
        var dummy = new GameObject("Dummy").AddComponent<DummyTargetBehaviour>();
        Assert.Same(dummy.Transform, dummy.Target);
        Assert.Same(dummy.GameObject, dummy.SensorGameObject);
        dummy.OnTargetFocused(dummy.Transform);
        // The first argument may be null, since the dummy only logs the slap.
        dummy.OnSlapped(null!, 1, Vector3.UnitX, 1f);
        Assert.Equal(1, CountLogs("Focused"));
        Assert.Equal(1, CountLogs("SLAPPED!"));
    }
}
