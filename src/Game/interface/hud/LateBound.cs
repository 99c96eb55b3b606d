using System.Reflection;
using Engine;

namespace Halvorn;

/// <summary>
/// Calls into character, power-up, tutorial and selection code by member name. Those types are still
/// stand-ins while their own code is being written; looking the member up on the live object means the
/// HUD reaches the real one the moment it lands, with no change here. Lookups are cached per type,
/// and these calls happen on button presses and spawns, never per frame.
/// </summary>
internal static class LateBound
{
    const BindingFlags Instance = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
    const BindingFlags Static = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static;

    static readonly Dictionary<(Type, string, int), MethodInfo?> methods = new();
    static readonly Dictionary<(Type, string), MemberInfo?> members = new();

    /// <summary>Calls an instance method; false when the target is gone or has no such method yet.</summary>
    public static bool Call(object? target, string name, params object?[] args)
    {
        if (target == null || (target is Component c && c.IsDestroyed)) return false;
        var method = Find(target.GetType(), name, args.Length, Instance);
        if (method == null) return false;
        method.Invoke(target, Fill(method, args));
        return true;
    }

    /// <summary>Calls a static method of the type named <paramref name="typeName"/>.</summary>
    public static bool CallStatic(string typeName, string name, params object?[] args)
    {
        var type = FindType(typeName);
        if (type == null) return false;
        var method = Find(type, name, args.Length, Static);
        if (method == null) return false;
        method.Invoke(null, Fill(method, args));
        return true;
    }

    /// <summary>Raises a static field-like event (its backing delegate) with no arguments.</summary>
    public static bool RaiseStatic(string typeName, string eventName)
    {
        var type = FindType(typeName);
        var field = type?.GetField(eventName, Static);
        if (field?.GetValue(null) is not Delegate d) return false;
        d.DynamicInvoke();
        return true;
    }

    /// <summary>Sets a field or writable property; false when the member does not exist yet.</summary>
    public static bool Set(object? target, string name, object? value)
    {
        if (target == null) return false;
        var member = Member(target.GetType(), name);
        switch (member)
        {
            case FieldInfo f when f.FieldType.IsInstanceOfType(value) || value == null: f.SetValue(target, value); return true;
            case PropertyInfo p when p.CanWrite && (p.PropertyType.IsInstanceOfType(value) || value == null): p.SetValue(target, value); return true;
            default: return false;
        }
    }

    public static T? Get<T>(object? target, string name)
    {
        if (target == null) return default;
        return Member(target.GetType(), name) switch
        {
            FieldInfo f when f.GetValue(target) is T v => v,
            PropertyInfo p when p.CanRead && p.GetValue(target) is T v => v,
            _ => default,
        };
    }

    static MemberInfo? Member(Type type, string name)
    {
        if (members.TryGetValue((type, name), out var m)) return m;
        m = (MemberInfo?)type.GetField(name, Instance) ?? type.GetProperty(name, Instance);
        members[(type, name)] = m;
        return m;
    }

    static MethodInfo? Find(Type type, string name, int argCount, BindingFlags flags)
    {
        if (methods.TryGetValue((type, name, argCount), out var m)) return m;
        m = null;
        foreach (var candidate in type.GetMethods(flags))
        {
            if (candidate.Name != name || candidate.IsGenericMethodDefinition) continue;
            var ps = candidate.GetParameters();
            int required = 0;
            foreach (var p in ps) if (!p.IsOptional) required++;
            if (argCount < required || argCount > ps.Length) continue;
            m = candidate;
            break;
        }
        methods[(type, name, argCount)] = m;
        return m;
    }

    static object?[] Fill(MethodInfo method, object?[] args)
    {
        var ps = method.GetParameters();
        if (ps.Length == args.Length) return args;
        var all = new object?[ps.Length];
        for (int i = 0; i < ps.Length; i++) all[i] = i < args.Length ? args[i] : ps[i].DefaultValue;
        return all;
    }

    static Type? FindType(string name)
    {
        var assembly = typeof(LateBound).Assembly;
        return assembly.GetType(name) ?? assembly.GetType("Halvorn." + name);
    }
}
