/*
 * Covers pooled world particles, floating texts, the coin cloud and interface emitters. Tests of a
 * single system build just its controller through the Start helpers or Emitter, while those about
 * stations, money or the player run the shipped game through ShippedGameFixture. Particle and text
 * controllers are then reached through static members, so a controller has to be initialised
 * before anything is played or spawned. The checks mostly compare how many pooled objects are
 * active with how many the pool holds, which tells hiding and reuse from creating anew.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Halvorn.UI.Particle;
using Xunit;

namespace Game.Tests;

/// <summary>World effects from pools, floating texts per style, the coin cloud and interface emitters.</summary>
public class EffectsTests : SaveStoreFixture
{
    /// <summary>
    /// Fills in the standard templates before Initialise. Tests that need an effect of their own
    /// register it afterwards with RegisterParticle.
    /// </summary>
    static ParticlesController StartParticles()
    {
        var controller = new GameObject("Particles Controller").AddComponent<ParticlesController>();
        controller.particles = ParticleTemplates.Standard();
        controller.Initialise();
        return controller;
    }

    static Prefab Looping(string name) => new(name, () =>
    {
        var ps = new GameObject(name).AddComponent<ParticleSystem>();
        // Looping means the effect does not end by itself. At 20 particles a second living 0.3
        // seconds about six are alive at once, and they are gone 0.3 seconds after emission stops.
        ps.Loop = true;
        ps.RateOverTime = 20f;
        ps.StartLifetime = new MinMax(0.3f, 0.3f);
        return ps.GameObject;
    });

    /// <summary>
    /// A pool keeps its finished objects inactive in the same list, so only the active ones count
    /// as in use.
    /// </summary>
    static int ActiveObjects(Pool pool) => pool.PooledObjects.Count(o => o.ActiveSelf);

    // ---- world effects ----

    [Fact]
    public void A_confetti_plays_where_asked_and_goes_back_to_its_pool_once_it_has_died()
    {
        StartParticles();
        var at = new Vector3(3f, 0f, 4f);
        var played = ParticlesController.PlayParticle(ParticlesController.GetHash(ParticleTemplates.CONFETTI))!.SetPosition(at);
        Assert.Equal(at, played.ParticleSystem!.Transform.Position);
        Assert.Equal(1, ParticlesController.ActiveParticlesCount);
        StepSeconds(1f);
        Assert.Equal(1, ParticlesController.ActiveParticlesCount);
        // The confetti is still counted at 1 second and must be collected by 3.5 seconds.
        StepSeconds(2.5f);
        Assert.Equal(0, ParticlesController.ActiveParticlesCount);
        var pool = ParticlesControllerPool(ParticleTemplates.CONFETTI);
        Assert.Equal(0, ActiveObjects(pool));
        // the next play reuses the same object
        ParticlesController.PlayParticle(ParticleTemplates.CONFETTI);
        // The pool still holds one object after the second play, so the first was reused and no
        // other was created.
        Assert.Single(pool.PooledObjects);
    }

    /// <summary>
    /// Takes the pool from the running controller's own list; First throws when no effect has that
    /// name.
    /// </summary>
    static Pool ParticlesControllerPool(string name) =>
        ParticlesController.Instance!.particles.First(p => p.ParticleName == name).ParticlePool!;

    /// <summary>
    /// The limited effect still emits at 1.9 of its 2 seconds and must be collected by 2.7. The
    /// forced one has stopped by 0.2 seconds and must be collected by 0.8. Both margins leave room
    /// for the last particles to die and for the next sweep.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_looping_effect_stops_at_its_time_limit_or_when_forced(bool forced)
    {
        var controller = StartParticles();
        int key = ParticlesController.RegisterParticle("Loop", Looping("Loop"));
        var played = ParticlesController.PlayParticle(key)!;
        if (forced) played.ForceDisable();
        else played.SetDuration(2f);
        StepSeconds(forced ? 0.2f : 1.9f);
        // When forced, the effect may already be collected and its ParticleSystem cleared. The
        // negated null stays null and ?? turns it into true, so a missing system counts as
        // stopped.
        Assert.True(forced ? !played.ParticleSystem?.IsEmitting ?? true : played.ParticleSystem!.IsEmitting);
        StepSeconds(forced ? 0.6f : 0.8f);
        Assert.Equal(0, ParticlesController.ActiveParticlesCount);
    }

    [Fact]
    public void Finished_effects_are_collected_on_every_fifth_frame_only()
    {
        StartParticles();
        int key = ParticlesController.RegisterParticle("Loop", Looping("Loop"));
        int first = CollectedAt(key);
        // Two odd frames start the second play off the sweep's beat, yet its collection must fall
        // back on it. With sweeps five frames apart, a first collection at frame 30 puts the
        // second play at 32 and its collection at 35, 40 or a later multiple.
        Runtime.Step(1f / 60f);
        Runtime.Step(1f / 60f);
        int second = CollectedAt(key);
        // stopped at one sweep, collected at a later one, and sweeps come every fifth frame
        Assert.True(second - first >= ParticlesController.SWEEP_FRAMES);
        Assert.Equal(0, (second - first) % ParticlesController.SWEEP_FRAMES);
    }

    /// <summary>
    /// Plays an effect, stops it at once and returns the frame at which no effect is active any
    /// more. No other effect may be running, since the count covers them all.
    /// </summary>
    static int CollectedAt(int key)
    {
        ParticlesController.PlayParticle(key)!.ForceDisable();
        // Single frames are needed to find the exact one. The limit of 200, a little over three
        // seconds, turns an effect that is never collected into a failed check instead of an
        // endless loop.
        for (int i = 0; i < 200 && ParticlesController.ActiveParticlesCount > 0; i++) Runtime.Step(1f / 60f);
        Assert.Equal(0, ParticlesController.ActiveParticlesCount);
        return Time.FrameCount;
    }

    [Fact]
    public void A_second_registration_of_a_name_is_refused_and_a_missing_effect_is_an_error()
    {
        StartParticles();
        // A refused registration returns -1 instead of a key and logs an error; it does not throw.
        Assert.Equal(-1, ParticlesController.RegisterParticle(ParticleTemplates.CONFETTI, ParticleTemplates.Confetti));
        Assert.Contains("[Particle Controller]: Particle with name Table Confetti already register!", Errors());
        Assert.Null(ParticlesController.PlayParticle("Smoke"));
        Assert.Contains("[Particles System]: Particle with type Smoke is missing!", Errors());
        // Playing by name and playing by hash both return null for an unknown effect, but each
        // logs its own message.
        Assert.Null(ParticlesController.PlayParticle(12345));
        Assert.Contains("[Particles System]: Particle with hash 12345 is missing!", Errors());
    }

    [Fact]
    public void An_effect_attached_to_a_target_moves_with_it_and_is_detached_when_collected()
    {
        StartParticles();
        var target = new GameObject("Stall");
        var played = ParticlesController.PlayParticle(ParticleTemplates.MACHINE_UPGRADE)!.SetTarget(target.Transform, new Vector3(0f, 1f, 0f));
        var system = played.ParticleSystem!;
        target.Transform.Position = new Vector3(5f, 0f, 0f);
        // No step lies between the move and this check, so the effect must hang under the target.
        // The target at (5, 0, 0) plus the offset (0, 1, 0) gives (5, 1, 0).
        Assert.Equal(new Vector3(5f, 1f, 0f), system.Transform.Position);
        StepSeconds(3f);
        // Being detached matters for reuse: a pooled object left under the stall would keep
        // following it and would share its fate.
        Assert.Null(system.Transform.Parent);
        Assert.False(system.GameObject.ActiveSelf);
    }

    [Fact]
    public void Opening_a_station_plays_confetti_and_upgrading_a_stall_its_pillar()
    {
        // the scene's game start brings the store's effects up
        var shop = ShippedGameFixture.PlayShipped().Zones[0];
        var stall = shop.storeStallBehaviours[1];
        // Pays the full price and completes the purchase by direct calls, so the player need not
        // walk onto the area. This first completion opens the stall.
        stall.PlaceCurrency(stall.PriceAmount);
        stall.OnPurchaseCompleted();
        // Only the start of the object's name is compared, so anything the pool adds after the
        // template's name does not matter.
        Assert.Contains(ParticlesController.ActiveParticles, c => c.ParticleSystem!.GameObject.Name.StartsWith("Table Confetti"));
        StepSeconds(1f);
        // the second completed purchase of an open stall is its upgrade
        stall.OnPurchaseCompleted();
        Assert.Contains(ParticlesController.ActiveParticles, c => c.ParticleSystem!.GameObject.Name.StartsWith("Machine Upgrade"));
        StepSeconds(4f);
        Assert.Equal(0, ParticlesController.ActiveParticlesCount);
        Assert.DoesNotContain(Errors(), e => e.Contains("Particle"));
        Assert.Empty(Errors());
    }

    [Fact]
    public void Collected_money_floats_its_amount_and_coins_fly_to_the_counter()
    {
        var shop = ShippedGameFixture.PlayShipped().Zones[0];
        var stall = shop.storeStallBehaviours[0];
        // Money is collected from an open stall, so it is bought first unless the level already
        // starts with it open.
        if (!stall.IsOpened) ShippedGameFixture.Buy(stall);
        stall.OnMoneyAdded(15);
        StepSeconds(0.5f);
        stall.GetMoneyStack()!.PickMoney(true);
        var money = FloatingTextController.PoolOf(FloatingTextStyle.Money)!;
        // Single also checks the count: it throws if the pickup raised no money text or more than
        // one.
        var shown = money.PooledObjects.Single(o => o.ActiveSelf).GetComponent<FloatingTextBaseBehaviour>()!;
        Assert.Equal("+15", shown.text!.Value);
        var coins = UIController.Instance!.currencyCloud!.floatingCloudCases[0].Pool!;
        Assert.Equal(CurrencyCloud.MONEY_CLOUD_ELEMENTS, ActiveObjects(coins));
        StepSeconds(2f);
        Assert.Equal(0, ActiveObjects(money));
        Assert.Equal(0, ActiveObjects(coins));
    }

    [Fact]
    public void Dropping_a_carried_stack_puffs_where_the_player_stands_and_an_empty_drop_does_not()
    {
        var shop = ShippedGameFixture.PlayShipped().Zones[0];
        var hud = UIController.GetPage<UIGame>();
        var player = PlayerBehavior.playerBehavior!;
        // The player has just started and carries nothing, so this first press is the empty drop.
        hud.DropButton();
        Assert.DoesNotContain(ParticlesController.ActiveParticles, c => c.ParticleSystem!.GameObject.Name.StartsWith("Stack Drop"));

        var dispenser = (DispenserBuilding)shop.tableBehave[0];
        ShippedGameFixture.Buy(dispenser);
        // Gives the new dispenser time to make items before the player steps into its zone; the
        // next wait lets the player pick some up.
        StepSeconds(2.5f);
        player.Transform.Position = dispenser.interactableZoneBehaviour!.Transform.Position;
        StepSeconds(1.5f);
        Assert.True(player.IsItemsCarrying);
        hud.DropButton();
        Assert.False(player.IsItemsCarrying);
        var puff = Assert.Single(ParticlesController.ActiveParticles, c => c.ParticleSystem!.GameObject.Name.StartsWith("Stack Drop"));
        Assert.Equal(player.Transform.Position.X, puff.ParticleSystem!.Transform.Position.X, 3);
    }

    [Fact]
    public void An_order_bubble_over_the_player_turns_see_through_and_comes_back_when_the_player_walks_on()
    {
        ShippedGameFixture.PlayShipped();
        var player = PlayerBehavior.playerBehavior!;
        var bubble = ItemIndicatorTemplate.Create(0.02f).Instantiate().GetComponent<ItemIndicatorBehaviour>()!;
        // out on the street, clear of every purchase area
        player.Transform.Position = new Vector3(0f, 0f, -16f);
        // The bubble stays where it is put and only the player moves, so the change in alpha comes
        // from the distance between them.
        bubble.Transform.Position = player.Transform.Position + new Vector3(0.5f, 2.5f, 0.5f);
        bubble.Initialise(null, 1, false);
        StepSeconds(0.6f);
        Assert.Equal(ItemIndicatorBehaviour.NEAR_PLAYER_ALPHA, bubble.canvasGroup!.Alpha, 2);
        // Four units to the side is far enough for the bubble to return to full alpha within 0.4
        // seconds.
        player.Transform.Position += new Vector3(4f, 0f, 0f);
        StepSeconds(0.4f);
        Assert.Equal(1f, bubble.canvasGroup.Alpha, 2);

        // seen against a purchase area, it lets the area's name and price through
        var area = FirstStationArea();
        var forward = CameraController.GetCamera(CameraType.Main)!.virtualCamera!.Transform.Forward;
        // Goes back from the area along the camera's view line until the bubble is 2.5 above it,
        // so the two overlap on screen though they are apart in the world. With a forward of (0,
        // -0.8, 0.6) the distance is 2.5 / 0.8 = 3.125 and the offset (0, 2.5, -1.875). The camera
        // must look downwards, as a level view would divide by zero.
        bubble.Transform.Position = area - forward * (2.5f / -forward.Y);
        StepSeconds(0.4f);
        Assert.Equal(ItemIndicatorBehaviour.NEAR_PLAYER_ALPHA, bubble.canvasGroup.Alpha, 2);
    }

    /// <summary>
    /// Reads the floor pad of the first station in the first zone, so the level has to be running
    /// and that station must have a purchase area.
    /// </summary>
    static Vector3 FirstStationArea()
    {
        var shop = LevelController.CurrentLevel!.Zones[0];
        return shop.tableBehave[0].PurchaseAreaBehaviour!.floorPad!.Transform.Position;
    }

    [Fact]
    public void A_product_stations_area_shows_what_it_sells_and_other_areas_do_not()
    {
        var shop = ShippedGameFixture.PlayShipped().Zones[0];
        var dispenser = (DispenserBuilding)shop.tableBehave[0];
        var area = dispenser.PurchaseAreaBehaviour!;
        Assert.True(area.productImage!.GameObject.ActiveInHierarchy);
        Assert.Equal(ItemController.GetItem(dispenser.ItemType)!.Icon!.sprite, area.productImage.Sprite);
        // Looks for a station that has a purchase area but is neither a dispenser nor a stall.
        // Find returns null when the zone has none, and then only the dispenser's half is checked.
        var other = Array.Find(shop.tableBehave, t => t is not DispenserBuilding && t is not StoreStallBehaviour && t.PurchaseAreaBehaviour != null);
        if (other != null) Assert.False(other.PurchaseAreaBehaviour!.productImage!.GameObject.ActiveInHierarchy);
    }

    // ---- floating texts ----

    static FloatingTextController StartTexts()
    {
        var controller = new GameObject("Floating Text Controller").AddComponent<FloatingTextController>();
        controller.floatingTextCases = FloatingTextTemplates.Standard();
        controller.Inititalise();
        return controller;
    }

    [Fact]
    public void Two_money_texts_in_a_row_are_two_pooled_texts_that_hide_themselves()
    {
        StartTexts();
        var a = FloatingTextController.SpawnFloatingText(FloatingTextStyle.Money, "+5", Vector3.Zero)!;
        var b = FloatingTextController.SpawnFloatingText(FloatingTextStyle.Money, "+7", new Vector3(1f, 0f, 0f))!;
        // The first text is still showing when the second is asked for, so the pool has to hand
        // out another object and leave the first one's words alone.
        Assert.NotSame(a, b);
        Assert.Equal("+5", a.text!.Value);
        Assert.Equal("+7", b.text!.Value);
        var pool = FloatingTextController.PoolOf(FloatingTextStyle.Money)!;
        Assert.Equal(2, ActiveObjects(pool));
        // they rise while they are shown
        StepSeconds(0.5f);
        Assert.True(a.Transform.Position.Y > 0.5f);
        // This brings the total to 1.5 seconds, by which time both texts have hidden themselves
        // without any call from here.
        StepSeconds(1f);
        Assert.Equal(0, ActiveObjects(pool));
        // pools are per style: the MAX text does not take a money text
        FloatingTextController.SpawnFloatingText(FloatingTextStyle.Max, "MAX", Vector3.Zero);
        Assert.Equal(0, ActiveObjects(pool));
        Assert.Equal(1, ActiveObjects(FloatingTextController.PoolOf(FloatingTextStyle.Max)!));
        // Hidden texts stay in their pool: two objects remain, though none is active.
        Assert.Equal(2, pool.PooledObjects.Count);
    }

    [Fact]
    public void A_dispenser_max_text_stays_until_its_dispenser_hides_it()
    {
        StartTexts();
        // With dispenserText set the text neither rises nor times out, so whoever spawned it has
        // to hide it. Five seconds are well past the life of the ordinary texts tested above.
        var max = FloatingTextController.SpawnFloatingText(FloatingTextStyle.Max, "MAX", Vector3.Zero, dispenserText: true)!;
        StepSeconds(5f);
        Assert.True(max.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, max.Transform.Position);
        Assert.True(max.Transform.LocalScale.X > 0f);
        max.GameObject.SetActive(false);
        // Switching the object off is enough to release it, because the count looks at active
        // objects.
        Assert.Equal(0, FloatingTextController.ActiveCount(FloatingTextStyle.Max));
    }

    [Fact]
    public void A_style_without_a_case_shows_nothing_and_other_behaviours_refuse_the_dispenser_variant()
    {
        var controller = new GameObject("Texts").AddComponent<FloatingTextController>();
        controller.floatingTextCases = new[] { new FloatingTextCase(FloatingTextStyle.Money, FloatingTextTemplates.Money) };
        controller.Inititalise();
        // A style with no case is not an error: the call returns null and logs nothing, so callers
        // must be ready for null.
        Assert.Null(FloatingTextController.SpawnFloatingText(FloatingTextStyle.Max, "MAX", Vector3.Zero));
        Assert.Empty(Errors());
        // The money behaviour does not support the dispenser variant. The text is still returned,
        // but it is inactive and one error is logged.
        var money = FloatingTextController.SpawnFloatingText(FloatingTextStyle.Money, "+1", Vector3.Zero, dispenserText: true)!;
        Assert.False(money.GameObject.ActiveSelf);
        Assert.Single(Errors());
    }

    [Fact]
    public void A_hit_text_starts_tilted_to_a_random_side_and_straightens_after_its_delay()
    {
        var sides = new HashSet<float>();
        // Forty draws make it all but certain that both sides turn up: with even odds, the chance
        // of a single side is 2 in 2 to the power of 40.
        for (int i = 0; i < 40; i++)
        {
            var hit = FloatingTextTemplates.Hit.Instantiate().GetComponent<FloatingTextHitBehaviour>()!;
            hit.Activate("x2");
            sides.Add(hit.StartTilt);
            Assert.Equal(FloatingTextHitBehaviour.TILT, Math.Abs(hit.StartTilt));
            // The template's canvas scale is part of the local scale, so it is divided out before
            // comparing with the behaviour's own scale.
            Assert.Equal(hit.scale, hit.Transform.LocalScale.X / FloatingTextTemplates.CANVAS_SCALE, 3);
            // One text is enough to check the timing; the others are only there to sample the side
            // of the tilt.
            if (i > 0) continue;
            StepSeconds(hit.delay + hit.time + 0.05f);
            float z = hit.Transform.LocalEulerAngles.Z;
            // Angles may be read back in the range 0 to 360, so a tiny negative tilt shows up as
            // almost 360 and both ends count as straight.
            Assert.True(z < 0.5f || z > 359.5f, "straight: " + z);
            StepSeconds(hit.disableDelay + 0.1f);
            Assert.False(hit.GameObject.ActiveSelf);
        }
        // Each tilt has the same size, so exactly two different values means one to the left and
        // one to the right.
        Assert.Equal(2, sides.Count);
    }

    // ---- the coin cloud ----

    static (CurrencyCloud cloud, RectTransform from, RectTransform target) StartCloud()
    {
        var canvas = UiBuilder.ScreenCanvas("HUD");
        var from = UiBuilder.Element("From", canvas.Transform, Vector2.Zero, new Vector2(100f, 100f), new Vector2(10f, 10f));
        var target = UiBuilder.Element("Counter", canvas.Transform, new Vector2(0f, 1f), new Vector2(80f, -80f), new Vector2(80f, 80f));
        var cloud = new CurrencyCloud
        {
            floatingCloudCases = new[] { new CurrencyCloud.FloatingCloudCase("Money", ProgressHud.CoinTemplate, 100f) },
            floatingText = UiBuilder.Text("Text", canvas.Transform, "", 40f, Color.White, Vector2.Zero, Vector2.Zero, new Vector2(200f, 50f)),
        };
        // Initialise registers the cases under the hash of their names. SpawnCurrency finds a
        // cloud by that hash, so it has to come after this.
        cloud.Initialise();
        return (cloud, from, target);
    }

    [Fact]
    public void A_burst_calls_back_once_when_its_first_coin_lands_and_every_coin_goes_back()
    {
        var (cloud, from, target) = StartCloud();
        int hits = 0;
        cloud.SpawnCurrency(CurrencyCloud.StringToHash("Money"), from, target, 10, "+50", () => hits++);
        var pool = cloud.floatingCloudCases[0].Pool!;
        Assert.Equal(10, ActiveObjects(pool));
        Assert.True(cloud.floatingText!.GameObject.ActiveSelf);
        StepSeconds(0.6f);
        // No coin has landed at 0.6 seconds. By 1.6 all ten have, yet the callback must have run
        // once and not ten times.
        Assert.Equal(0, hits);
        StepSeconds(1f);
        Assert.Equal(1, hits);
        Assert.Equal(0, ActiveObjects(pool));
        StepSeconds(1f);
        // Whatever scaling the landing coins cause on the counter must be undone completely, or
        // repeated bursts would leave it the wrong size.
        Assert.Equal(Vector3.One, target.Transform.LocalScale);
        Assert.False(cloud.floatingText.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_second_burst_clears_the_first_and_unknown_or_twice_named_clouds_are_errors()
    {
        var (cloud, from, target) = StartCloud();
        int hash = CurrencyCloud.StringToHash("Money");
        cloud.SpawnCurrency(hash, from, target, 8, null);
        StepSeconds(0.3f);
        cloud.SpawnCurrency(hash, from, target, 3, null);
        // The eight coins of the first burst are still flying at 0.3 seconds. They go back to the
        // pool before the new three start, so the count is 3 and not 11.
        Assert.Equal(3, ActiveObjects(cloud.floatingCloudCases[0].Pool!));

        cloud.SpawnCurrency(42, from, target, 3, null);
        Assert.Contains("Cloud with hash 42 isn't registered!", Errors());
        // Two cases share the name Money and therefore one hash, which Initialise reports as an
        // error.
        var twice = new CurrencyCloud { floatingCloudCases = new[] { cloud.floatingCloudCases[0], new CurrencyCloud.FloatingCloudCase("Money", ProgressHud.CoinTemplate, 50f) } };
        twice.Initialise();
        Assert.Contains("Cloud Money already registered!", Errors());
    }

    // ---- interface emitters ----

    static readonly Prefab Spark = new("Spark", () =>
    {
        var go = new GameObject("Spark");
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(10f, 10f);
        go.AddComponent<Image>().Sprite = Sprites.Star;
        go.AddComponent<UIParticle>();
        return go;
    });

    static UIParticleSystem Emitter(UIParticleSettings settings)
    {
        // Fills in the spark only when the settings bring no prefab, and writes it into the
        // caller's settings object.
        settings.uiParticlePrefab ??= Spark;
        var canvas = UiBuilder.ScreenCanvas("Canvas");
        var go = new GameObject("Emitter", canvas.Transform);
        // The object is switched off while it is put together, so the system does not wake until
        // its settings are in place. Adding the component to an active object would let
        // playOnAwake be read before settings is assigned.
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        var system = go.AddComponent<UIParticleSystem>();
        system.settings = settings;
        go.SetActive(true);
        return system;
    }

    [Fact]
    public void A_looping_burst_spawns_ten_at_once_then_every_half_second_three_times()
    {
        // A life of 5 seconds outlasts the roughly 2 seconds of the test, so no particle dies and
        // the count equals the total spawned.
        var system = Emitter(new UIParticleSettings
        {
            playOnAwake = true,
            lifetime = new DuoFloat(5f, 5f),
            bursts = new[] { new UIParticleSettings.BurstSettings { count = 10, loopsCount = 3, interval = 0.5f, delay = 0f } },
        });
        // With no delay the first loop comes on the very first frame. The next two follow at
        // half-second steps, giving 10, 20 and 30, and after that the burst is inactive.
        Runtime.Step(1f / 60f);
        Assert.Equal(10, system.particles.Count);
        StepSeconds(0.5f);
        Assert.Equal(20, system.particles.Count);
        StepSeconds(0.5f);
        Assert.Equal(30, system.particles.Count);
        StepSeconds(1f);
        Assert.Equal(30, system.particles.Count);
        Assert.False(system.burstsData[0].isActive);
        // sized up front: rate none, ten a loop for three loops
        Assert.Equal(30, system.particlesPool!.PooledComponents.Count);
    }

    [Fact]
    public void A_burst_after_a_finished_one_no_longer_spawns()
    {
        var system = Emitter(new UIParticleSettings
        {
            playOnAwake = true,
            lifetime = new DuoFloat(5f, 5f),
            bursts = new[]
            {
                new UIParticleSettings.BurstSettings { count = 2, loopsCount = 1, interval = 0.5f },
                new UIParticleSettings.BurstSettings { count = 5, loopsCount = -1, interval = 0.5f, delay = 0.2f },
            },
        });
        StepSeconds(1f);
        // The first burst ends after its single loop of 2. The second, listed after it and delayed
        // by 0.2 seconds, adds nothing from then on, since even one loop of it would make the
        // count 7. The order of the bursts array therefore matters.
        Assert.Equal(2, system.particles.Count);
    }

    [Fact]
    public void A_rect_shape_spawns_inside_its_rectangle_and_particles_end_with_their_life()
    {
        // Zero speed keeps the particles where they spawned, so their positions show the shape
        // alone. The 200 by 100 rectangle is centred on the emitter, which gives limits of 100 and
        // 50 to either side.
        var system = Emitter(new UIParticleSettings
        {
            playOnAwake = true,
            shape = UIParticleSettings.Shape.Rect,
            rectSize = new Vector2(200f, 100f),
            speed = new DuoFloat(0f, 0f),
            lifetime = new DuoFloat(0.5f, 0.5f),
            bursts = new[] { new UIParticleSettings.BurstSettings { count = 200, loopsCount = 1 } },
        });
        Runtime.Step(1f / 60f);
        Assert.Equal(200, system.particles.Count);
        Assert.All(system.particles, p =>
        {
            Assert.InRange(p.AnchoredPosition.X, -100f, 100f);
            Assert.InRange(p.AnchoredPosition.Y, -50f, 50f);
        });
        // A little longer than the fixed life of 0.5 seconds, and the one-loop burst adds no more,
        // so the list must be empty.
        StepSeconds(0.6f);
        Assert.Empty(system.particles);
    }
}
