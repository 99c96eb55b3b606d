using System.Collections;
using System.Numerics;
using Engine;
using Halvorn;
using Halvorn.LevelSystem;

/// <summary>
/// The two looks of a zone's surroundings and the opening routine both variants share: the closed
/// props shrink away, the open look comes in, the closed look is switched off and the floor is baked again.
/// </summary>
public abstract class EnvironmentOpenAnimation : ZoneOpenAnimation
{
    /// <summary>Seconds the closed props take to vanish.</summary>
    public const float SHRINK_DURATION = 0.3f;
    public const float POP_MIN_DURATION = 0.5f, POP_MAX_DURATION = 1f;

    // ---- scene data ----
    public Color environmentMaterial = new(0.86f, 0.8f, 0.7f);
    public Color environmentDisabledMaterial = new(0.42f, 0.42f, 0.45f);
    public ShapeRenderer[] floorMeshRenderers = Array.Empty<ShapeRenderer>();
    public ShapeRenderer[] wallsMeshRenderers = Array.Empty<ShapeRenderer>();
    public GameObject? activeEnvironmentObject;
    public GameObject[] activeObjects = Array.Empty<GameObject>();
    public GameObject? disabledEnvironmentObject;
    public GameObject[] disabledObjects = Array.Empty<GameObject>();

    Routine? openingRoutine;

    /// <summary>True while the opening routine runs.</summary>
    public bool IsOpening => openingRoutine != null && openingRoutine.IsRunning;

    /// <summary>Whether the opening also pops the open props in (the first variant).</summary>
    protected abstract bool PopsActiveObjects { get; }
    /// <summary>Whether the walls take the zone's materials too (the first variant).</summary>
    protected abstract bool SwapsWalls { get; }

    protected static void SetColor(ShapeRenderer[] renderers, Color color)
    {
        for (int i = 0; i < renderers.Length; i++)
            if (renderers[i] != null) renderers[i].Color = color;
    }

    /// <summary>At load: straight into the look the zone's state asks for, with no animation.</summary>
    public override void OnZoneInitialised(Zone zone)
    {
        this.zone = zone;
        bool open = zone.IsOpened || zone.IsPermanentOpened;
        ApplyMaterials(open);
        activeEnvironmentObject?.SetActive(open);
        disabledEnvironmentObject?.SetActive(!open);
    }

    /// <summary>The variant's materials for the look it loads into.</summary>
    protected abstract void ApplyMaterials(bool open);

    public override void OnZoneOpened()
    {
        if (IsOpening) return;
        openingRoutine = StartRoutine(Opening());
    }

    IEnumerator Opening()
    {
        SetColor(floorMeshRenderers, environmentMaterial);
        if (SwapsWalls) SetColor(wallsMeshRenderers, environmentMaterial);
        activeEnvironmentObject?.SetActive(true);
        disabledEnvironmentObject?.SetActive(true);

        var shrink = new ShrinkPart(disabledObjects);
        var pop = PopsActiveObjects ? new PopInPart(activeObjects) : null;
        bool done;
        do
        {
            bool shrinkDone = shrink.Step(Time.DeltaTime);
            bool popDone = pop == null || pop.Step(Time.DeltaTime);
            done = shrinkDone && popDone;
            yield return null;
        }
        while (!done);

        disabledEnvironmentObject?.SetActive(false);
        yield return null;
        yield return AfterOpening();
        // a bake asked for while one runs is dropped, and the one the purchase started still saw the
        // closed look: wait for it, so the floor is baked once more without the shutter
        while (NavMeshController.IsRecalculating) yield return null;
        LevelController.RequestNavMeshRebuild();
        openingRoutine = null;
    }

    /// <summary>A variant's own step between hiding the closed look and the floor rebake.</summary>
    protected virtual IEnumerator AfterOpening() { yield break; }

    /// <summary>The closed props sink to nothing over <see cref="SHRINK_DURATION"/>, eased in, then switch off.</summary>
    internal sealed class ShrinkPart
    {
        readonly GameObject[] props;
        readonly Vector3[] scales;
        float progress;
        bool done;

        public ShrinkPart(GameObject[] props)
        {
            this.props = props;
            scales = new Vector3[props.Length];
            for (int i = 0; i < props.Length; i++) scales[i] = props[i] != null ? props[i].Transform.LocalScale : Vector3.One;
        }

        public bool Step(float deltaTime)
        {
            if (done) return true;
            // nothing to shrink: the part is over at once
            if (props.Length == 0) return done = true;
            float t = Ease.Interpolate(Mathf.Clamp01(progress), Ease.Type.SineIn);
            for (int i = 0; i < props.Length; i++)
                if (props[i] != null) props[i].Transform.LocalScale = Vector3.Lerp(scales[i], Vector3.Zero, t);
            progress += deltaTime / SHRINK_DURATION;
            if (progress < 1f) return false;
            for (int i = 0; i < props.Length; i++) props[i]?.SetActive(false);
            done = true;
            return true;
        }
    }

    /// <summary>The open props grow from nothing, each over its own half to whole second, with a little overshoot.</summary>
    internal sealed class PopInPart
    {
        readonly GameObject[] props;
        readonly Vector3[] scales;
        readonly float[] durations, times;

        public PopInPart(GameObject[] props)
        {
            this.props = props;
            scales = new Vector3[props.Length];
            durations = new float[props.Length];
            times = new float[props.Length];
            for (int i = 0; i < props.Length; i++)
            {
                if (props[i] == null) continue;
                scales[i] = props[i].Transform.LocalScale;
                durations[i] = Rand.Range(POP_MIN_DURATION, POP_MAX_DURATION);
                props[i].Transform.LocalScale = Vector3.Zero;
            }
        }

        public bool Step(float deltaTime)
        {
            bool all = true;
            for (int i = 0; i < props.Length; i++)
            {
                if (props[i] == null || times[i] >= 1f) continue;
                times[i] += deltaTime / durations[i];
                if (times[i] < 1f)
                {
                    props[i].Transform.LocalScale = Vector3.Lerp(Vector3.Zero, scales[i], Ease.Interpolate(times[i], Ease.Type.BackOut));
                    all = false;
                }
                else props[i].Transform.LocalScale = scales[i];
            }
            return all;
        }
    }
}
