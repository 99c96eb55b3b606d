/*
 * Builds the player and the character models in code from primitive shapes. LoadCharacters reads
 * and checks the data file, GraphicsPrefabs turns each character into a template, and Player makes
 * the body those templates are later attached to. PlayerBehavior.SetGraphics instantiates a
 * template and finds its parts through the PlayerGraphics component and by child name, so names
 * and component setup here are a contract with that class. The finished player still needs
 * PlayerBehavior.Initialise before it has a model or can walk at its proper speed.
 */
using System.Numerics;
using Engine;
using static WorldTemplates;

namespace Halvorn;

/// <summary>One character of data/characters.json: a name and the colours of its model.</summary>
[Serializable]
public sealed class CharacterData
{
    public string name = "";
    /// <summary>
    /// These colours also dress the stand-by character that LoadCharacters makes when the file is
    /// bad, since only its name is given there.
    /// </summary>
    public string shirt = "#2E73EB";
    public string trousers = "#2A3350";
    public string skin = "#F1C7A5";
    public string hair = "#4A2E1C";
    /// <summary>"short", "long", "bun" or "spiky": the hair's shape, so every character reads apart at a glance.</summary>
    public string hairStyle = "short";
    /// <summary>"none", "cap", "glasses" or "scarf".</summary>
    public string accessory = "none";
    /// <summary>The shop's money price (the first character is always free).</summary>
    public int price;
    /// <summary>The rewarded videos (or tickets) that unlock it instead.</summary>
    public int videos;
}

[Serializable]
public sealed class CharactersFile
{
    public const string FILE_NAME = "characters.json";
    public List<CharacterData>? characters;
}

/// <summary>
/// The player's object and the character models, built from data/characters.json. A model keeps
/// its attachment points as named children: the carry point, the trash chain's anchors and the feet.
/// </summary>
public static class PlayerModels
{
    /// <summary>
    /// PlayerBehavior looks the feet up by these names; a foot it cannot find leaves no step dust.
    /// </summary>
    public const string LEFT_HAND = "LeftHand";
    public const string LEFT_FOOT = "LeftFoot";
    public const string RIGHT_FOOT = "RightFoot";
    public const string STORAGE = "StorageTransform";
    public const string TRASH_CHAIN = "TrashChain";
    public const float STEP_PERIOD = 0.28f;

    /// <summary>The characters in the data; a bad file logs its fault and leaves the one default character.</summary>
    public static List<CharacterData> LoadCharacters()
    {
        // One bad entry rejects the whole list, because the first failed check ends the loop. Only
        // DataException is caught; another kind of exception goes on to the caller.
        try
        {
            var file = DataFiles.Read<CharactersFile>(CharactersFile.FILE_NAME);
            // Has to come first: the loop below relies on the list being there, and an empty list
            // would leave the player without a character.
            DataFiles.Check(file.characters != null && file.characters.Count > 0, CharactersFile.FILE_NAME, "characters", "needs at least one character");
            for (int i = 0; i < file.characters!.Count; i++)
            {
                var c = file.characters[i];
                // Names the faulty place in the message, for example characters[2].shirt for the
                // third character's shirt.
                string at = "characters[" + i + "]";
                DataFiles.Check(c != null, CharactersFile.FILE_NAME, at, "is empty");
                DataFiles.Check(!string.IsNullOrWhiteSpace(c!.name), CharactersFile.FILE_NAME, at + ".name", "is missing");
                // Graphics later parses the same four strings, so a bad colour is reported here
                // with its place in the file instead of failing there.
                DataFiles.Check(Color.TryParseHtml(c.shirt, out _), CharactersFile.FILE_NAME, at + ".shirt", "is not a colour like #RRGGBB");
                DataFiles.Check(Color.TryParseHtml(c.trousers, out _), CharactersFile.FILE_NAME, at + ".trousers", "is not a colour like #RRGGBB");
                DataFiles.Check(Color.TryParseHtml(c.skin, out _), CharactersFile.FILE_NAME, at + ".skin", "is not a colour like #RRGGBB");
                DataFiles.Check(Color.TryParseHtml(c.hair, out _), CharactersFile.FILE_NAME, at + ".hair", "is not a colour like #RRGGBB");
                // The match is exact and case-sensitive, so "Bun" is refused where "bun" passes.
                DataFiles.Check(Array.IndexOf(HairStyles, c.hairStyle) >= 0, CharactersFile.FILE_NAME, at + ".hairStyle", "\"" + c.hairStyle + "\" is not one of " + string.Join(", ", HairStyles));
                DataFiles.Check(Array.IndexOf(Accessories, c.accessory) >= 0, CharactersFile.FILE_NAME, at + ".accessory", "\"" + c.accessory + "\" is not one of " + string.Join(", ", Accessories));
                // Both limits are inclusive, and a price of 0 is allowed.
                DataFiles.Check(c.price >= 0 && c.price <= 100_000_000, CharactersFile.FILE_NAME, at + ".price", "must be a whole number from 0 to 100000000");
                DataFiles.Check(c.videos >= 0 && c.videos <= 100, CharactersFile.FILE_NAME, at + ".videos", "must be a whole number from 0 to 100");
            }
            return file.characters;
        }
        catch (DataException e)
        {
            Log.Error("[Player]: " + e.Message + "; playing with the default character");
            // The list always holds at least one entry, so index 0 is valid for anyone choosing a
            // character.
            return new List<CharacterData> { new() { name = "Riley" } };
        }
    }

