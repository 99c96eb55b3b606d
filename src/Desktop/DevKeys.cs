using Engine;
using Halvorn;
#if DEBUG
using Raylib_cs;
#endif

namespace Desktop;

/// <summary>
/// Developer keys of a Debug build: F1 adds 1 000 money, F2 adds 5 skip-it tickets, F3 asks to delete
/// the save (which the game refuses while it runs). A Release build binds nothing.
/// </summary>
public static class DevKeys
{
    public static void Boot()
    {
        GameEntry.Boot();
#if DEBUG
        Runtime.AddSystem(new Keys());
#endif
    }

#if DEBUG
    sealed class Keys : IRuntimeSystem
    {
        public int Order => 1000;
        public void FixedStep() { }
        public void LateUpdate() { }
        public void Reset() { }

        public void Update()
        {
            if (!Raylib.IsWindowReady()) return;
            var game = GameController.Instance;
            if (game == null) return;
            if (Raylib.IsKeyPressed(KeyboardKey.F1)) game.AddCash(1000);
            if (Raylib.IsKeyPressed(KeyboardKey.F2)) game.AddSkipits(5);
            if (Raylib.IsKeyPressed(KeyboardKey.F3))
            {
                game.RemoveSave();
                Log.Info("[Developer] Remove save asked; the save is kept while the game runs");
            }
        }
    }
#endif
}
