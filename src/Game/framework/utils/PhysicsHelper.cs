/// <summary>Layer numbers by the names of the game's layer table.</summary>
public static class PhysicsHelper
{
    public static readonly int LAYER_LAND = Halvorn.Layers.NameToLayer("Land");
    public static readonly int LAYER_DEFAULT = Halvorn.Layers.NameToLayer("Default");
}

namespace Halvorn
{
    public static class PhysicsHelperW
    {
        public static readonly int LAYER_DEFAULT = Layers.NameToLayer("Default");
        public static readonly int LAYER_PLAYER = Layers.NameToLayer("Player");

        public static void Init() { }
    }

    /// <summary>The project's layer table (the engine keeps layers as bare numbers).</summary>
    public static class Layers
    {
        static readonly string[] names = { "Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "", "Player", "Land" };

        /// <summary>The number of a named layer, -1 when the table has no such layer.</summary>
        public static int NameToLayer(string name) => Array.IndexOf(names, name);
    }
}
