/*
 * Collects extension methods that hold no state, so they can be called in any order. The transform
 * helpers change the object and return it for chaining, except for the position setters, which
 * return nothing. Vector and colour helpers return a changed copy, because those are value types,
 * and the caller must use the result. Among the list helpers, DropLast, Remove, Shuffle and the
 * sorts edit the list in place, while Filter, MakeCopy and SubArray build a new collection. Random
 * picks go through Rand, and ObjectToString dumps an object's public fields by way of the
 * recursive GetFields.
 */
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using Engine;

namespace Halvorn;

/// <summary>Small helpers on collections, placements, vectors, colours and objects.</summary>
public static partial class CoreExtensions
{
    /// <summary>
    /// Covers instance and static members, which is why GetFields has to tell the two apart when
    /// reading a value.
    /// </summary>
    public const BindingFlags PUBLIC_BINDING_FLAGS = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;
    public const string FIELD_SPACE = "    ";
    /// <summary>
    /// Ends the recursion in GetFields, which would otherwise never return for objects that refer
    /// back to themselves.
    /// </summary>
    public const int MAX_DEPTH = 3;

    // ---- placements ----

    public static Transform ResetLocal(this Transform transform)
    {
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
        return transform;
    }

    /// <summary>
    /// Position and rotation are reset through the global setter, but scale is reset locally, so a
    /// parent's scale still applies.
    /// </summary>
    public static Transform ResetGlobal(this Transform transform)
    {
        transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        transform.LocalScale = Vector3.One;
        return transform;
    }

    /// <summary>
    /// Takes the absolute value first, so repeating a call changes nothing: a scale of 2 or -2
    /// becomes -2 with flip and 2 without.
    /// </summary>
    public static Transform FlipX(this Transform transform, bool flip)
    {
        var s = transform.LocalScale;
        s.X = flip ? -MathF.Abs(s.X) : MathF.Abs(s.X);
        transform.LocalScale = s;
        return transform;
    }

    public static Transform FlipY(this Transform transform, bool flip)
    {
        var s = transform.LocalScale;
        s.Y = flip ? -MathF.Abs(s.Y) : MathF.Abs(s.Y);
        transform.LocalScale = s;
        return transform;
    }

    /// <summary>
    /// Gives null for a negative or too large index, so GetChild is only asked for children that
    /// exist.
    /// </summary>
    public static Transform? TryGetChild(this Transform transform, int index) =>
        index >= 0 && index < transform.ChildCount ? transform.GetChild(index) : null;

    /// <summary>
    /// Position is a property returning a struct, so one axis can be changed only by copying,
    /// editing and writing back.
    /// </summary>
    public static void SetPositionX(this Transform t, float x) { var p = t.Position; p.X = x; t.Position = p; }
    public static void SetPositionY(this Transform t, float y) { var p = t.Position; p.Y = y; t.Position = p; }
    public static void SetPositionZ(this Transform t, float z) { var p = t.Position; p.Z = z; t.Position = p; }

    /// <summary>
    /// Adds a component only when none is found, so repeated calls do not stack duplicates.
    /// </summary>
    public static T GetOrSetComponent<T>(this GameObject gameObject) where T : Component, new() =>
        gameObject.GetComponent<T>() ?? gameObject.AddComponent<T>();

    // ---- tweens ----

    /// <summary>Kills a case that is still running; false for none, or one already completed or killed.</summary>
    public static bool KillActive(this TweenCase? tweenCase)
    {
        if (tweenCase == null || !tweenCase.isActive) return false;
        tweenCase.Kill();
        return true;
    }

    // ---- collections ----

    public static T GetRandomItem<T>(this IReadOnlyList<T> list) => list[Rand.Range(0, list.Count)];
    /// <summary>
    /// Relies on Rand.Range leaving out its upper bound. An empty list has no element to return and
    /// throws.
    /// </summary>
    public static T GetRandomItem<T>(this List<T> list) => list[Rand.Range(0, list.Count)];
    public static T GetRandomItem<T>(this T[] array) => array[Rand.Range(0, array.Length)];

    /// <summary>
    /// Expects a non-null array, unlike IsNullOrEmpty below.
    /// </summary>
    public static bool IsInRange<T>(this T[] array, int index) => index >= 0 && index < array.Length;
    public static bool IsInRange<T>(this List<T> list, int index) => index >= 0 && index < list.Count;

    public static bool IsNullOrEmpty<T>(this T[]? array) => array == null || array.Length == 0;
    public static bool IsNullOrEmpty<T>(this List<T>? list) => list == null || list.Count == 0;

