using System.Numerics;

namespace Engine;

/// <summary>
/// An object template: a builder that makes a fresh object tree each time. Components of the new
/// tree are awoken only after the builder returns and the copy is placed, so their Awake sees
/// every field the builder set.
/// </summary>
public sealed class Prefab
{
    readonly Func<GameObject> build;

    public string Name { get; }

    public Prefab(string name, Func<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public GameObject Instantiate(Transform? parent = null) =>
        Make(parent, false, Vector3.Zero, Quaternion.Identity);

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Make(parent, true, position, rotation);

    GameObject Make(Transform? parent, bool place, Vector3 position, Quaternion rotation)
    {
        Runtime.BeginBuild();
        GameObject root;
        try
        {
            root = build();
            if (root.Name == "GameObject") root.Name = Name;
            if (parent != null) root.Transform.SetParent(parent, worldPositionStays: false);
            if (place) root.Transform.SetPositionAndRotation(position, rotation);
        }
        finally
        {
            Runtime.EndBuild();
        }
        return root;
    }

    public override string ToString() => Name;
}
