using System.Numerics;

namespace Engine;

/// <summary>The drawing surface in pixels. The host updates it when the window changes.</summary>
public static class Screen
{
    public static int Width { get; set; } = 540;
    public static int Height { get; set; } = 960;
    public static float Dpi { get; set; } = 96f;
    /// <summary>Refresh rate of the display the window is on, in Hz (60 without a display).</summary>
    public static int CurrentRefreshRate { get; set; } = 60;
    /// <summary>The part of the screen free of notches and system bars (pixels, origin bottom-left).</summary>
    public static Rect SafeArea { get; set; } = new(0, 0, 540, 960);
    public static float Aspect => Height <= 0 ? 1f : Width / (float)Height;

    public static void SetSize(int width, int height)
    {
        bool full = SafeArea.X == 0 && SafeArea.Y == 0 && (int)SafeArea.Width == Width && (int)SafeArea.Height == Height;
        Width = width;
        Height = height;
        if (full) SafeArea = new Rect(0, 0, width, height);
    }
}

public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}