    /// <summary>
    /// A new style needs an entry here and a case in Hair, and likewise for accessories. "short"
    /// and "none" have no case because they add nothing to the base model.
    /// </summary>
    public static readonly string[] HairStyles = { "short", "long", "bun", "spiky" };
    public static readonly string[] Accessories = { "none", "cap", "glasses", "scarf" };

    /// <summary>One model template per character of the data.</summary>
    public static Prefab[] GraphicsPrefabs() => GraphicsPrefabs(LoadCharacters());

    /// <summary>The model templates of these characters, in their order .</summary>
    public static Prefab[] GraphicsPrefabs(List<CharacterData> characters)
    {
        // The place in this array is the character index that SetCharacter and Initialise use, so
        // the order of the data must be kept.
        var prefabs = new Prefab[characters.Count];
        for (int i = 0; i < prefabs.Length; i++) prefabs[i] = Graphics(characters[i]);
        return prefabs;
    }

    public static Prefab Graphics(CharacterData data)
    {
        // The colours are parsed when the template is made and captured by the factory, so
        // changing the data's colours afterwards has no effect on it.
        var shirt = Color.FromHtml(data.shirt);
        var trousers = Color.FromHtml(data.trousers);
        var skin = Color.FromHtml(data.skin);
        var hair = Color.FromHtml(data.hair);
        return new Prefab("Graphics " + data.name, () =>
        {
            var root = new GameObject("Graphics " + data.name);
            var graphics = root.AddComponent<PlayerGraphics>();
            var animator = root.AddComponent<Animator>();
            // SetGraphics asks for this layer by name; without it the index is -1 and the hands
            // layer cannot be faded.
            animator.AddLayer("Hands");
            var handler = root.AddComponent<PlayerAnimationHandler>();
            // Ties the footstep callbacks to the "Run" state and names the multiplier that
            // PlayerBehavior sets from the walking speed.
            animator.AddStepEvents("Run", STEP_PERIOD, handler.LeftStepCallback, handler.RightStepCallback, "Movement Multiplier");

            // The visible parts hang under this child and not under the root that carries the
            // components.
            var model = new GameObject("Model", root.Transform).Transform;
            Shape(model, "Legs", Engine.Shape.Capsule, new Vector3(0f, 0.5f, 0f), new Vector3(0.62f, 1.0f, 0.5f), trousers);
            graphics.playerGraphics = Shape(model, "Torso", Engine.Shape.Capsule, new Vector3(0f, 1.15f, 0f), new Vector3(0.74f, 0.9f, 0.56f), shirt);
            graphics.DefualtMat = shirt;
            Shape(model, "Head", Engine.Shape.Sphere, new Vector3(0f, 1.75f, 0f), new Vector3(0.5f), skin);
            Hair(model, data.hairStyle, hair);
            Accessory(model, data.accessory, shirt);
            Shape(model, "Nose", Engine.Shape.Box, new Vector3(0f, 1.74f, 0.25f), new Vector3(0.1f, 0.1f, 0.1f), skin);
            // A separate red cap, built for every character and hidden at first. It is reached
            // through graphics.Cap and has nothing to do with the "cap" accessory, which makes its
            // own crown and peak.
            var cap = Shape(model, "Cap", Engine.Shape.Cylinder, new Vector3(0f, 2.0f, 0.04f), new Vector3(0.56f, 0.14f, 0.56f), new Color(0.9f, 0.15f, 0.2f)).GameObject;
            cap.SetActive(false);
            graphics.Cap = cap;

            // Runs twice, with side -1 for the left and 1 for the right, so the sign mirrors each
            // x offset: the arms sit at -0.44 and 0.44, the feet at -0.17 and 0.17.
            for (int side = -1; side <= 1; side += 2)
            {
                // an arm turns about its shoulder, so the carry pose lifts it forward
                var arm = new GameObject(side < 0 ? "ArmL" : "ArmR", model).Transform;
                arm.LocalPosition = new Vector3(0.44f * side, 1.45f, 0f);
                Shape(arm, "Sleeve", Engine.Shape.Capsule, new Vector3(0f, -0.3f, 0f), new Vector3(0.18f, 0.62f, 0.18f), shirt);
                var hand = new GameObject(side < 0 ? LEFT_HAND : "RightHand", arm).Transform;
                // The hand hangs 0.62 below the shoulder, at a height of 1.45 - 0.62 = 0.83 with
                // the arm at rest. As a child of the arm it swings along when the arm turns.
                hand.LocalPosition = new Vector3(0f, -0.62f, 0f);
                Shape(hand, "Palm", Engine.Shape.Sphere, Vector3.Zero, new Vector3(0.16f), skin);

                var foot = new GameObject(side < 0 ? LEFT_FOOT : RIGHT_FOOT, model).Transform;
                foot.LocalPosition = new Vector3(0.17f * side, 0.05f, 0.05f);
                // The toe must be made before the shoe: PlayerBehavior.FootOf takes the foot's
                // first child as the spot for step dust.
                var toe = new GameObject(side < 0 ? "LeftToe" : "RightToe", foot).Transform;
                toe.LocalPosition = new Vector3(0f, 0f, 0.12f);
                Shape(foot, "Shoe", Engine.Shape.Box, new Vector3(0f, 0f, 0.05f), new Vector3(0.2f, 0.1f, 0.32f), new Color(0.15f, 0.15f, 0.17f));
            }

            // the stack stands on the carry point in front of the chest, out of the arms' swing
            var storage = new GameObject(STORAGE, model).Transform;
            storage.LocalPosition = new Vector3(0f, 1.0f, 0.62f);
            storage.GameObject.AddComponent<StackSway>();
            graphics.storageTransform = storage;

            // trash bags hang in a pile of three per row from the carry point
            var chainObject = new GameObject(TRASH_CHAIN, storage);
            var chain = chainObject.AddComponent<CupChain>();
            for (int i = 0; i < PlayerBehavior.TRASH_ANCHORS; i++)
            {
                var anchor = new GameObject("Anchor " + i, chainObject.Transform).Transform;
                // The remainder by 3 picks the column, at -0.32, 0 or 0.32, and the whole-number
                // division the row. Odd anchors stand 0.06 forward. Anchor 5 lands at (0.32, 0.34,
                // 0.06), the right end of the second row.
                anchor.LocalPosition = new Vector3(((i % 3) - 1) * 0.32f, (i / 3) * 0.34f, (i % 2) * 0.06f);
                chain.itemParents.Add(anchor);
            }
            graphics.trashChain = chain;
            return root;
        });
    }

