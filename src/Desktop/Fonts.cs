using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Text drawing for every layer of the window. A TrueType font (DejaVu Sans, or any .ttf found on the
/// system) is rasterised at a few sizes on demand and the nearest larger one is drawn, so labels stay
/// sharp at any window size; without a font file Raylib's built-in font is used.
/// Positions are window pixels with the origin at the top left (Raylib's convention).
/// Drawing does not allocate: text is encoded into a reused buffer.
/// </summary>
public static class Fonts
{
    // Few atlases on purpose: every change of texture ends a draw batch, and software GL pays
    // dearly per draw. Mipmaps keep the large atlas clean when drawn small.
    static readonly int[] bucketSizes = { 72, 144 };
    static readonly Font?[] buckets = new Font?[bucketSizes.Length];
    static string? fontPath;
    static int[] codepoints = Array.Empty<int>();
    static byte[] utf8 = new byte[256];
    static bool loaded;

    /// <summary>The font file in use, or null when drawing with Raylib's built-in font.</summary>
    public static string? FontPath => fontPath;

    /// <summary>Finds the font file. Sizes are rasterised lazily; call after the window opened.</summary>
    public static void Load()
    {
        if (loaded) return;
        loaded = true;
        fontPath = FindFont();
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) cps.Add(c);
        // a few signs the interface likes to use
        foreach (int c in new[] { 0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715 })
            cps.Add(c);
        codepoints = cps.ToArray();
        if (fontPath == null) Engine.Log.Warning("No TrueType font found; text uses the built-in bitmap font");
    }

    public static void Unload()
    {
        for (int i = 0; i < buckets.Length; i++)
        {
            if (buckets[i] is Font f) Raylib.UnloadFont(f);
            buckets[i] = null;
        }
        loaded = false;
    }

    static string? FindFont()
    {
        string[] preferred =
        {
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/TTF/DejaVuSans.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans.ttf",
            "/Library/Fonts/Arial.ttf",
            "/System/Library/Fonts/Supplemental/Arial.ttf",
            @"C:\Windows\Fonts\segoeui.ttf",
            @"C:\Windows\Fonts\arial.ttf",
        };
        foreach (var p in preferred) if (File.Exists(p)) return p;
        foreach (var dir in new[] { "/usr/share/fonts", "/usr/local/share/fonts", "/Library/Fonts" })
        {
            if (!Directory.Exists(dir)) continue;
            try
            {
                var files = Directory.GetFiles(dir, "*.ttf", SearchOption.AllDirectories);
                Array.Sort(files, StringComparer.Ordinal);
                foreach (var f in files) if (!f.Contains("Mono", StringComparison.OrdinalIgnoreCase)) return f;
                if (files.Length > 0) return files[0];
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    static int BucketFor(float size)
    {
        for (int i = 0; i < bucketSizes.Length; i++) if (bucketSizes[i] >= size) return i;
        return bucketSizes.Length - 1;
    }

    /// <summary>The font drawn for a given pixel size.</summary>
    public static Font FontFor(float size)
    {
        if (!loaded) Load();
        if (fontPath == null) return Raylib.GetFontDefault();
        int b = BucketFor(size);
        if (buckets[b] is Font f) return f;
        var font = Raylib.LoadFontEx(fontPath, bucketSizes[b], codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == 0)
        {
            Engine.Log.Warning("Font " + fontPath + " could not be loaded; using the built-in font");
            fontPath = null;
            return Raylib.GetFontDefault();
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        buckets[b] = font;
        return font;
    }

    static float Spacing(float size) => fontPath == null ? MathF.Max(1f, size / 10f) : 0f;

    /// <summary>Draws one line (or several, split by '\n') with its top-left corner at <paramref name="position"/>.</summary>
    public static void DrawText(string text, Vector2 position, float size, Color color) =>
        DrawText(text.AsSpan(), position, size, color);

    public static void DrawText(string text, Vector2 position, float size, Engine.Color color) =>
        DrawText(text.AsSpan(), position, size, ToRaylib(color));

    public static unsafe void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color color)
    {
        if (text.IsEmpty || size <= 0f || color.A == 0) return;
        var font = FontFor(size);
        Encode(text);
        fixed (byte* p = utf8)
            Raylib.DrawTextEx(font, (sbyte*)p, position, size, Spacing(size), color);
    }

    /// <summary>Draws text rotated by <paramref name="degrees"/> about <paramref name="origin"/> (relative to the text's top left).</summary>
    public static unsafe void DrawTextRotated(ReadOnlySpan<char> text, Vector2 position, Vector2 origin, float degrees, float size, Color color)
    {
        if (text.IsEmpty || size <= 0f || color.A == 0) return;
        var font = FontFor(size);
        Encode(text);
        fixed (byte* p = utf8)
            Raylib.DrawTextPro(font, (sbyte*)p, position, origin, degrees, size, Spacing(size), color);
    }

    /// <summary>Width and height in pixels the text takes at <paramref name="size"/>.</summary>
    public static Vector2 MeasureText(string text, float size) => MeasureText(text.AsSpan(), size);

    public static unsafe Vector2 MeasureText(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty || size <= 0f) return new Vector2(0f, size > 0f ? size : 0f);
        var font = FontFor(size);
        Encode(text);
        fixed (byte* p = utf8)
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size));
    }

    public static Color ToRaylib(Engine.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    static void Encode(ReadOnlySpan<char> text)
    {
        int need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (need > utf8.Length) utf8 = new byte[Math.Max(need, utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
    }
}
