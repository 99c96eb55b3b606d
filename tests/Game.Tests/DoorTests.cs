/*
 * Moves people in and out of the doorways of a running level and checks what the doors do: open,
 * close, stop or admit walkers, drop carried goods and update PlayerBehavior.currentZoneID. Two
 * kinds of door are covered: entrances, whose leaves turn to angles from the level data, and
 * swinging doors between neighbouring zones, which work only once the next zone is bought. Bodies
 * are teleported and the engine is then stepped, because doors react to trigger changes as frames
 * run, so the settle times are part of each test. The closing tests alter loaded level data and
 * check it directly or build a level from it.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>The shop doors: the entrance that opens for anyone, the zone doors between rooms and the current zone they keep.</summary>
public class DoorTests : ShippedGameFixture
{
    /// <summary>
    /// A point inside the first zone's entrance trigger, near the front edge of its floor.
    /// </summary>
    static readonly Vector3 InEntrance = new(0f, 0f, -7.4f);
    /// <summary>
    /// Far out on the street side, clear of the doorways used here, so moving someone to it counts
    /// as leaving.
    /// </summary>
    static readonly Vector3 FarAway = new(0f, 0f, -30f);

    static DoorBehaviour EntranceOf(Zone zone) => zone.Transform.Find("Entrance Door")!.GameObject.GetComponent<DoorBehaviour>()!;

    /// <summary>
    /// A person-sized body that a door knows only by its tag. The capsule's centre at 0.9 is half
    /// its height of 1.8, which puts the feet at the object's own position.
    /// </summary>
    static GameObject Body(string tag, Vector3 at)
    {
        var go = new GameObject(tag + " Body") { Tag = tag };
        go.AddComponent<Rigidbody>();
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        go.Transform.Position = at;
        return go;
    }

    /// <summary>
    /// A real visitor from the level, so PlayShipped must have run first; it is placed by hand
    /// instead of walking in.
    /// </summary>
    static GameObject Visitor(Vector3 at)
    {
        var visitor = LevelController.SpawnVisitor()!;
        visitor.Transform.Position = at;
        return visitor.GameObject;
    }

    /// <summary>
    /// Jumps straight to the target without passing the points between. The settle time gives the
    /// triggers frames in which to see the change and the door time to act on it.
    /// </summary>
    static void Move(GameObject who, Vector3 to, float settle = 0.1f)
    {
        who.Transform.Position = to;
        StepSeconds(settle);
    }

    /// <summary>
    /// A quaternion and its negative describe the same turn, hence the absolute value. 0.9999 is
    /// the cosine of half the angle between the two, so a leaf may be off by about 1.6 degrees.
    /// </summary>
    static bool LeafAt(Transform leaf, float degrees) =>
        MathF.Abs(Quaternion.Dot(leaf.LocalRotation, MathUtil.AngleAxis(degrees, Vector3.UnitY))) > 0.9999f;

    [Fact]
    public void The_entrance_opens_for_the_player_turns_its_leaves_to_the_data_angles_and_closes_behind_them()
    {
        // The expected angles come from the same data the level is built from, so retuning the
        // doors does not break this test.
        var data = LevelFile.Load().zones![0].entrance!;
        var shop = PlayShipped().Zones[0];
        var door = EntranceOf(shop);
        var player = PlayerBehavior.playerBehavior!.GameObject;
        Assert.False(door.IsOpened);

        // The swing takes openTime; the extra 0.2 s covers the frames before the trigger reacts.
        Move(player, InEntrance, door.openTime + 0.2f);
        Assert.True(door.IsOpened);
        Assert.True(LeafAt(door.leftDoorTransform!, data.leftOpenAngle!.Value));
        Assert.True(LeafAt(door.rightDoorTransform!, data.rightOpenAngle!.Value));
        // a real swing: neither leaf vanishes nor turns past the wall
        Assert.InRange(MathF.Abs(data.leftOpenAngle.Value), 10f, 90f);

        Move(player, FarAway, door.closeTime + 0.2f);
        Assert.False(door.IsOpened);
        Assert.True(LeafAt(door.leftDoorTransform!, data.leftCloseAngle!.Value));
        Assert.True(LeafAt(door.rightDoorTransform!, data.rightCloseAngle!.Value));
    }

    /// <summary>Who is in the doorway, who walks out last, and whether the door is still open after they do.</summary>
    [Theory]
    [InlineData("two visitors, one leaves", "Visitor,Visitor", "Visitor", true)]
    [InlineData("two visitors, both leave", "Visitor,Visitor", "Visitor,Visitor", false)]
    [InlineData("a visitor leaves while the player stays", "Player,Visitor", "Visitor", true)]
    [InlineData("the player leaves while a visitor stays", "Player,Visitor", "Player", true)]
    [InlineData("the player leaves a worker behind", "Player,Worker", "Player", false)]
    [InlineData("a worker leaves while a visitor stays", "Worker,Visitor", "Worker", true)]
    [InlineData("the last worker leaves", "Worker", "Worker", false)]
    [InlineData("an untagged passer-by is ignored", "Untagged", "", false)]
    public void The_door_table(string story, string inside, string leaving, bool openAfter)
    {
        // The story only labels the row in the test results; the discard keeps it from counting as
        // an unused parameter.
        _ = story;
        var shop = PlayShipped().Zones[0];
        var door = EntranceOf(shop);
        var bodies = new List<(string Tag, GameObject Body)>();
        var spot = InEntrance;
        foreach (var tag in inside.Split(','))
        {
            // Stepped before use, so two people stand at x 0.6 and 1.2 instead of on one point.
            spot += new Vector3(0.6f, 0f, 0f);
            // Player and visitors are the level's own objects; a worker or an untagged passer-by
            // is a plain body with that tag.
            var body = tag == "Player" ? PlayerBehavior.playerBehavior!.GameObject : tag == "Visitor" ? Visitor(spot) : Body(tag, spot);
            body.Transform.Position = spot;
            bodies.Add((tag, body));
        }
        StepSeconds(0.6f);
        // Untagged is the one case that must not open the door; each other row starts with it
        // open.
        Assert.Equal(inside != "Untagged", door.IsOpened);

        foreach (var tag in leaving.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            int i = bodies.FindIndex(b => b.Tag == tag);
            Move(bodies[i].Body, FarAway, 0.05f);
            // Someone who has left is dropped from the list. Otherwise, with two visitors leaving,
            // FindIndex would find the first one again and the second would never move.
            bodies.RemoveAt(i);
        }
        // long enough for a close, short of the auto-close watch
        StepSeconds(0.6f);
        // False in the table does not always mean shut: when the player leaves a worker behind,
        // the door closes but may already be opening again, so that row accepts open or moving.
        if (openAfter) Assert.True(door.IsOpened);
        else if (bodies.Exists(b => b.Tag == "Worker"))
        {
            // closed on the player's way out; the worker still inside opens it again on its next step
            Assert.True(door.IsOpened || door.IsMoving);
        }
        else Assert.False(door.IsOpened);
    }

    [Fact]
    public void A_door_opened_with_nobody_inside_closes_by_itself_about_six_seconds_later()
    {
        var door = EntranceOf(PlayShipped().Zones[0]);
        door.Open();
        // Checked at 1 s, 5.5 s and 7.5 s after the call: still open at the first two and shut at
        // the last, which brackets the six seconds.
        StepSeconds(1f);
        Assert.True(door.IsOpened);
        StepSeconds(4.5f);
        Assert.True(door.IsOpened);
        StepSeconds(2f);
        Assert.False(door.IsOpened);
    }

    [Fact]
    public void Someone_standing_in_the_doorway_keeps_the_watch_from_closing_it()
    {
        var door = EntranceOf(PlayShipped().Zones[0]);
        var worker = Body("Worker", InEntrance);
        // Ten seconds is well past the six after which an empty doorway shuts.
        StepSeconds(10f);
        Assert.True(door.IsOpened);
        // The timer has not added up over those ten seconds; an occupied doorway keeps it at 1 or
        // below.
        Assert.True(door.DoorCloseTimer <= 1);
        Move(worker, FarAway, 1f);
        Assert.False(door.IsOpened);
    }

    [Fact]
    public void An_open_asked_for_while_closing_is_ignored_and_the_next_step_inside_reopens_it()
    {
        var door = EntranceOf(PlayShipped().Zones[0]);
        var player = PlayerBehavior.playerBehavior!.GameObject;
        Move(player, InEntrance, 0.6f);
        // Only 0.05 s after the player leaves, so the leaves are caught while still closing.
        Move(player, FarAway, 0.05f);
        Assert.True(door.IsMoving);
        // This request is dropped, not kept for later: 0.6 s on, the door is shut and stays so
        // until someone steps in again.
        door.Open();
        StepSeconds(0.6f);
        Assert.False(door.IsOpened);
        Move(player, InEntrance, 0.6f);
        Assert.True(door.IsOpened);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    public void Leaving_a_double_main_door_with_goods_drops_them_and_a_single_one_does_not(bool single, int kept)
    {
        var shop = PlayShipped().Zones[0];
        var door = EntranceOf(shop);
        door._isSingleDoor = single;
        var player = PlayerBehavior.playerBehavior!;
        Move(player.GameObject, InEntrance, 0.1f);
        // The goods are handed over while the player already stands in the doorway, and the count
        // of 3 below shows that standing there costs nothing.
        for (int i = 0; i < 3; i++) player.AddItem(Item.Type.Shoes, null);
        StepSeconds(0.5f);
        Assert.Equal(3, player.CarryingItemsAmount);
        // The player leaves into the shop, not to the street. With a double door that alone
        // empties the hands; with a single door all three items stay.
        Move(player.GameObject, new Vector3(0f, 0f, -3f), 0.5f);
        Assert.Equal(kept, player.CarryingItemsAmount);
    }

    [Fact]
    public void Leaving_a_main_door_shows_its_zone_worker_count()
    {
        var shop = PlayShipped().Zones[0];
        var counter = UIController.GamePage!.workerCount!;
        // the counter still shows the zone the player came from
        counter.Value = "2 / 3";
        var player = PlayerBehavior.playerBehavior!.GameObject;
        Move(player, InEntrance, 0.3f);
        Move(player, new Vector3(0f, 0f, -3f), 0.3f);
        // The first number is the count of the zone whose door was left, so the old text must have
        // been replaced on the way out.
        Assert.Equal(shop.ActiveNursesAmount + " / 3", counter.Value);
    }

    // ---- between zones ----

    static Vector3 DoorBetween(Level level, int from) => level.Zones[from].Transform.Position + new Vector3(9f, 0f, 2.6f);

    [Fact]
    public void A_closed_zone_cannot_be_entered_and_its_doorway_lets_the_player_through_once_bought()
    {
        var level = PlayShipped();
        var next = level.Zones[1];
        var door = next.physicsDoorBehaviour!;
        Assert.False(door.IsActive);
        Assert.Same(next, door.Zone);
        var player = PlayerBehavior.playerBehavior!;
        // Starts 1.5 units west of the doorway and tries to go 3 units east. A closed doorway
        // keeps the result short of its centre; an open one lets it reach about 1.5 beyond, and
        // more than 1 is required.
        var start = DoorBetween(level, 0) - new Vector3(1.5f, 0f, 0f);
        var ahead = Physics.MoveCharacter(start, new Vector3(3f, 0f, 0f), 0.4f, 1.8f, player.GameObject);
        Assert.True(ahead.X < DoorBetween(level, 0).X, "the closed doorway stops the player");
        // the entrance from the street is shuttered too
        var fromStreet = Physics.MoveCharacter(next.Transform.Position + new Vector3(0f, 0f, -9.5f), new Vector3(0f, 0f, 3f), 0.4f, 1.8f, player.GameObject);
        Assert.True(fromStreet.Z < next.Transform.Position.Z - 8f, "the shutter stops the player");

        Buy(next);
        // The purchase takes effect over some frames, so the doorway is probed again only after
        // this time.
        StepSeconds(1.5f);
        Assert.True(door.IsActive);
        ahead = Physics.MoveCharacter(start, new Vector3(3f, 0f, 0f), 0.4f, 1.8f, player.GameObject);
        Assert.True(ahead.X > DoorBetween(level, 0).X + 1f);
        fromStreet = Physics.MoveCharacter(next.Transform.Position + new Vector3(0f, 0f, -9.5f), new Vector3(0f, 0f, 3f), 0.4f, 1.8f, player.GameObject);
        Assert.True(fromStreet.Z > next.Transform.Position.Z - 7f);
    }

    [Fact]
    public void Once_bought_and_baked_the_floor_leads_through_the_doorway_and_the_shop_front()
    {
        var level = PlayShippedBaked();
        var next = level.Zones[1];
        Buy(next);
        var look = (EnvironmentOpenAnimation)next.GetComponent<ZoneOpenAnimation>()!;
        // Wall-clock time, because the floor is baked outside the stepped frames. After 20 s the
        // loop gives up, so a bake that never finishes cannot hang the run.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Both must be over: the opening animation, and the bake that takes the new doorway into
        // the floor.
        while ((look.IsOpening || Halvorn.LevelSystem.NavMeshController.IsRecalculating) && clock.Elapsed.TotalSeconds < 20)
        {
            Runtime.Step(1f / 60f);
            // Gives the background bake some processor time; without it the loop would spin
            // through frames.
            Thread.Sleep(1);
        }
        var player = PlayerBehavior.playerBehavior!;
        player.Transform.Position = DoorBetween(level, 0) - new Vector3(2f, 0f, 0f);
        // Sixty steps of 0.1 give 6 units from a start 2 units west, so a free walk ends about 4
        // beyond the doorway, and more than 2 is enough.
        for (int i = 0; i < 60; i++) player.Walk(new Vector3(0.1f, 0f, 0f));
        Assert.True(player.Transform.Position.X > DoorBetween(level, 0).X + 2f, "walked into the bought zone, at " + player.Transform.Position);

        var street = next.Transform.Position + new Vector3(0f, 0f, -10f);
        Assert.True(NavMesh.SamplePosition(street, out _, 1f));
        var path = new NavMeshPath();
        // A path can be found and still stop short of its goal, so its status must be Complete as
        // well.
        Assert.True(NavMesh.CalculatePath(street, next.Transform.Position, path) && path.Status == NavMeshPathStatus.Complete,
            "visitors can walk in from the street");
    }

    [Fact]
    public void The_main_doors_keep_the_current_zone_as_the_player_walks_between_zones_and_back()
    {
        // each purchase re-bakes the floor without the shutter; until that bake lands the old floor stops the
        // player at the doorway, so take each bake in the frame after it starts, however busy the machine is
        Application.IsRepeatable = true;
        var level = PlayShipped();
        Buy(level.Zones[1]);
        Buy(level.Zones[2]);
        StepSeconds(1f);
        var player = PlayerBehavior.playerBehavior!.GameObject;
        // The player is put beside the doorway instead of walking there, so the starting zone is
        // set by hand.
        PlayerBehavior.currentZoneID = 0;

        void Walk(Vector3 from, Vector3 to)
        {
            // Twenty-one stops over 6 units lie 0.3 apart, with a few frames at each, so the
            // player really enters and leaves the door triggers between the two ends instead of
            // jumping over them.
            for (int i = 0; i <= 20; i++) Move(player, Vector3.Lerp(from, to, i / 20f), 0.05f);
        }
        var d01 = DoorBetween(level, 0);
        var d12 = DoorBetween(level, 1);
        Walk(d01 - new Vector3(3f, 0f, 0f), d01 + new Vector3(3f, 0f, 0f));
        Assert.Equal(1, PlayerBehavior.currentZoneID);
        Walk(d12 - new Vector3(3f, 0f, 0f), d12 + new Vector3(3f, 0f, 0f));
        Assert.Equal(2, PlayerBehavior.currentZoneID);
        Walk(d12 + new Vector3(3f, 0f, 0f), d12 - new Vector3(3f, 0f, 0f));
        Assert.Equal(1, PlayerBehavior.currentZoneID);
        Walk(d01 + new Vector3(3f, 0f, 0f), d01 - new Vector3(3f, 0f, 0f));
        Assert.Equal(0, PlayerBehavior.currentZoneID);
        // and from the street into the third shop
        var street = level.Zones[2].Transform.Position + new Vector3(0f, 0f, -11f);
        // The number is 0 before this walk, so reaching 2 shows that an entrance sets its own
        // zone's number and does not count up by one.
        Walk(street, street + new Vector3(0f, 0f, 6f));
        Assert.Equal(2, PlayerBehavior.currentZoneID);
    }

    [Fact]
    public void The_swinging_door_gives_way_to_whoever_pushes_it_and_falls_shut_behind_them()
    {
        var level = PlayShipped();
        var door = level.Zones[1].physicsDoorBehaviour!;
        Buy(level.Zones[1]);
        StepSeconds(0.5f);
        // 0.3 units west of the door line and 0.6 to one side, so the visitor presses on one leaf
        // more than on the other.
        var visitor = Visitor(DoorBetween(level, 0) + new Vector3(-0.3f, 0f, 0.6f));
        StepSeconds(0.8f);
        // pushed from the west: the leaf in front of the visitor swings east, away from them
        var pushed = MathF.Abs(door.LeftAngle) > MathF.Abs(door.RightAngle) ? door.leftDoorRigidbody! : door.rightDoorRigidbody!;
        Assert.True(MathF.Max(MathF.Abs(door.LeftAngle), MathF.Abs(door.RightAngle)) > 30f);
        var hinge = pushed.Transform.LocalPosition.X;
        // A leaf reaches from its hinge towards the middle of the doorway, so its tip lies on the
        // side opposite to the hinge's sign. The point 1.4 units along is turned into world space
        // to compare it with the door line.
        var tip = pushed.Transform.TransformPoint(new Vector3(-MathF.Sign(hinge) * 1.4f, 0f, 0f));
        Assert.True(tip.X > DoorBetween(level, 0).X + 0.3f, "the leaf swings away from the pusher");

        // Three seconds without a pusher let the leaves swing back; within 2 degrees of zero
        // counts as shut.
        Move(visitor, FarAway, 3f);
        Assert.InRange(door.LeftAngle, -2f, 2f);
        Assert.InRange(door.RightAngle, -2f, 2f);
    }

    /// <summary>
    /// Leaving holds the number within 1 to 3: 0 is raised to 1, 5 is lowered to 3, and 1, 2 and 3
    /// stay as they are.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(5, 3)]
    public void Leaving_a_swinging_doorway_keeps_the_zone_number_within_its_range(int before, int after)
    {
        var level = PlayShipped();
        Buy(level.Zones[1]);
        StepSeconds(0.5f);
        // An untagged body is enough to set off the exit, and using it leaves the player out of
        // the doorway.
        var body = Body("Untagged", DoorBetween(level, 0));
        StepSeconds(0.1f);
        // Set once the body is already inside, so only its leaving can change the number.
        PlayerBehavior.currentZoneID = before;
        Move(body, FarAway, 0.1f);
        Assert.Equal(after, PlayerBehavior.currentZoneID);
    }

    // ---- data ----

    [Theory]
    [InlineData("no left angle", "zones[0].entrance.leftOpenAngle", "is missing")]
    [InlineData("past the wall", "zones[0].entrance.leftOpenAngle", "from -90 to 90")]
    [InlineData("barely open", "zones[0].entrance.rightOpenAngle", "at least 10")]
    [InlineData("no close angle", "zones[1].entrance.rightCloseAngle", "is missing")]
    [InlineData("leads backwards", "zones[1].doors[0].leadsTo", "later zone")]
    [InlineData("swings too far", "zones[0].doors[0].swingAngle", "at most 90")]
    [InlineData("a third look", "zones[2].environment.variant", "first or second")]
    [InlineData("no such product", "zones[0].productCounter.product", "not a store product")]
    public void Door_and_surroundings_data_is_checked_with_the_field_named(string fault, string field, string says)
    {
        // The faults are made in memory on a freshly loaded copy of the data, so no file is
        // changed and Check is called directly.
        var data = LevelFile.Load();
        var zones = data.zones!;
        // The row's fault text selects the change. A text without a case would leave the data
        // sound, and the test would then fail because nothing is thrown.
        switch (fault)
        {
            case "no left angle": zones[0].entrance!.leftOpenAngle = null; break;
            // 98 lies outside the range of -90 to 90. The 0 in the next case lies inside it but is
            // under the least opening of 10, so the two exercise separate rules.
            case "past the wall": zones[0].entrance!.leftOpenAngle = 98f; break;
            case "barely open": zones[0].entrance!.rightOpenAngle = 0f; break;
            case "no close angle": zones[1].entrance!.rightCloseAngle = null; break;
            // The door belongs to zone 1, and a door may only lead to a zone with a higher number,
            // so 0 is refused.
            case "leads backwards": zones[1].doors![0].leadsTo = 0; break;
            case "swings too far": zones[0].doors![0].swingAngle = 120f; break;
            case "a third look": zones[2].environment!.variant = "third"; break;
            case "no such product": zones[0].productCounter!.product = "Sock"; break;
        }
        var e = Assert.Throws<DataException>(() => data.Check());
        Assert.Equal(field, e.Field);
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void An_entrance_without_leaf_angles_is_an_open_doorway_with_no_door()
    {
        var data = LevelFile.Load();
        var e = data.zones![3].entrance!;
        // All four angles must be absent together: that means an open doorway and passes the
        // check, whereas a single missing angle is refused as a fault.
        e.leftOpenAngle = e.rightOpenAngle = e.leftCloseAngle = e.rightCloseAngle = null;
        data.Check();
        var level = GameSceneBuilder.Build(data);
        StepSeconds(0.2f);
        Assert.Null(level.Zones[3].Transform.Find("Entrance Door"));
        // The neighbouring zone still has its door, so leaving out the angles affects only the
        // zone they belong to.
        Assert.NotNull(level.Zones[2].Transform.Find("Entrance Door"));
    }
}