    /// <summary>The hair's shape: short cap of hair, long hair down the back, a bun on top or spikes.</summary>
    static void Hair(Transform model, string style, Color hair)
    {
        // Every style gets this base; "short" is the base alone, and the cases below only add to
        // it.
        Shape(model, "Hair", Engine.Shape.Sphere, new Vector3(0f, 1.86f, -0.05f), new Vector3(0.52f, 0.34f, 0.5f), hair);
        switch (style)
        {
            case "long":
                Shape(model, "Long Hair", Engine.Shape.Box, new Vector3(0f, 1.55f, -0.2f), new Vector3(0.5f, 0.62f, 0.16f), hair);
                break;
            case "bun":
                Shape(model, "Bun", Engine.Shape.Sphere, new Vector3(0f, 2.1f, -0.08f), new Vector3(0.26f), hair);
                break;
            case "spiky":
                // Three spikes fan outwards: the left one at x -0.13 tilts by 18 degrees, the
                // middle stands upright, the right one at 0.13 tilts by -18.
                for (int i = -1; i <= 1; i++)
                    Shape(model, "Spike " + (i + 1), Engine.Shape.Box, new Vector3(0.13f * i, 2.05f, -0.02f), new Vector3(0.09f, 0.26f, 0.09f), hair)
                        .Transform.LocalEulerAngles = new Vector3(0f, 0f, -18f * i);
                break;
        }
    }

