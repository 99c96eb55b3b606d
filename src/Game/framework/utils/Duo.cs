/*
 * Holds value pairs, mostly the two ends of a range, and draws, clamps or blends between them.
 * DuoInt converts implicitly to DuoFloat, and both convert to Vector2, so a whole-number range
 * fits where a float one is expected. The constructors store the ends as given and don't sort
 * them, so a pair may run downwards; DuoInt.Clamp alone sorts them when it is called. Color32
 * supplies the 8-bit channels for DuoColor and converts to and from the engine's Color.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>A pair of floats, mostly a designer's range to draw from.</summary>
[Serializable]
public struct DuoFloat
{
    public float firstValue;
    public float secondValue;

    public static readonly DuoFloat One = new(1, 1);
    public static readonly DuoFloat Zero = new(0, 0);
    public static readonly DuoFloat ZeroOne = new(0, 1);
    public static readonly DuoFloat OneZero = new(1, 0);
    public static readonly DuoFloat MinusOneOne = new(-1, 1);

    public DuoFloat(float firstValue, float secondValue)
    {
        this.firstValue = firstValue;
        this.secondValue = secondValue;
    }

    /// <summary>
    /// Index 0 is firstValue and 1 is secondValue; any other index throws, for reading and for
    /// writing.
    /// </summary>
    public float this[int index]
    {
        get => index == 0 ? firstValue : index == 1 ? secondValue : throw new IndexOutOfRangeException();
        set
        {
            if (index == 0) firstValue = value;
            else if (index == 1) secondValue = value;
            else throw new IndexOutOfRangeException();
        }
    }

    public float Random() => Rand.Range(firstValue, secondValue);
    /// <summary>
    /// The ends are passed on unsorted, with firstValue as the lower bound, so the pair must run
    /// upwards here.
    /// </summary>
    public float Clamp(float value) => Mathf.Clamp(value, firstValue, secondValue);
    public float Lerp(float t) => Mathf.Lerp(firstValue, secondValue, t);

    /// <summary>Maps <paramref name="value"/> from this range onto <paramref name="to"/>.</summary>
    public float Remap(float value, DuoFloat to) =>
        to.firstValue + (value - firstValue) / (secondValue - firstValue) * (to.secondValue - to.firstValue);

    /// <summary>
    /// Wraps the target ends in a pair for the overload above. On the range (0, 10), Remap(5, 100,
    /// 200) gives 100 + 5 / 10 * 100 = 150. Nothing is clamped, so 15 gives 250. The two ends of
    /// this range must differ, because their difference is the divisor.
    /// </summary>
    public float Remap(float value, float toFirst, float toSecond) => Remap(value, new DuoFloat(toFirst, toSecond));

    public Vector2 xy => new(firstValue, secondValue);
    public Vector2 yx => new(secondValue, firstValue);

    public static DuoFloat operator +(DuoFloat a, DuoFloat b) => new(a.firstValue + b.firstValue, a.secondValue + b.secondValue);
    public static DuoFloat operator -(DuoFloat a, DuoFloat b) => new(a.firstValue - b.firstValue, a.secondValue - b.secondValue);
    /// <summary>
    /// Scales both ends, so (-1, 1) * 3 is (-3, 3). A negative factor also turns the order round:
    /// (1, 2) * -1 is (-1, -2), whose first end is the larger.
    /// </summary>
    public static DuoFloat operator *(DuoFloat a, float k) => new(a.firstValue * k, a.secondValue * k);
    public static DuoFloat operator /(DuoFloat a, float k) => new(a.firstValue / k, a.secondValue / k);

    public static implicit operator Vector2(DuoFloat d) => new(d.firstValue, d.secondValue);
    public static implicit operator DuoFloat(Vector2 v) => new(v.X, v.Y);
    /// <summary>
    /// A single number becomes a range with equal ends, so a fixed value can be written where a
    /// range is asked for.
    /// </summary>
    public static implicit operator DuoFloat(float v) => new(v, v);

    /// <summary>
    /// The numbers are written in the current culture, so the decimal sign can vary; use the text
    /// for display, not for parsing.
    /// </summary>
    public override readonly string ToString() => "(" + firstValue + ", " + secondValue + ")";
}

[Serializable]
public struct DuoInt
{
    public int firstValue;
    public int secondValue;

    public DuoInt(int firstValue, int secondValue)
    {
        this.firstValue = firstValue;
        this.secondValue = secondValue;
    }

    /// <summary>A whole number from first to second, both ends included.</summary>
    public int Random() => Rand.Range(firstValue, secondValue + 1);
    /// <summary>
    /// The ends are sorted first because Math.Clamp throws when the minimum exceeds the maximum.
    /// The pair (5, 2) therefore clamps 9 to 5.
    /// </summary>
    public int Clamp(int value) => Math.Clamp(value, Math.Min(firstValue, secondValue), Math.Max(firstValue, secondValue));

    /// <summary>
    /// Floats hold whole numbers exactly only up to 16,777,216; larger ends may be rounded.
    /// </summary>
    public static implicit operator DuoFloat(DuoInt d) => new(d.firstValue, d.secondValue);
    public static implicit operator Vector2(DuoInt d) => new(d.firstValue, d.secondValue);
    public static implicit operator DuoInt(int v) => new(v, v);

    public override readonly string ToString() => "(" + firstValue + ", " + secondValue + ")";
}

[Serializable]
public struct DuoVector3
{
    public Vector3 firstValue;
    public Vector3 secondValue;

    public static readonly DuoVector3 One = new(Vector3.One, Vector3.One);
    public static readonly DuoVector3 Zero = new(Vector3.Zero, Vector3.Zero);

    public DuoVector3(Vector3 firstValue, Vector3 secondValue)
    {
        this.firstValue = firstValue;
        this.secondValue = secondValue;
    }

    /// <summary>
    /// Draws each axis separately, so the result can lie anywhere in the box between the two
    /// corners, not just on the line joining them.
    /// </summary>
    public Vector3 Random() => new(
        Rand.Range(firstValue.X, secondValue.X),
        Rand.Range(firstValue.Y, secondValue.Y),
        Rand.Range(firstValue.Z, secondValue.Z));

    public static DuoVector3 operator +(DuoVector3 a, DuoVector3 b) => new(a.firstValue + b.firstValue, a.secondValue + b.secondValue);
    public static DuoVector3 operator -(DuoVector3 a, DuoVector3 b) => new(a.firstValue - b.firstValue, a.secondValue - b.secondValue);
    public static DuoVector3 operator *(DuoVector3 a, float k) => new(a.firstValue * k, a.secondValue * k);
}

/// <summary>Two colours in 8-bit channels; <see cref="RandomBetween"/> blends them by one random factor.</summary>
[Serializable]
public struct DuoColor
{
    public Color32 first;
    public Color32 second;

    public DuoColor(Color32 first, Color32 second)
    {
        this.first = first;
        this.second = second;
    }

    public Color32 RandomBetween()
    {
        // One factor serves all four channels, so the result stays on the straight blend from
        // first to second. Keeping it within 0 to 1 also keeps each sum inside the byte range. The
        // casts cut off fractions: halfway from red 255 to red 0 is 127.5, stored as 127.
        float t = Mathf.Clamp01(Rand.Value);
        return new Color32(
            (byte)(first.r + (second.r - first.r) * t),
            (byte)(first.g + (second.g - first.g) * t),
            (byte)(first.b + (second.b - first.b) * t),
            (byte)(first.a + (second.a - first.a) * t));
    }
}

/// <summary>A colour in 8-bit channels.</summary>
[Serializable]
public struct Color32
{
    public byte r, g, b, a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);
    /// <summary>
    /// Channels are clamped before scaling, so a value of 1.5 becomes 255 instead of overflowing
    /// the byte. The cast truncates: 0.5 becomes 127.
    /// </summary>
    public static implicit operator Color32(Color c) => new(
        (byte)(Mathf.Clamp01(c.R) * 255f), (byte)(Mathf.Clamp01(c.G) * 255f), (byte)(Mathf.Clamp01(c.B) * 255f), (byte)(Mathf.Clamp01(c.A) * 255f));
}