    /// <summary>
    /// Draws distinct positions, not distinct values: equal items at two positions can both be
    /// picked. Asking for more than the list holds gives all positions in random order, and a
    /// negative count throws.
    /// </summary>
    public static int[] GetUniqueRandomObjectIDs<T>(this IReadOnlyList<T> list, int count)
    {
        // Without this cap the loop below would run out of unused positions and never end.
        count = Math.Min(count, list.Count);
        var ids = new int[count];
        var taken = new HashSet<int>();
        for (int i = 0; i < count; i++)
        {
            int id;
            // HashSet.Add returns false for a position already taken, which forces a redraw.
            // Redraws become frequent as count nears the list's size.
            do id = Rand.Range(0, list.Count); while (!taken.Add(id));
            ids[i] = id;
        }
        return ids;
    }

    public static T[] GetUniqueRandomObjects<T>(this IReadOnlyList<T> list, int count)
    {
        var ids = list.GetUniqueRandomObjectIDs(count);
        var result = new T[ids.Length];
        for (int i = 0; i < ids.Length; i++) result[i] = list[ids[i]];
        return result;
    }

    /// <summary>
    /// An empty list gives 0, as does the float overload.
    /// </summary>
    public static int Sum<T>(this IReadOnlyList<T> list, Func<T, int> selector)
    {
        int sum = 0;
        for (int i = 0; i < list.Count; i++) sum += selector(list[i]);
        return sum;
    }

    public static float Sum<T>(this IReadOnlyList<T> list, Func<T, float> selector)
    {
        float sum = 0;
        for (int i = 0; i < list.Count; i++) sum += selector(list[i]);
        return sum;
    }

    /// <summary>
    /// Stops at the first match, so the predicate may not see the whole list.
    /// </summary>
    public static bool Has<T>(this IReadOnlyList<T> list, Predicate<T> match)
    {
        for (int i = 0; i < list.Count; i++) if (match(list[i])) return true;
        return false;
    }

    /// <summary>
    /// Copies are shallow: elements of a reference type are shared with the source.
    /// </summary>
    public static List<T> MakeCopy<T>(this List<T> list) => new(list);
    public static T[] MakeCopy<T>(this T[] array) => (T[])array.Clone();

    public static void DropLast<T>(this List<T> list, int count)
    {
        // Asking to drop 5 from a list of 3 empties it; a negative count passes through and makes
        // RemoveRange throw.
        count = Math.Min(count, list.Count);
        list.RemoveRange(list.Count - count, count);
    }

    /// <summary>
    /// Sorts ascending by key. The selector runs twice per comparison, so it should be cheap and
    /// give steady results, and items with equal keys may change their relative order.
    /// </summary>
    public static void Sort<T, TKey>(this List<T> list, Func<T, TKey> selector) where TKey : IComparable<TKey> =>
        list.Sort((a, b) => selector(a).CompareTo(selector(b)));

    /// <summary>
    /// Swapping a and b in the comparison gives descending order.
    /// </summary>
    public static void SortRevese<T, TKey>(this List<T> list, Func<T, TKey> selector) where TKey : IComparable<TKey> =>
        list.Sort((a, b) => selector(b).CompareTo(selector(a)));

    /// <summary>
    /// Removes the first match only and returns false when there is none.
    /// </summary>
    public static bool Remove<T>(this List<T> list, Predicate<T> match)
    {
        int i = list.FindIndex(match);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }

    public static void ForEach<T>(this T[] array, Action<T> action)
    {
        for (int i = 0; i < array.Length; i++) action(array[i]);
    }

    /// <summary>
    /// Returns the type's default when nothing matches, so for value types a miss can look like a
    /// real element.
    /// </summary>
    public static T? Find<T>(this T[] array, Predicate<T> match) => Array.Find(array, match);
    public static int IndexOf<T>(this T[] array, T item) => Array.IndexOf(array, item);

    public static void Display<T>(this IEnumerable<T> items, Func<T, string> formatter)
    {
        foreach (var item in items) Log.Info(formatter(item));
    }

    /// <summary>
    /// Any index outside the list, such as -1, means a random pick; an empty list throws either
    /// way.
    /// </summary>
    public static T GetByIndexOrRandom<T>(this IReadOnlyList<T> list, int index) =>
        index >= 0 && index < list.Count ? list[index] : list[Rand.Range(0, list.Count)];