    static void Accessory(Transform model, string accessory, Color shirt)
    {
        switch (accessory)
        {
            case "cap":
                // The model faces along positive z, as the nose at 0.25 shows, so the peak at z
                // 0.3 sticks out over the face.
                Shape(model, "Cap Crown", Engine.Shape.Cylinder, new Vector3(0f, 1.98f, 0f), new Vector3(0.54f, 0.12f, 0.54f), new Color(0.15f, 0.2f, 0.3f));
                Shape(model, "Cap Peak", Engine.Shape.Box, new Vector3(0f, 1.94f, 0.3f), new Vector3(0.4f, 0.04f, 0.22f), new Color(0.15f, 0.2f, 0.3f));
                break;
            case "glasses":
                Shape(model, "Glasses", Engine.Shape.Box, new Vector3(0f, 1.8f, 0.24f), new Vector3(0.42f, 0.09f, 0.04f), new Color(0.08f, 0.08f, 0.1f));
                break;
            case "scarf":
                // The scarf takes the opposite of the shirt's colour to stand out from it. The
                // default shirt #2E73EB gives #D18C14, an orange.
                Shape(model, "Scarf", Engine.Shape.Cylinder, new Vector3(0f, 1.52f, 0f), new Vector3(0.5f, 0.12f, 0.5f), new Color(1f - shirt.R, 1f - shirt.G, 1f - shirt.B));
                break;
        }
    }

    /// <summary>The player's object: body, physics, agent, effects and the two power-up rides.</summary>
    public static Prefab Player(Prefab[]? graphicsPrefabs = null) => new("Player", () =>
    {
        var go = new GameObject("Player") { Tag = "Player" };
        // Kinematic, because PlayerBehavior.Walk sets the position itself and physics forces must
        // not push the body as well.
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var capsule = go.AddComponent<CapsuleCollider>();
        // Half the height of 1.8, so the capsule's lower end is at the feet. Radius and height
        // repeat the defaults of bodyRadius and bodyHeight in PlayerBehavior, which Walk uses, so
        // change them together.
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        capsule.Radius = 0.45f;
        capsule.Height = 1.8f;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Radius = 0.45f;
        // Matches Initialise, which also keeps the agent off until the navigation mesh is ready.
        agent.Enabled = false;
        var player = go.AddComponent<PlayerBehavior>();
        player.agent = agent;
        // Without templates the array stays empty, and Initialise takes the level's list instead.
        if (graphicsPrefabs != null) player.playerGraphicsPrefabs = graphicsPrefabs;

        var root = new GameObject("RigidBody Root", go.Transform);
        root.AddComponent<Rigidbody>().IsKinematic = true;
        player.rbRoot = root.AddComponent<RigidBodyRoot>();

        // Starts as a child like the other effects, but Initialise detaches it; the two money
        // effects stay on the player and move along.
        player.stepParticleSystem = StepDust(go.Transform);
        player.moneyParticleSystem = MoneyStream(go.Transform);
        player.moneyPickUpParticleSystem = MoneyBurst(go.Transform);
        Shape(go.Transform, "Marker", Engine.Shape.Cylinder, new Vector3(0f, 0.07f, 0f), new Vector3(1.4f, 0.02f, 1.4f), new Color(1f, 0.95f, 0.4f, 0.6f)); // a ring at the feet tells the player from the crowd

        var hover = new GameObject("Hoverboard", go.Transform);
        // Initialise reads speedPowerUpAnimator from this object, so the hoverboard has to carry
        // the animator.
        hover.AddComponent<Animator>();
        Shape(hover.Transform, "Board", Engine.Shape.Cylinder, new Vector3(0f, 0.12f, 0f), new Vector3(1.2f, 0.12f, 1.2f), new Color(0.3f, 0.85f, 0.95f));
        var hoverWheels = hover.AddComponent<WheelRotation>();
        hoverWheels.lWheel = Shape(hover.Transform, "Ring", Engine.Shape.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(0.7f, 0.08f, 0.7f), new Color(0.95f, 0.95f, 1f)).Transform;
        // Both boards start hidden; SpeedRewardedAdSuccess shows the chosen one and
        // SpeedPowerupEnded hides them again.
        hover.SetActive(false);
        player.hoverboard = hover;

        var skate = new GameObject("Skateboard", go.Transform);
        Shape(skate.Transform, "Deck", Engine.Shape.Box, new Vector3(0f, 0.14f, 0f), new Vector3(0.5f, 0.06f, 1.3f), new Color(0.95f, 0.45f, 0.2f));
        var wheels = skate.AddComponent<WheelRotation>();
        // The two wheel slots hold the front and back axles here, 0.45 before and behind the
        // middle of the deck.
        wheels.lWheel = Shape(skate.Transform, "Front Wheels", Engine.Shape.Box, new Vector3(0f, 0.06f, 0.45f), new Vector3(0.45f, 0.08f, 0.08f), new Color(0.2f, 0.2f, 0.2f)).Transform;
        wheels.rWheel = Shape(skate.Transform, "Back Wheels", Engine.Shape.Box, new Vector3(0f, 0.06f, -0.45f), new Vector3(0.45f, 0.08f, 0.08f), new Color(0.2f, 0.2f, 0.2f)).Transform;
        skate.SetActive(false);
        player.skateboard = skate;
        return go;
    });

