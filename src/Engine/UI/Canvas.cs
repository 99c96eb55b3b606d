using System.Numerics;

namespace Engine;

public enum RenderMode { ScreenSpaceOverlay, WorldSpace }

/// <summary>
/// Root of a UI tree. Screen canvases draw over the world in <see cref="SortOrder"/> order (higher on top);
/// world-space canvases are drawn in the scene first. A canvas inside another canvas is part of its
/// parent's tree (switching it off hides that subtree) unless <see cref="OverrideSorting"/> is set.
/// Disabling the component hides the canvas and stops its input.
/// </summary>
public sealed class Canvas : Component
{
    internal static readonly List<Canvas> all = new();
    /// <summary>Changes whenever a canvas joins or leaves <see cref="all"/>, so a sorted order can be kept.</summary>
    internal static int version;
    internal int sequence;
    /// <summary>The frame in which a layout group inside this layer asked for it to be laid out.</summary>
    internal int arrangeFrame = -1;
    /// <summary>Marks the canvas as already keyed in the interface's current sort.</summary>
    internal int sortStamp;
    static int nextSequence;
    float scaleFactor = 1f;

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    public int SortOrder
    {
        get => sortOrder;
        set { if (sortOrder != value) { sortOrder = value; version++; } }
    }
    int sortOrder;
    /// <summary>A nested canvas that is drawn as its own layer by its own <see cref="SortOrder"/>.</summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set { if (overrideSorting != value) { overrideSorting = value; version++; } }
    }
    bool overrideSorting;

    /// <summary>Canvas units to screen pixels (screen canvases; set by the <see cref="CanvasScaler"/>).</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            if (root != this) return root.ScaleFactor;
            if (RenderMode == RenderMode.ScreenSpaceOverlay) UpdateRootLayout();
            return scaleFactor;
        }
        set { scaleFactor = value > 1e-6f ? value : 1e-6f; }
    }

    /// <summary>The nearest canvas above (or this one when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var p = t.GameObject.GetComponent<Canvas>();
                if (p != null) c = p;
            }
            return c;
        }
    }

    public bool IsRootCanvas => RootCanvas == this;
    /// <summary>Whether this canvas is drawn as its own layer (a root, or a nested canvas that sorts itself).</summary>
    internal bool IsLayer => OverrideSorting || IsRootCanvas;
    public bool IsScreenSpace => RootCanvas.RenderMode == RenderMode.ScreenSpaceOverlay;

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected internal override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable()
    {
        sequence = ++nextSequence;
        if (!all.Contains(this)) all.Add(this);
        version++;
        UiSystem.EnsureRegistered();
    }

    protected internal override void OnDisable()
    {
        all.Remove(this);
        version++;
    }

    /// <summary>
    /// A root screen canvas covers the screen: its transform sits at the screen centre (pixels, origin
    /// bottom-left) scaled by the scale factor, so every child's world position is in screen pixels.
    /// </summary>
    internal void UpdateRootLayout()
    {
        if (RenderMode != RenderMode.ScreenSpaceOverlay) return;
        var scaler = GameObject.GetComponent<CanvasScaler>();
        if (scaler != null && scaler.Enabled) scaleFactor = scaler.ComputeScaleFactor(Screen.Width, Screen.Height);
        float s = scaleFactor;
        var rt = RectTransform;
        var t = Transform;
        var centre = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f);
        var scale = new Vector3(s, s, 1f);
        if (t.Parent == null)
        {
            if (t.LocalPosition != centre) t.LocalPosition = centre;
            if (t.LocalScale != scale) t.LocalScale = scale;
            if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
        }
        else
        {
            if (t.Position != centre) t.Position = centre;
            if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
            var ps = t.Parent.LossyScale;
            var local = new Vector3(SafeDiv(s, ps.X), SafeDiv(s, ps.Y), 1f);
            if (t.LocalScale != local) t.LocalScale = local;
        }
        rt.SetRootRect(new Vector2(Screen.Width / s, Screen.Height / s), new Vector2(0.5f, 0.5f));
    }

    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    internal static void ResetAll()
    {
        all.Clear();
        nextSequence = 0;
        version++;
    }
}
