using System.Numerics;
using Engine;
using Halvorn;

/// <summary>Turns slowly about the world's up axis, like a balloon on its string.</summary>
public class BalloonPhysics : Component
{
    public float rotationSpeed = 10f;

    protected override void Update() =>
        Transform.Rotation = MathUtil.AngleAxis(rotationSpeed * Time.DeltaTime, Vector3.UnitY) * Transform.Rotation;
}

/// <summary>Cars that drive round their routes for as long as the scene runs.</summary>
public class CarsMovement : Component
{
    public const float NEAR = 80f, NEAR_TIME = 2f, FAR_TIME = 8f, TURN_TIME = 0.5f;

    public List<Transform> cars = new();
    /// <summary>Entry i is car i's route; its children are the waypoints in order.</summary>
    public List<Transform> waypointSets = new();

    protected override void Start()
    {
        // only as many cars as there are routes, and the other way round
        int count = Math.Min(cars.Count, waypointSets.Count);
        for (int i = 0; i < count; i++) Drive(cars[i], waypointSets[i], 0);
    }

    static void Drive(Transform car, Transform route, int index)
    {
        if (route.ChildCount == 0 || car.GameObject.IsDestroyed) return;
        var point = route.GetChild(index % route.ChildCount);
        float time = Vector3.Distance(car.Position, point.Position) < NEAR ? NEAR_TIME : FAR_TIME;
        car.DOMove(point.Position, time).OnComplete(() =>
        {
            if (car.GameObject.IsDestroyed) return;
            car.DORotate(point.Rotation, TURN_TIME);
            Drive(car, route, (index + 1) % route.ChildCount);
        });
    }
}

/// <summary>Kept for scenes that place it; it does nothing.</summary>
public class LookAtCamera : Component { }

/// <summary>Drifts upwards, wobbling sideways with smooth noise.</summary>
public class BubbleMovement : Component
{
    public float speed = 2f, noiseFrequency = 1f, noiseAmplitude = 0.1f;
    public Vector3 initialPosition;

    protected override void Start() => initialPosition = Transform.Position;

    protected override void Update()
    {
        Transform.Position += Transform.Up * (speed * Time.DeltaTime);
        float n = Mathf.PerlinNoise(Time.TimeSinceStart * noiseFrequency, initialPosition.X);
        var p = Transform.Position;
        p.X += noiseAmplitude * (2f * n - 1f);
        Transform.Position = p;
    }

    public bool IsVisible()
    {
        var camera = Camera.Main;
        if (camera == null) return false;
        float y = camera.WorldToViewportPoint(Transform.Position).Y;
        return y > 0f && y < 1f;
    }
}

/// <summary>Lets a bubble go every <see cref="spawnRate"/> seconds along the bottom of the screen.</summary>
public class BubbleSpawner : Component
{
    public Prefab? bubblePrefab;
    public float spawnRate = 0.5f;
    public float nextSpawnTime;

    public int Spawned { get; private set; }

    protected override void Update()
    {
        if (Time.TimeSinceStart <= nextSpawnTime || bubblePrefab == null) return;
        var bubble = bubblePrefab.Instantiate(new Vector3(Rand.Range(0, Screen.Width), -5.5f, 0f), Quaternion.Identity, Transform);
        Spawned++;
        _ = bubble;
        nextSpawnTime = Time.TimeSinceStart + spawnRate;
    }
}

/// <summary>Notes when its object comes into a camera's view (the pop-corn machine's sound cue).</summary>
public class AudioOnRender : Component
{
    AudioSource? _audio;
    bool wasVisible;

    public AudioSource? Audio => _audio;

    protected override void Awake() => _audio = GetComponent<AudioSource>();

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        bool visible = false;
        if (camera != null)
        {
            var v = camera.WorldToViewportPoint(Transform.Position);
            visible = v.Z > 0f && v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f;
        }
        if (visible && !wasVisible) Log.Info("PopCorn Audio");
        wasVisible = visible;
    }
}

public interface IAimTarget
{
    bool IsTargetActive { get; }
    Transform? Target { get; }
    void OnTargetFocused(Transform sensorTransform);
    void OnTargetUnfocused(Transform sensorTransform);
}

public interface ISlapTarget
{
    bool IsSensorObjectActive { get; }
    int CurrentHealth { get; }
    int MaxHealth { get; }
    GameObject SensorGameObject { get; }
    Transform SensorTransform { get; }
    void OnSlapped(PlayerBehavior playerBehavior, int damage, Vector3 normalizedDirection, float force);
    void OnDetected();
    void OnUndetected();
}

/// <summary>A practice target for an aiming and slapping game the store does not have.</summary>
public class DummyTargetBehaviour : Component, IAimTarget, ISlapTarget
{
    public Transform? aimTarget;
    public int maxHealth = 1;
    public bool isTargetActive;
    public int currentHealth;

    protected override void Awake() => aimTarget ??= Transform;

    public bool IsTargetActive => isTargetActive;
    public bool IsSensorObjectActive => isTargetActive;
    public Transform? Target => aimTarget;
    public int CurrentHealth => currentHealth;
    public int MaxHealth => maxHealth;
    public GameObject SensorGameObject => GameObject;
    public Transform SensorTransform => Transform;

    public void OnTargetFocused(Transform sensorTransform) => Log.Info("Focused");
    public void OnTargetUnfocused(Transform sensorTransform) => Log.Info("Unfocused");
    public void OnSlapped(PlayerBehavior playerBehavior, int damage, Vector3 normalizedDirection, float force) => Log.Info("SLAPPED!");
    public void OnDetected() { }
    public void OnUndetected() { }
}

/// <summary>An animation event of the scene calls <see cref="OnCallback"/>, which raises its scene event.</summary>
public class AnimatorCallback : Component
{
    public SceneEvent? onCallback;

    public void OnCallback() => onCallback?.Invoke(this);
}

/// <summary>Raises its scene events as the player comes into and leaves its trigger.</summary>
public class PlayerTrigger : Component
{
    public SceneEvent? onTriggerEnter, onTriggerExit;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag("Player") && other.GameObject.GetComponent<PlayerBehavior>() != null) onTriggerEnter?.Invoke(this);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag("Player") && other.GameObject.GetComponent<PlayerBehavior>() != null) onTriggerExit?.Invoke(this);
    }
}