    static ParticleSystem StepDust(Transform parent)
    {
        var ps = new GameObject("Step Dust", parent).AddComponent<ParticleSystem>();
        ps.Duration = 0.05f;
        // No emission rate is set, so the puff comes from this burst at time 0 each time
        // StepParticle plays the system.
        ps.AddBurst(new ParticleBurst(0f, 3, 5));
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 50f;
        ps.ShapeRadius = 0.1f;
        ps.StartSpeed = new MinMax(0.4f, 0.9f);
        ps.StartLifetime = new MinMax(0.35f, 0.55f);
        ps.StartSize = new MinMax(0.1f, 0.18f);
        ps.StartColor = new ColorRange(new Color(0.8f, 0.75f, 0.65f, 0.9f), new Color(0.7f, 0.65f, 0.55f, 0.8f));
        ps.EndSizeFactor = 1.6f;
        ps.Drag = 2f;
        ps.MaxParticles = 32;
        return ps;
    }

    // bills thrown up from the hands that rain down onto the area under the player
    static ParticleSystem MoneyStream(Transform parent)
    {
        var go = new GameObject("Money Stream", parent);
        go.Transform.LocalPosition = new Vector3(0f, 1.3f, 0.3f);
        var ps = go.AddComponent<ParticleSystem>();
        // Loops because paying has no fixed length: Pay starts the stream with the first payment
        // and StopMoneyParticles ends it.
        ps.Loop = true;
        ps.Duration = 1f;
        // At 28 bills a second, each living at most 0.8 s, about 22 are in the air at once, well
        // under the cap of 64.
        ps.RateOverTime = 28f;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 35f;
        ps.ShapeRadius = 0.15f;
        ps.StartSpeed = new MinMax(3.5f, 5f);
        ps.StartLifetime = new MinMax(0.6f, 0.8f);
        ps.StartSize = new MinMax(0.22f, 0.3f);
        ps.StartColor = new ColorRange(new Color(0.35f, 0.78f, 0.35f), new Color(0.55f, 0.9f, 0.45f));
        ps.GravityModifier = 1.6f;
        ps.SpinSpeed = 360f;
        ps.EndSizeFactor = 0.8f;
        ps.MaxParticles = 64;
        return ps;
    }

    static ParticleSystem MoneyBurst(Transform parent)
    {
        // A single burst at chest height; PlayMoneyPickUpParticle stops and replays it for each
        // pick-up, so quick pick-ups restart it instead of waiting for the last one to end.
        var go = new GameObject("Money Pick Up", parent);
        go.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Duration = 0.2f;
        ps.AddBurst(new ParticleBurst(0f, 6, 9));
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.3f;
        ps.StartSpeed = new MinMax(1.5f, 3f);
        ps.StartLifetime = new MinMax(0.3f, 0.5f);
        ps.StartSize = new MinMax(0.12f, 0.2f);
        ps.StartColor = new ColorRange(new Color(1f, 0.9f, 0.3f), new Color(0.5f, 0.95f, 0.45f));
        ps.MaxParticles = 24;
        return ps;
    }
}
