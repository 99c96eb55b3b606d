using System.Reflection;
using System.Text.Json.Serialization;

namespace Halvorn;

/// <summary>
/// Copies a save record's state on the main thread, so its JSON can be made on the writer's thread
/// while the game goes on changing the live record. A copy costs a memberwise clone plus a fresh list or
/// array per collection field: far less than the JSON itself.
///
/// A record type is copied only when every field is plain data: numbers, flags, enums, texts, plain
/// structs, arrays and lists of those, dictionaries of those, and nested records of the same kind.
/// Fields the JSON leaves out (<see cref="JsonIgnoreAttribute"/>) are cleared in the copy, since they may
/// point at live game objects. Any other field (an interface, an object, a delegate, another collection)
/// makes the type uncopyable, and its records are encoded on the main thread as before. Main thread only.
/// </summary>
internal static class RecordCopier
{
    const int MaxDepth = 32;

    sealed class Plan
    {
        public readonly List<(FieldInfo Field, Func<object, int, object?>? Copy)> Fields = new();
    }

    static readonly Dictionary<Type, Plan?> plans = new();
    static readonly HashSet<Type> planning = new();
    static readonly Func<object, object> memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.NonPublic | BindingFlags.Instance)!.CreateDelegate<Func<object, object>>();

    /// <summary>Whether records of this type are copied (rather than encoded on the main thread).</summary>
    public static bool CanCopy(Type type) => PlanFor(type) != null;

    /// <summary>A private copy of <paramref name="record"/>, or null when its type cannot be copied safely.</summary>
    public static object? Copy(object record)
    {
        if (record is IWriterCopy own && own.CopyForWriter() is { } cheap) return cheap;
        try { return CopyObject(record, 0); }
        catch (TooDeepException) { return null; }
    }

    sealed class TooDeepException : Exception { }

    static object CopyObject(object source, int depth)
    {
        if (depth > MaxDepth) throw new TooDeepException();
        var plan = PlanFor(source.GetType()) ?? throw new TooDeepException();
        var copy = memberwiseClone(source);
        var fields = plan.Fields;
        for (int i = 0; i < fields.Count; i++)
        {
            var (field, copier) = fields[i];
            if (copier == null) { field.SetValue(copy, null); continue; }
            var value = field.GetValue(source);
            if (value != null) field.SetValue(copy, copier(value, depth + 1));
        }
        return copy;
    }

    static Plan? PlanFor(Type type)
    {
        if (plans.TryGetValue(type, out var known)) return known;
        // a type that holds itself (a chain of nodes) is copied by its runtime depth check
        if (!planning.Add(type)) return new Plan();
        Plan? plan = new Plan();
        try
        {
            if (!type.IsClass || type.IsArray || typeof(Delegate).IsAssignableFrom(type) || type.IsAbstract) plan = null;
            else
            {
                for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                {
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        if (IsPlain(f.FieldType)) continue;
                        if (Ignored(t, f)) { plan.Fields.Add((f, null)); continue; }
                        var copier = CopierFor(f.FieldType);
                        if (copier == null) { plan = null; break; }
                        plan.Fields.Add((f, copier));
                    }
                    if (plan == null) break;
                }
            }
        }
        finally { planning.Remove(type); }
        plans[type] = plan;
        return plan;
    }

    // the field, or the property it backs, is left out of the JSON
    static bool Ignored(Type owner, FieldInfo f)
    {
        if (f.GetCustomAttribute<JsonIgnoreAttribute>() != null) return true;
        const string Suffix = ">k__BackingField";
        if (!f.Name.StartsWith('<') || !f.Name.EndsWith(Suffix, StringComparison.Ordinal)) return false;
        var property = owner.GetProperty(f.Name[1..^Suffix.Length], BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        return property?.GetCustomAttribute<JsonIgnoreAttribute>() != null;
    }

    /// <summary>Values that a memberwise clone already copies in full.</summary>
    static bool IsPlain(Type t)
    {
        if (t == typeof(string)) return true;
        if (!t.IsValueType) return false;
        if (t.IsPrimitive || t.IsEnum || t == typeof(decimal) || t == typeof(DateTime) || t == typeof(TimeSpan) || t == typeof(Guid)) return true;
        var inner = Nullable.GetUnderlyingType(t);
        if (inner != null) return IsPlain(inner);
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!IsPlain(f.FieldType)) return false;
        return true;
    }

    static Func<object, int, object?>? CopierFor(Type t)
    {
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            var e = t.GetElementType()!;
            if (IsPlain(e)) return static (o, _) => ((Array)o).Clone();
            var inner = CopierFor(e);
            if (inner == null) return null;
            return (o, depth) =>
            {
                var source = (Array)o;
                var copy = (Array)source.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    var v = source.GetValue(i);
                    copy.SetValue(v == null ? null : inner(v, depth), i);
                }
                return copy;
            };
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var e = t.GetGenericArguments()[0];
            if (IsPlain(e)) return Generic(nameof(CopyList), e).CreateDelegate<Func<object, int, object?>>();
            var inner = CopierFor(e);
            if (inner == null) return null;
            var deep = Generic(nameof(CopyListDeep), e).CreateDelegate<Func<object, int, Func<object, int, object?>, object?>>();
            return (o, depth) => deep(o, depth, inner);
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var args = t.GetGenericArguments();
            if (!IsPlain(args[0]) || !IsPlain(args[1])) return null;
            return typeof(RecordCopier).GetMethod(nameof(CopyDictionary), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(args).CreateDelegate<Func<object, int, object?>>();
        }
        if (t.IsClass && t != typeof(object) && !t.IsAbstract && !t.IsInterface && !typeof(Delegate).IsAssignableFrom(t) && !IsCollection(t))
        {
            if (PlanFor(t) == null) return null;
            // a sealed type is known here; otherwise the runtime type is planned on the way
            return static (o, depth) => CopyObject(o, depth);
        }
        return null;
    }

    static bool IsCollection(Type t) => typeof(System.Collections.IEnumerable).IsAssignableFrom(t);

    static MethodInfo Generic(string name, Type e) =>
        typeof(RecordCopier).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(e);

    static object? CopyList<E>(object o, int depth) => new List<E>((List<E>)o);

    static object? CopyListDeep<E>(object o, int depth, Func<object, int, object?> inner) where E : class
    {
        var source = (List<E>)o;
        var copy = new List<E>(source.Count);
        for (int i = 0; i < source.Count; i++) copy.Add(source[i] == null ? null! : (E)inner(source[i], depth)!);
        return copy;
    }

    static object? CopyDictionary<K, V>(object o, int depth) where K : notnull => new Dictionary<K, V>((Dictionary<K, V>)o);
}
