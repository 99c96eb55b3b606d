/*
 * Dresses the zones with primitive shapes and hands the pieces to the behaviours that use them.
 * BuildZone calls BuildEnvironment, BuildEntranceDoor, BuildMusician and BuildProductCounter while
 * it assembles one zone; Build calls BuildPassages and BuildDrumShow afterwards, because they
 * reach across finished zones. Openings are positioned by SideCenter and turned by SideRotation,
 * so offsets beside a door are written as if it stood in the south wall and then rotated. Two
 * later steps find earlier work by lookup: the passages read the closed look off
 * SecondZoneOpenAnimation, and the drum show searches each zone for a child named Musician.
 */
using System.Numerics;
using Engine;
using Halvorn;

// The zones' surroundings: doors, the closed and open looks, the musicians of the drum show and the
// self-service counter.
public static partial class GameSceneBuilder
{
    /// <summary>
    /// The fourth number is the alpha, so the glass is see-through at 0.6 while the three-number
    /// colours below carry none.
    /// </summary>
    static readonly Color DoorGlass = new(0.62f, 0.84f, 0.95f, 0.6f);
    static readonly Color DoorWood = new(0.55f, 0.38f, 0.24f);
    static readonly Color ShutterGrey = new(0.38f, 0.39f, 0.42f);
    static readonly Color TapeYellow = new(0.96f, 0.8f, 0.12f);
    static readonly Color CrateBrown = new(0.6f, 0.45f, 0.3f);
    static readonly Color ClothGrey = new(0.72f, 0.72f, 0.74f);
    static readonly Color PotClay = new(0.75f, 0.4f, 0.25f);
    static readonly Color LeafGreen = new(0.25f, 0.62f, 0.3f);

    /// <summary>Turns a door so its local +z points into the zone from the wall it stands in.</summary>
    static Quaternion SideRotation(string side) => side switch
    {
        "north" => MathUtil.AngleAxis(180f, Vector3.UnitY),
        "east" => MathUtil.AngleAxis(-90f, Vector3.UnitY),
        "west" => MathUtil.AngleAxis(90f, Vector3.UnitY),
        _ => Quaternion.Identity,
    };

