using System.Numerics;
using Engine;

// Stand-ins for types whose own code arrives with the characters, interface, door and item work.
// Each carries only what the store world touches; the real type replaces it (delete its entry here).

public class CashVIPBehaviour : Component { }
public class BalloonVisitor : Component { }

/// <summary>The character template lists (stand-in for the character database).</summary>
public class AnimalsDatabase
{
    public List<Prefab> visitorPrefabs = new();
    public List<Prefab> vipPrefabs = new();
    public List<Prefab> cashVIPPrefabs = new();
    public List<Prefab> balloonVisitorPrefabs = new();
    public Prefab[] playerGraphicsPrefabs = Array.Empty<Prefab>();

    public void Initialise() { }
}

