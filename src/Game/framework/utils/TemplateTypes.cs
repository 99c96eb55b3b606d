/*
 * Collects small types for data that designers set: a switchable override, a list of named values,
 * marker attributes and the clean-up tool's tree. The attributes just store their constructor
 * arguments and act on nothing themselves. The two components at the end have no behaviour of
 * their own, so objects and buttons can refer to them without effect.
 */
using Engine;

namespace Halvorn;

/// <summary>A value that replaces another only when switched on.</summary>
[Serializable]
public class ToggleType<T>
{
    public bool enabled;
    /// <summary>
    /// For a reference type this is null until it is set, and Handle returns that null when the
    /// switch is on.
    /// </summary>
    public T newValue = default!;

    public T Handle(T value) => enabled ? newValue : value;
}

/// <summary>A list of named values for a designer's drop-down.</summary>
[Serializable]
public class DropdownList<T> : IEnumerable<KeyValuePair<string, T>>
{
    public List<KeyValuePair<string, T>> values = new();

    /// <summary>
    /// Having Add and being enumerable lets the list be filled with a collection initialiser, such
    /// as { { "Low", 1 }, { "High", 2 } }. Entries keep the order they were added in, and repeated
    /// names are accepted.
    /// </summary>
    public void Add(string displayName, T value) => values.Add(new KeyValuePair<string, T>(displayName, value));

    /// <summary>
    /// This is the list's own enumerator, so calling Add inside a foreach over it makes the next
    /// step throw.
    /// </summary>
    public IEnumerator<KeyValuePair<string, T>> GetEnumerator() => values.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Drops the names and keeps the values in order. The result is a new list, so adding to it or
    /// removing from it leaves the drop-down as it was.
    /// </summary>
    public List<object?> ToObjectList()
    {
        var list = new List<object?>(values.Count);
        foreach (var pair in values) list.Add(pair.Value);
        return list;
    }
}

// Markers for designer tools; nothing reads them while the game runs.

[AttributeUsage(AttributeTargets.Field)]
public sealed class SmartArrayAttribute : Attribute { }

[AttributeUsage(AttributeTargets.Class)]
public sealed class ScreenshotResizeAttribute : Attribute { }

/// <summary>
/// Has no AttributeUsage, so unlike the other markers here it may be put on any kind of target.
/// </summary>
public class BaseAttribute : Attribute
{
    public Type TargetAttributeType { get; }
    public BaseAttribute(Type targetAttributeType) { TargetAttributeType = targetAttributeType; }
}

[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class BoxGroupAttribute : Attribute
{
    public string Name { get; }
    public BoxGroupAttribute(string name) { Name = name; }
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class ProgressBarAttribute : Attribute
{
    public string Name { get; }
    public float MaxValue { get; }
    public string Color { get; }
    public ProgressBarAttribute(string Name, float MaxValue, string Color)
    {
        // The parameters share the properties' names, so without "this." each would be assigned to
        // itself.
        this.Name = Name;
        this.MaxValue = MaxValue;
        this.Color = Color;
    }
}

[AttributeUsage(AttributeTargets.Class)]
public sealed class NativePropertyDrawerAttribute : Attribute
{
    public Type TargetAttributeType { get; }
    public NativePropertyDrawerAttribute(Type targetAttributeType) { TargetAttributeType = targetAttributeType; }
}

/// <summary>Data of the project clean-up tool; unused while playing.</summary>
public sealed class CleanUpToolDatabase
{
    public enum FileType { Folder, Script, Prefab, Scene, Asset, Texture, Other }

    public sealed class FileInfo
    {
        public string path = "";
        public FileType type;
        public bool isUsed;
    }

    /// <summary>
    /// A node owns its child nodes, so the whole project tree is reached by recursion from the
    /// top-level list.
    /// </summary>
    public sealed class Node
    {
        public FileInfo info = new();
        public List<Node> children = new();
    }

    public List<Node> nodes = new();
}

/// <summary>Sharing is not available on this platform; the button stays silent.</summary>
public sealed class ShareButton : Component
{
    protected override void Awake() { }
    public void ShareDefaultMessage() { }
}

public sealed class PerformanceHandler : Component { }