    /// <summary>
    /// Position and rotation are relative to the parent, so pieces added below the result can use
    /// plain offsets and turn with it.
    /// </summary>
    static GameObject Placed(Transform parent, string name, Vector3 localPosition, Quaternion localRotation)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = localRotation;
        return go;
    }

    /// <summary>A leaf hung on its hinge at local x = <paramref name="hingeX"/>, reaching towards the middle.</summary>
    static ShapeRenderer Leaf(Transform door, string name, float hingeX, float width, float height, Color color)
    {
        // The hinge object carries the leaf's shape itself, so rotating this one transform swings
        // the leaf around its edge and not around its middle.
        var hinge = Placed(door, name, new Vector3(hingeX, 0f, 0f), Quaternion.Identity);
        var shape = hinge.AddComponent<ShapeRenderer>();
        shape.Shape = Engine.Shape.Box;
        // The leaf is drawn 0.06 short of its share of the doorway, which leaves 0.03 free at the
        // hinge and 0.03 where the two leaves meet.
        shape.Size = new Vector3(width - 0.06f, height, 0.08f);
        // The sign of hingeX pushes the box back towards the doorway's middle. For a doorway 3
        // wide the left hinge is at -1.5 and the leaf 1.5 wide, so the offset is +0.75 and the
        // leaf covers -1.5 to 0. A hinge at exactly 0 would get no sideways offset.
        shape.Offset = new Vector3(-MathF.Sign(hingeX) * width * 0.5f, height * 0.5f, 0f);
        shape.Color = color;
        return shape;
    }

    /// <summary>The shop-front double door: glass leaves that turn inwards for anyone walking through.</summary>
    static void BuildEntranceDoor(Zone zone, LevelFile.ZoneData z, float w, float d)
    {
        // The entrance must exist in the data even when it has no double door, since the walls'
        // look, shutter and doormat are placed from it too.
        var e = z.entrance!;
        if (!e.HasDoubleDoor) return;
        var go = Placed(zone.Transform, "Entrance Door", SideCenter(e, w, d), SideRotation(e.side));
        var door = go.AddComponent<DoorBehaviour>();
        door.ID = z.id;
        door.zone = zone;
        door.isMainDoor = true;
        // The four angles are nullable and read through Value, so an entrance that passes the
        // HasDoubleDoor check has to carry all of them or the build throws.
        door.leftDoorOpenAngle = e.leftOpenAngle!.Value;
        door.rightDoorOpenAngle = e.rightOpenAngle!.Value;
        door.leftDoorCloseAngle = e.leftCloseAngle!.Value;
        door.rightDoorCloseAngle = e.rightCloseAngle!.Value;
        door.openTime = e.openTime;
        door.closeTime = e.closeTime;
        float half = e.width * 0.5f;
        door.leftDoorTransform = Leaf(go.Transform, "Left Leaf", -half, half, 2f, DoorGlass).Transform;
        door.rightDoorTransform = Leaf(go.Transform, "Right Leaf", half, half, 2f, DoorGlass).Transform;
        // Both leaves start in their closed pose; without this they would stand at angle 0
        // whatever the data gives as the closed angle.
        door.leftDoorTransform.LocalRotation = MathUtil.AngleAxis(door.leftDoorCloseAngle, Vector3.UnitY);
        door.rightDoorTransform.LocalRotation = MathUtil.AngleAxis(door.rightDoorCloseAngle, Vector3.UnitY);
        // The trigger is 3.2 deep around the doorway, so it reaches 1.6 to either side of the
        // wall, and it is raised by 1.1, half its height, to stand on the floor.
        WorldTemplates.Trigger(go, new Vector3(e.width + 0.6f, 2.2f, 3.2f), new Vector3(0f, 1.1f, 0f));
    }

    /// <summary>
    /// Each door between two zones: a swinging door that belongs to the zone it opens into, with a
    /// sensor on either side that tells the game which zone the player has just walked into.
    /// </summary>
    static void BuildPassages(LevelFile data, Zone[] zones)
    {
        // zones and data.zones run in parallel: index i must mean the same zone in both.
        for (int i = 0; i < zones.Length; i++)
        {
            var doors = data.zones![i].doors;
            if (doors == null) continue;
            float w = data.zones[i].size![0], d = data.zones[i].size![1];
            for (int k = 0; k < doors.Count; k++)
            {
                var o = doors[k];
                // An opening that leads nowhere gets no door or sensors here, yet Wall still
                // leaves a gap for it.
                if (o.leadsTo == null) continue;
                // leadsTo is an index into the zones array, not a zone id.
                var into = zones[o.leadsTo.Value];
                // SideCenter answers in zone i's own coordinates, while the door hangs under the
                // other zone, so the spot goes through world space.
                var world = zones[i].Transform.TransformPoint(SideCenter(o, w, d));
                var rotation = SideRotation(o.side);

                var go = new GameObject("Swing Door from Zone " + i, into.Transform);
                // The pose is set in world space after parenting, so the position of the zone it
                // belongs to does not shift the door. SideRotation can serve as a world rotation
                // because the level and its zones are placed without any rotation.
                go.Transform.SetPositionAndRotation(world, rotation);
                var door = go.AddComponent<PhysicsDoorBehaviour>();
                door.maxSwingAngle = o.swingAngle;
                var frame = go.AddComponent<BoxCollider>();
                frame.Size = new Vector3(o.width, 2.4f, 0.8f);
                frame.Center = new Vector3(0f, 1.2f, 0f);
                float half = o.width * 0.5f;
                door.leftDoorRigidbody = SwingLeaf(go.Transform, "Left Leaf", -half, half, out door.leftDoorCollider);
                door.rightDoorRigidbody = SwingLeaf(go.Transform, "Right Leaf", half, half, out door.rightDoorCollider);
                // A zone has room for one swinging door here; when several openings lead into it,
                // the last one built is kept.
                into.physicsDoorBehaviour = door;

                // Local +z points into zone i, so its sensor stands 1 unit on that side and the
                // other zone's 1 unit beyond the wall. For a north door the half turn maps +z to
                // world -z: zone i's sensor lies south of the door, the neighbour's north of it.
                Threshold(zones[i], world + Vector3.Transform(new Vector3(0f, 0f, 1f), rotation), rotation, o.width);
                Threshold(into, world + Vector3.Transform(new Vector3(0f, 0f, -1f), rotation), rotation, o.width);

                // while the zone beyond is closed, tape across the doorway says so
                var closedLook = into.GetComponent<SecondZoneOpenAnimation>()?.disabledEnvironmentObject;
                // The closed look exists by now only because Build finishes every BuildZone call
                // before the passages. The tape hangs under it and so shows and hides together
                // with the neighbour's closed look.
                if (closedLook != null)
                {
                    var tape = WorldTemplates.Shape(closedLook.Transform, "Doorway Tape", Engine.Shape.Box, Vector3.Zero, new Vector3(o.width, 0.12f, 0.06f), TapeYellow);
                    // The tape is created at the closed look's origin and then moved to the
                    // doorway in world space, 1.1 above the floor.
                    tape.Transform.SetPositionAndRotation(world + new Vector3(0f, 1.1f, 0f), rotation);
                }
            }
        }
    }

    static Rigidbody SwingLeaf(Transform door, string name, float hingeX, float width, out Collider collider)
    {
        // The rigidbody and the collider go on the hinge object that Leaf made, so the body's
        // origin lies on the hinge line.
        var shape = Leaf(door, name, hingeX, width, 2.1f, DoorWood);
        var body = shape.GameObject.AddComponent<Rigidbody>();
        var box = shape.GameObject.AddComponent<BoxCollider>();
        // Size and centre are copied from the drawn shape so that the collider covers exactly what
        // is seen, including the shift away from the hinge.
        box.Size = shape.Size;
        box.Center = shape.Offset;
        collider = box;
        return body;
    }

    /// <summary>A leafless main door: standing in it puts the player in its zone.</summary>
    static void Threshold(Zone zone, Vector3 world, Quaternion rotation, float width)
    {
        // No leaf transforms are assigned, so this DoorBehaviour serves purely as a sensor for its
        // zone.
        var go = new GameObject("Zone " + zone.id + " Threshold", zone.Transform);
        go.Transform.SetPositionAndRotation(world, rotation);
        var sensor = go.AddComponent<DoorBehaviour>();
        sensor.ID = zone.id;
        sensor.zone = zone;
        sensor.isMainDoor = true;
        // single: walking between zones keeps what the player carries
        sensor._isSingleDoor = true;
        // The sensor is 0.8 deep and centred 1 unit from the doorway, so it covers 0.6 to 1.4 on
        // its side. The pair therefore never overlaps, and a player in the doorway itself stands
        // in neither.
        WorldTemplates.Trigger(go, new Vector3(width, 2.2f, 0.8f), new Vector3(0f, 1.1f, 0f));
    }

    /// <summary>
    /// The closed look (a shutter over the entrance, boxed-up crates) and the open look (plants), with
    /// the zone's opening animation that swaps them.
    /// </summary>
    static void BuildEnvironment(Zone zone, LevelFile.ZoneData z, List<ShapeRenderer> walls, float w, float d)
    {
        var root = zone.Transform;
        // A zone without an environment block falls back to the defaults of a fresh Environment;
        // both prop lists may be null and are checked before use.
        var env = z.environment ?? new LevelFile.Environment();
        var open = Color.FromHtml(env.material);
        var closed = Color.FromHtml(env.disabledMaterial);

        var activeLook = new GameObject("Open Look", root);
        var closedLook = new GameObject("Closed Look", root);

        var e = z.entrance!;
        var entranceAt = SideCenter(e, w, d);
        var entranceTurn = SideRotation(e.side);
        // The mat hangs under the zone root and not under either look, so it stays when they are
        // swapped. It lies 0.012 above the floor quad to keep the two from flickering, covers 0.4
        // to 1.8 inside the entrance, and starts in the closed colour.
        var mat = WorldTemplates.Shape(root, "Doormat", Engine.Shape.Quad, entranceAt + Vector3.Transform(new Vector3(0f, 0.012f, 1.1f), entranceTurn),
            new Vector3(e.width, 1f, 1.4f), closed);
        mat.Transform.LocalRotation = entranceTurn;

        // The negative z puts the shutter on the outer side of the wall line, spanning -0.26 to
        // -0.14; the tape further below covers -0.32 to -0.28 and so lies in front of it.
        var shutter = WorldTemplates.Shape(closedLook.Transform, "Shutter", Engine.Shape.Box, entranceAt + Vector3.Transform(new Vector3(0f, 1.1f, -0.2f), entranceTurn), new Vector3(e.width, 2.2f, 0.12f), ShutterGrey);
        shutter.Transform.LocalRotation = entranceTurn;
        // The collider makes the shutter block the entrance, and it goes out of play with the
        // closed look because it is on a child of it.
        var shutterBox = shutter.GameObject.AddComponent<BoxCollider>();
        shutterBox.Size = shutter.Size;
        var tape = WorldTemplates.Shape(closedLook.Transform, "Shutter Tape", Engine.Shape.Box, entranceAt + Vector3.Transform(new Vector3(0f, 1.2f, -0.3f), entranceTurn), new Vector3(e.width + 0.4f, 0.16f, 0.04f), TapeYellow);
        tape.Transform.LocalRotation = entranceTurn;

        var crates = new List<GameObject>();
        if (env.closedProps != null)
            for (int i = 0; i < env.closedProps.Count; i++)
            {
                // Each crate is turned 23 degrees further than the one before (0, 23, 46), so the
                // pile does not look lined up.
                var crate = Placed(closedLook.Transform, "Covered Crate " + i, P(env.closedProps[i]), MathUtil.AngleAxis(i * 23f, Vector3.UnitY));
                WorldTemplates.Shape(crate.Transform, "Crate", Engine.Shape.Box, new Vector3(0f, 0.4f, 0f), new Vector3(1.1f, 0.8f, 1.1f), CrateBrown);
                // The crate's top is at 0.8 and the cloth spans 0.79 to 0.91, so it sinks in
                // slightly and overhangs by 0.05 on each side.
                WorldTemplates.Shape(crate.Transform, "Cloth", Engine.Shape.Box, new Vector3(0f, 0.85f, 0f), new Vector3(1.2f, 0.12f, 1.2f), ClothGrey);
                crates.Add(crate);
            }

        var plants = new List<GameObject>();
        if (env.openProps != null)
            for (int i = 0; i < env.openProps.Count; i++)
            {
                var plant = Placed(activeLook.Transform, "Plant " + i, P(env.openProps[i]), Quaternion.Identity);
                WorldTemplates.Shape(plant.Transform, "Pot", Engine.Shape.Cylinder, new Vector3(0f, 0.25f, 0f), new Vector3(0.55f, 0.5f, 0.55f), PotClay);
                WorldTemplates.Shape(plant.Transform, "Leaves", Engine.Shape.Sphere, new Vector3(0f, 0.9f, 0f), new Vector3(0.9f), LeafGreen);
                plants.Add(plant);
            }

        EnvironmentOpenAnimation animation;
        if (env.variant == "first")
        {
            // the zone calls the first opening animation it finds, and reads the closed look off the second
            animation = zone.AddComponent<FirstZoneOpenAnimation>();
            Fill(animation, open, closed, mat, walls, activeLook, plants, closedLook, crates);
            // The second animation gets the same objects as the first, and BuildPassages also
            // depends on it to find the closed look.
            Fill(zone.AddComponent<SecondZoneOpenAnimation>(), open, closed, mat, walls, activeLook, plants, closedLook, crates);
        }
        else
        {
            var second = zone.AddComponent<SecondZoneOpenAnimation>();
            Fill(second, open, closed, mat, walls, activeLook, plants, closedLook, crates);
            // The focus point lies 3 units inside the entrance; focusEntrance has an effect only
            // in this branch.
            if (env.focusEntrance) second.entrance = Point(root, "Entrance Focus", entranceAt + Vector3.Transform(new Vector3(0f, 0f, 3f), entranceTurn));
        }

        if (z.id == 0)
        {
            var shop = zone.AddComponent<ShopOpenAnimation>();
            var cases = z.purchaseCases;
            // The spot matches the first purchase case; a zone without cases uses its own centre.
            shop.purchaseTransform = cases != null && cases.Count > 0 ? Point(root, "Shop Purchase Spot", P(cases[0].at!)) : root;
        }
    }

    static void Fill(EnvironmentOpenAnimation a, Color open, Color closed, ShapeRenderer floor, List<ShapeRenderer> walls,
        GameObject activeLook, List<GameObject> plants, GameObject closedLook, List<GameObject> crates)
    {
        a.environmentMaterial = open;
        a.environmentDisabledMaterial = closed;
        // The floor renderer given here is the doormat. The zone's large floor quad is held
        // separately in zone.zoneMaterial.
        a.floorMeshRenderers = new[] { floor };
        a.wallsMeshRenderers = walls.ToArray();
        a.activeEnvironmentObject = activeLook;
        a.activeObjects = plants.ToArray();
        a.disabledEnvironmentObject = closedLook;
        a.disabledObjects = crates.ToArray();
    }

    /// <summary>The zone's musician for the drum show: a drummer in the first zone, a pianist elsewhere.</summary>
    static void BuildMusician(Transform root, LevelFile.ZoneData z)
    {
        // BuildDrumShow finds the musician by this exact name, so the two must change together.
        var go = new GameObject("Musician", root);
        go.Transform.LocalPosition = P(z.musician!);
        go.AddComponent<Animator>();
        WorldTemplates.Shape(go.Transform, "Body", Engine.Shape.Capsule, new Vector3(0f, 0.9f, 0f), new Vector3(0.8f, 1.8f, 0.8f), new Color(0.95f, 0.55f, 0.2f));
        WorldTemplates.Shape(go.Transform, "Nose", Engine.Shape.Box, new Vector3(0f, 1.45f, 0.38f), new Vector3(0.25f, 0.12f, 0.2f), new Color(0.6f, 0.33f, 0.12f));
        // The instruments stand at positive z, the side that LookAt turns towards the middle of
        // the zone, so they end up in front of the player.
        if (z.id == 0)
        {
            WorldTemplates.Shape(go.Transform, "Drum", Engine.Shape.Cylinder, new Vector3(0f, 0.35f, 0.75f), new Vector3(0.8f, 0.7f, 0.8f), new Color(0.85f, 0.15f, 0.2f));
            WorldTemplates.Shape(go.Transform, "Cymbal", Engine.Shape.Cylinder, new Vector3(0.6f, 1.1f, 0.6f), new Vector3(0.6f, 0.03f, 0.6f), new Color(0.95f, 0.8f, 0.3f));
        }
        else
        {
            WorldTemplates.Shape(go.Transform, "Piano", Engine.Shape.Box, new Vector3(0f, 0.45f, 0.8f), new Vector3(1.4f, 0.9f, 0.6f), new Color(0.1f, 0.1f, 0.12f));
            WorldTemplates.Shape(go.Transform, "Keys", Engine.Shape.Box, new Vector3(0f, 0.92f, 0.6f), new Vector3(1.3f, 0.05f, 0.25f), Color.White);
        }
        // face the middle of the zone
        var middle = root.Position;
        var here = go.Transform.Position;
        // The target takes the musician's own height so the body stays upright. Within 0.1 of the
        // middle there is no usable direction, and the turn is skipped.
        if ((middle - here).LengthSquared() > 0.01f) go.Transform.LookAt(new Vector3(middle.X, here.Y, middle.Z));
    }

    static DrumHandler BuildDrumShow(Transform levelRoot, LevelFile data, Zone[] zones)
    {
        var go = new GameObject("Drum Show", levelRoot);
        var drum = go.AddComponent<DrumHandler>();
        drum.audioSource = go.AddComponent<AudioSource>();
        // Both arrays are indexed by zone and hold null where a zone has no musician, so indices
        // stay aligned with the zones.
        drum.characters = new GameObject?[zones.Length];
        drum.myAnimator = new Animator?[zones.Length];
        for (int i = 0; i < zones.Length; i++)
        {
            var musician = zones[i].Transform.Find("Musician");
            drum.characters[i] = musician?.GameObject;
            drum.myAnimator[i] = musician?.GameObject.GetComponent<Animator>();
        }
        drum.drumBeat = Clips(SoundBank.DrumBeat1, SoundBank.DrumBeat2);
        drum.pianoClips = Clips(SoundBank.Piano1, SoundBank.Piano2);
        return drum;
    }

    /// <summary>
    /// Clips that SoundBank does not return are left out, so the result may be shorter than the
    /// list of names or empty, and later clips move up: without the first of two, the second sits
    /// at index 0.
    /// </summary>
    static AudioClip[] Clips(params string[] names)
    {
        var list = new List<AudioClip>(names.Length);
        for (int i = 0; i < names.Length; i++)
        {
            var clip = SoundBank.Get(names[i]);
            if (clip != null) list.Add(clip);
        }
        return list.ToArray();
    }

    /// <summary>A self-service shelf: stand in front of it to unload what you carry, five units at most.</summary>
    static void BuildProductCounter(Transform root, LevelFile data, LevelFile.ProductCounterData pc)
    {
        var go = Placed(root, "Self-Service Shelf", P(pc.at!), MathUtil.AngleAxis(pc.facing, Vector3.UnitY));
        // An unknown product name throws here, before the lookup below, whose null result only
        // turns the sign white.
        var type = Enum.Parse<Item.Type>(pc.product);
        var product = data.GetProduct(pc.product);
        var color = product != null ? Color.FromHtml(product.color) : Color.White;
        WorldTemplates.Shape(go.Transform, "Base", Engine.Shape.Box, new Vector3(0f, 0.45f, 0f), new Vector3(1.4f, 0.9f, 0.9f), WorldTemplates.StallWood);
        WorldTemplates.Shape(go.Transform, "Sign", Engine.Shape.Box, new Vector3(0f, 1.9f, -0.35f), new Vector3(1.2f, 0.35f, 0.06f), color);
        var solid = go.AddComponent<BoxCollider>();
        solid.Size = new Vector3(1.4f, 0.9f, 0.9f);
        solid.Center = new Vector3(0f, 0.45f, 0f);

        var counter = go.AddComponent<ProductCounter>();
        counter.itemType = type;
        // Items start 0.05 above the top of the base, which is at 0.9.
        counter.cupSpawnPosition = new Vector3(0f, 0.95f, 0f);

        var zoneObject = Placed(go.Transform, "Interaction Zone", new Vector3(0f, 0f, 1.3f), Quaternion.Identity);
        counter.interactableZoneBehaviour = zoneObject.AddComponent<InteractableZoneBehaviour>();
        // The trigger is centred 1.3 in front and 1.1 deep, so it covers 0.75 to 1.85 and begins
        // clear of the solid base, whose front is at 0.45.
        WorldTemplates.Trigger(zoneObject, new Vector3(1.4f, 2f, 1.1f), new Vector3(0f, 1f, 0f));
        WorldTemplates.Shape(zoneObject.Transform, "Marker", Engine.Shape.Quad, new Vector3(0f, 0.015f, 0f), new Vector3(1.3f, 1f, 1f), new Color(1f, 1f, 1f, 0.45f));

        var indicator = WorldTemplates.WaitingIndicator.Instantiate(go.Transform);
        indicator.Transform.LocalPosition = new Vector3(0f, 2.5f, 0f);
        counter.waitingIndicatorBehaviour = indicator.GetComponent<WaitingIndicatorBehaviour>();
    }
}
