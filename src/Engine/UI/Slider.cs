/*
 * Holds a number within two bounds and shows it as a 0..1 fraction on whichever fill targets are
 * alive. Setting Value clamps, redraws, then calls the listeners if the number changed;
 * SetValueWithoutNotify only stores and redraws. Moving a bound assigns Value again, so that too
 * can notify.
 */
namespace Engine;

/// <summary>
/// A progress bar between <see cref="MinValue"/> and <see cref="MaxValue"/>: shows its value by the fill
/// amount of <see cref="FillImage"/> or by stretching <see cref="FillRect"/> from the left.
/// </summary>
public sealed class Slider : Component
{
    float minValue, maxValue = 1f, value;
    readonly List<Action<float>> listeners = new();

    public float MinValue { get => minValue; set { minValue = value; Value = this.value; Show(); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Value = this.value; Show(); } }
    public bool WholeNumbers { get; set; }
    public Image? FillImage { get; set; }
    public RectTransform? FillRect { get; set; }

    public float Value
    {
        get => value;
        set
        {
            // Ordering the bounds matters because Math.Clamp throws when min exceeds max, which
            // can happen while they are set one at a time.
            float v = float.IsNaN(value) ? minValue : Math.Clamp(value, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
            if (WholeNumbers) v = MathF.Round(v);
            // An unchanged value still redraws, since a moved bound alters the fraction.
            if (v == this.value) { Show(); return; }
            this.value = v;
            Show();
            for (int i = 0; i < listeners.Count; i++)
            {
                // Catching per listener lets the later ones run after a failure.
                try { listeners[i](v); }
                catch (Exception e) { Log.Exception(e, "Slider '" + Name + "' listener failed"); }
            }
        }
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        // Bounds 10 and 20 with value 15 give 0.5; equal bounds give 0 instead of dividing by
        // zero.
        get => MathF.Abs(maxValue - minValue) < 1e-12f ? 0f : Mathf.Clamp01((value - minValue) / (maxValue - minValue));
        set => Value = minValue + (maxValue - minValue) * Mathf.Clamp01(value);
    }

    public void AddListener(Action<float> onChanged) => listeners.Add(onChanged);
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Sets the value without telling the listeners.</summary>
    public void SetValueWithoutNotify(float v)
    {
        this.value = float.IsNaN(v) ? minValue : Math.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        Show();
    }

    protected internal override void Awake() => Show();

    void Show()
    {
        float n = NormalizedValue;
        if (FillImage.IsAlive())
        {
            FillImage!.Type = ImageType.Filled;
            FillImage.FillAmount = n;
        }
        if (FillRect.IsAlive())
        {
            var max = FillRect!.AnchorMax;
            if (max.X != n) FillRect.AnchorMax = new System.Numerics.Vector2(n, max.Y);
        }
    }
}
