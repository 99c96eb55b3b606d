using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The 3D pass at the quality's resolution scale: below full scale the world is drawn into a smaller
/// image and stretched over the window, so the window keeps its size and the interface drawn after it
/// stays sharp and readable.
/// </summary>
public static class ScaledWorld
{
    static RenderTexture2D target;
    static int width, height;
    static bool loaded;

    public static void Draw()
    {
        float scale = QualitySettings.ResolutionScale;
        if (scale >= 0.999f)
        {
            Raylib.ClearBackground(WorldDraw.Background());
            WorldDraw.Draw();
            return;
        }
        int w = Math.Max(1, (int)(Engine.Screen.Width * scale)), h = Math.Max(1, (int)(Engine.Screen.Height * scale));
        if (!loaded || w != width || h != height)
        {
            Unload();
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            width = w; height = h; loaded = true;
        }
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(WorldDraw.Background());
        WorldDraw.Draw();
        Raylib.EndTextureMode();
        // render textures are stored upside down
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, Engine.Screen.Width, Engine.Screen.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    public static void Unload()
    {
        if (!loaded) return;
        Raylib.UnloadRenderTexture(target);
        loaded = false;
    }
}
