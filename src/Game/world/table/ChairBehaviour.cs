using System.Numerics;
using Engine;

/// <summary>One chair of a table: where a visitor sits and where its goods lie.</summary>
public class ChairBehaviour
{
    public Transform chairPosition;
    public bool isBusy;
    public TableBehaviour parentTable;
    public Transform? itemContainer;
    public Transform transform;
    public Quaternion defaultRotation;

    public ChairBehaviour(Transform chairPosition, TableBehaviour parentTable, Transform? itemContainer)
    {
        this.chairPosition = chairPosition;
        this.parentTable = parentTable;
        this.itemContainer = itemContainer;
        transform = chairPosition.Parent ?? chairPosition;
        defaultRotation = transform.Rotation;
    }

    public Transform Transform => transform;
    public Quaternion DefaultRotation => defaultRotation;
}

/// <summary>The zone's bin: the player drops carried trash into <see cref="container"/>.</summary>
public class TrashBinBehaviour : Component
{
    public Transform? container;
}