    /// <summary>
    /// Fisher-Yates from the end: position n - 1 receives a random item from the first n and is
    /// then left alone. With 3 items, slot 2 is settled first, then slot 1, and slot 0 keeps the
    /// rest.
    /// </summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (int n = list.Count; n > 1; n--)
        {
            // The range includes n - 1 itself, so an item may stay where it is; excluding it would
            // rule out some orders.
            int k = Rand.Range(0, n);
            (list[n - 1], list[k]) = (list[k], list[n - 1]);
        }
    }

    /// <summary>
    /// Two nulls are equal, and null never equals an empty array. Elements are compared in order
    /// with the type's default comparer.
    /// </summary>
    public static bool ArraysEqual<T>(this T[]? a, T[]? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a == null || b == null || a.Length != b.Length) return false;
        var cmp = EqualityComparer<T>.Default;
        for (int i = 0; i < a.Length; i++) if (!cmp.Equals(a[i], b[i])) return false;
        return true;
    }

    /// <summary>
    /// The range must lie inside the array, as Array.Copy throws when index plus length runs past
    /// the end.
    /// </summary>
    public static T[] SubArray<T>(this T[] array, int index, int length)
    {
        var result = new T[length];
        Array.Copy(array, index, result, 0, length);
        return result;
    }

    public static bool IsLast<T>(this IReadOnlyList<T> list, int index) => index == list.Count - 1;

    public static List<T> Filter<T>(this IReadOnlyList<T> list, Predicate<T> match)
    {
        var result = new List<T>();
        for (int i = 0; i < list.Count; i++) if (match(list[i])) result.Add(list[i]);
        return result;
    }

    /// <summary>
    /// Adding 3 to a key holding 2 stores 5; for a missing key it stores 3.
    /// </summary>
    public static void AddOrAdjust<TKey>(this Dictionary<TKey, int> dictionary, TKey key, int value) where TKey : notnull =>
        dictionary[key] = dictionary.TryGetValue(key, out var old) ? old + value : value;

    public static void AddOrSet<TKey>(this Dictionary<TKey, int> dictionary, TKey key, int value) where TKey : notnull =>
        dictionary[key] = value;

    /// <summary>
    /// The dictionary is being enumerated while the action runs, so adding a key from inside it
    /// makes the loop throw.
    /// </summary>
    public static void ForEachKey<TKey, TValue>(this Dictionary<TKey, TValue> dictionary, Action<TKey> action) where TKey : notnull
    {
        foreach (var key in dictionary.Keys) action(key);
    }

    public static void ForEachValue<TKey, TValue>(this Dictionary<TKey, TValue> dictionary, Action<TValue> action) where TKey : notnull
    {
        foreach (var value in dictionary.Values) action(value);
    }

    // ---- vectors ----

    public static Vector3 ToVector3(this float v) => new(v, v, v);
    public static Vector3 ToVector3(this int v) => new(v, v, v);
    public static Vector3 ToVector3(this Vector2 v, float z) => new(v.X, v.Y, z);
    public static Vector2 ToVector2(this Vector3 v) => new(v.X, v.Y);
    /// <summary>
    /// Moves Z into the second component, while ToVector2 and xy keep Y and drop Z.
    /// </summary>
    public static Vector2 xz(this Vector3 v) => new(v.X, v.Z);
    public static Vector2 xy(this Vector3 v) => new(v.X, v.Y);
    public static Vector3 xyz(this Vector2 v) => new(v.X, v.Y, 0f);

    public static Vector3 AddFloat(this Vector3 v, float value) => new(v.X + value, v.Y + value, v.Z + value);
    public static Vector3 AddToX(this Vector3 v, float value) => new(v.X + value, v.Y, v.Z);
    public static Vector3 AddToY(this Vector3 v, float value) => new(v.X, v.Y + value, v.Z);
    public static Vector3 AddToZ(this Vector3 v, float value) => new(v.X, v.Y, v.Z + value);
    public static Vector3 MultX(this Vector3 v, float value) => new(v.X * value, v.Y, v.Z);
    public static Vector3 MultY(this Vector3 v, float value) => new(v.X, v.Y * value, v.Z);
    public static Vector3 MultZ(this Vector3 v, float value) => new(v.X, v.Y, v.Z * value);
    public static Vector3 SetX(this Vector3 v, float value) => new(value, v.Y, v.Z);
    public static Vector3 SetY(this Vector3 v, float value) => new(v.X, value, v.Z);
    public static Vector3 SetZ(this Vector3 v, float value) => new(v.X, v.Y, value);
    public static Vector3 SetAll(this Vector3 _, float value) => new(value, value, value);

    /// <summary>The point under a screen position at distance <paramref name="z"/> in front of the main camera.</summary>
    public static Vector3 ToWorldPosition(this Vector2 screenPosition, float z)
    {
        var cam = Camera.Main;
        // With no main camera there is no ray to follow, so the screen coordinates come back
        // unprojected, with z as the third component.
        if (cam == null) return new Vector3(screenPosition, z);
        var ray = cam.ScreenPointToRay(screenPosition);
        return ray.Origin + ray.Direction * z;
    }

    /// <summary>
    /// Spreads over X and Z, taking the circle's Y as the Z offset, and keeps the height.
    /// </summary>
    public static Vector3 GetRandomPositionAroundObject(this Vector3 position, float radius)
    {
        var p = Rand.InsideUnitCircle() * radius;
        return new Vector3(position.X + p.X, position.Y, position.Z + p.Y);
    }

    public static Vector3 GetRandomPositionAroundObject(this Vector3 position, float minRadius, float maxRadius)
    {
        // A direction scaled by a drawn distance keeps the point in the ring between the two
        // radii.
        var dir = Rand.OnUnitCircle() * Rand.Range(minRadius, maxRadius);
        return new Vector3(position.X + dir.X, position.Y, position.Z + dir.Y);
    }

    /// <summary>A random point inside an axis-aligned box given by its centre and size.</summary>
    public static Vector3 GetRandomPosition(this (Vector3 center, Vector3 size) bounds)
    {
        // The box reaches half its size to either side: centre 10 and size 4 give 8 to 12.
        var half = bounds.size * 0.5f;
        return new Vector3(
            Rand.Range(bounds.center.X - half.X, bounds.center.X + half.X),
            Rand.Range(bounds.center.Y - half.Y, bounds.center.Y + half.Y),
            Rand.Range(bounds.center.Z - half.Z, bounds.center.Z + half.Z));
    }

    // ---- colours ----

    public static Color SetAlpha(this Color color, float alpha) => color with { A = alpha };
    /// <summary>
    /// Maps 0 to 255 onto 0 to 1, so 51 gives 0.2. The argument's type picks the overload: an int
    /// is divided, a float or byte is not.
    /// </summary>
    public static Color SetAlpha(this Color color, int alpha) => color with { A = alpha / 255f };
    /// <summary>Takes the byte's value as it is (not divided by 255).</summary>
    public static Color SetAlpha(this Color color, byte alpha) => color with { A = alpha };

    /// <summary>
    /// Writes the colour back to the image itself, unlike the Color overloads, which return a copy.
    /// </summary>
    public static void SetAlpha(this Image image, float alpha) => image.Color = image.Color with { A = alpha };

    /// <summary>
    /// Gives #RRGGBB without alpha.
    /// </summary>
    public static string ToHex(this Color color) =>
        string.Format("#{0:X2}{1:X2}{2:X2}", ToByte(color.R), ToByte(color.G), ToByte(color.B));

    /// <summary>
    /// Clamps first so the cast cannot overflow a byte, then cuts off the fraction: 0.5 becomes
    /// 127, or 7F.
    /// </summary>
    static byte ToByte(float channel) => (byte)(Mathf.Clamp01(channel) * 255f);

    // ---- text and objects ----

    public static string AddSpaces(this string text) => Regex.Replace(text, "([a-z]) ?([A-Z])", "$1 $2");

    public static string FindStringInsideBrackets(this string text)
    {
        var m = Regex.Match(text, @"\[([^)]*)\]");
        return m.Success ? m.Groups[1].Value : "";
    }

    public static T ToEnum<T>(this string text, bool ignoreCase, T defaultValue) where T : struct
    {
        // The struct constraint also admits types such as int, so enums are enforced at run time.
        if (!typeof(T).IsEnum) throw new ArgumentException("T must be an enumerated type");
        // Text that cannot be parsed, null included, gives defaultValue instead of an exception.
        return Enum.TryParse<T>(text, ignoreCase, out var value) ? value : defaultValue;
    }

    public static float SetRandomSign(this float value) => Rand.Range(0f, 0.99999994f) * value >= 0.5f ? -1f : 1f;

    public static string ObjectToString(this object obj)
    {
        var sb = new StringBuilder();
        sb.Append("<b>").Append(obj.GetType().Name).Append("</b>").AppendLine();
        sb.AppendLine("Variables:");
        GetFields(obj, sb, 1);
        return sb.ToString();
    }

    /// <summary>
    /// Appends one line per public field, then descends into values that are not primitive, enum or
    /// string. Calls start at depth 1, so three levels are printed and a call at depth 4 returns at
    /// once.
    /// </summary>
    public static void GetFields(object? obj, StringBuilder sb, int depth)
    {
        if (obj == null || depth > MAX_DEPTH) return;
        foreach (var field in obj.GetType().GetFields(PUBLIC_BINDING_FLAGS))
        {
            // Static fields are read with a null target, instance fields from the object.
            var value = field.GetValue(field.IsStatic ? null : obj);
            for (int i = 0; i < depth; i++) sb.Append(FIELD_SPACE);
            sb.Append(field.Name).Append(": ").Append(value).AppendLine();
            // Strings and primitives are already complete on their own line, so descending into
            // them would only add noise.
            if (value != null && !field.FieldType.IsPrimitive && !field.FieldType.IsEnum && field.FieldType != typeof(string))
                GetFields(value, sb, depth + 1);
        }
    }
}
