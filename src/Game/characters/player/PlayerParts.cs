using Engine;

namespace Halvorn;

/// <summary>Sits on a character model: the model's attachment points and its animators.</summary>
public class PlayerGraphics : Component
{
    public Transform? storageTransform;
    public CupChain? cupChain, trashChain, plateChain;
    public PlayerBehavior? playerBehavior;
    public PlayerAnimationHandler? playerAnimationHandler;
    public Animator? animator;
    public Animator? cupChainAnimator, trashChainAnimator, plateChainAnimator;

    // the look switch: materials are colours here, the controllers are animator controllers
    public Color superHeroMat = new(0.85f, 0.15f, 0.2f), DefualtMat = Color.White;
    public ShapeRenderer? playerGraphics;
    public GameObject? Cap;
    public AnimatorController? _superHeroAnim, _defaultAnimator;

    public CupChain? CupChain => cupChain;
    public CupChain? TrashChain => trashChain;
    public CupChain? PlateChain => plateChain;
    public Transform? StorageTransform => storageTransform;
    public Animator? Animator => animator;
    public Animator? CupChainAnimator => cupChainAnimator;
    public Animator? TrashChainAnimator => trashChainAnimator;
    public Animator? PlateChainAnimator => plateChainAnimator;

    public void Inititalise(PlayerBehavior playerBehavior)
    {
        this.playerBehavior = playerBehavior;
        animator = GameObject.GetComponentInChildren<Animator>();
        playerAnimationHandler = GameObject.GetComponentInChildren<PlayerAnimationHandler>();
        if (playerAnimationHandler != null) playerAnimationHandler.Inititalise(playerBehavior);
    }

    public void SuperHero(bool activate)
    {
        if (playerGraphics != null) playerGraphics.Color = activate ? superHeroMat : DefualtMat;
        var controller = activate ? _superHeroAnim : _defaultAnimator;
        if (animator != null && controller != null) animator.Controller = controller;
        Cap?.SetActive(activate);
    }

    /// <summary>Fits a freshly built model with its carry point and step handler.</summary>
    public void CreateAndInitRequiredObjects()
    {
        var anim = GameObject.GetComponent<Animator>();
        if (anim == null)
        {
            Log.Warning("Animator component can't be found!");
            return;
        }
        // our models are built in code: a humanoid is one with a left hand to carry with
        var leftHand = Transform.FindDeep(PlayerModels.LEFT_HAND);
        if (leftHand == null)
        {
            Log.Error("Avatar is missing or type isn't humanoid!");
            return;
        }
        var storage = new GameObject("Storage", leftHand).Transform;
        storage.ResetLocal();
        storageTransform = storage;
        if (GameObject.GetComponent<PlayerAnimationHandler>() == null) GameObject.AddComponent<PlayerAnimationHandler>();
    }
}

/// <summary>Turns the model's step events into footstep dust.</summary>
public class PlayerAnimationHandler : Component
{
    public PlayerBehavior? playerBehavior;

    public void Inititalise(PlayerBehavior playerBehavior) => this.playerBehavior = playerBehavior;

    public void LeftStepCallback() => playerBehavior?.LeftFootParticle();
    public void RightStepCallback() => playerBehavior?.RightFootParticle();
}

/// <summary>Holds the body the player's physics root carries.</summary>
public class RigidBodyRoot : Component
{
    public Rigidbody? rb;

    protected override void Awake() => rb = GameObject.GetComponent<Rigidbody>();
}

/// <summary>Spins a power-up ride's wheels with the stick.</summary>
public class WheelRotation : Component
{
    public Transform? lWheel, rWheel;
    public float inputMagnitude;

    protected override void Update()
    {
        var stick = PlayerBehavior.playerBehavior?.joystick;
        inputMagnitude = stick == null ? 0f : stick.Input.LengthSquared();
        if (inputMagnitude <= 0.1f) return;
        // per frame, as the rides were tuned that way
        var turn = new System.Numerics.Vector3(0f, 30f * inputMagnitude, 0f);
        lWheel?.Rotate(turn);
        rWheel?.Rotate(turn);
    }
}
