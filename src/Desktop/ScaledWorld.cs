using System.Numerics;
using System.Runtime.InteropServices;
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
    static unsafe delegate* unmanaged<uint, void> glClear;
    static bool clearLooked;

    public static void Draw()
    {
        float scale = QualitySettings.ResolutionScale;
        if (scale >= 0.999f)
        {
            Clear(WorldDraw.Background());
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
        Clear(WorldDraw.Background());
        WorldDraw.Draw();
        Raylib.EndTextureMode();
        // render textures are stored upside down
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, Engine.Screen.Width, Engine.Screen.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    /// <summary>
    /// Clears colour, depth and stencil in one go. The window's depth buffer shares its words with a
    /// stencil nobody uses: clearing depth alone makes the driver keep the stencil bits of every
    /// pixel (a read and a write each; on a software renderer a slow loop), clearing both is a fill.
    /// Where Raylib's own GL entry cannot be found, Raylib clears colour and depth as before.
    /// </summary>
    static unsafe void Clear(Raylib_cs.Color colour)
    {
        if (!clearLooked)
        {
            clearLooked = true;
            // Raylib keeps the GL functions it loaded in exported pointers
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
                && NativeLibrary.TryGetExport(lib, "glad_glClear", out var slot))
                glClear = (delegate* unmanaged<uint, void>)*(IntPtr*)slot;
        }
        if (glClear == null)
        {
            Raylib.ClearBackground(colour);
            return;
        }
        Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
        const uint ColourBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;
        glClear(ColourBit | DepthBit | StencilBit);
    }

    public static void Unload()
    {
        if (!loaded) return;
        Raylib.UnloadRenderTexture(target);
        loaded = false;
    }
}
