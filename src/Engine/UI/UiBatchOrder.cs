namespace Engine;

/// <summary>
/// Each change of shader ends a draw batch, which the software rasteriser pays for dearly on the
/// main thread. Screen items drawn with different shaders alternate in the tree's order (a panel,
/// its label, the next panel...), yet most of them do not touch: an item may be drawn earlier, with
/// others of its kind, as long as it still comes after everything drawn before it that it overlaps.
/// Items that overlap keep their order, so the picture is the same pixel for pixel.
/// Allocates nothing once its buffers grew.
/// </summary>
public static class UiBatchOrder
{
    /// <summary>An item that is not drawn at all.</summary>
    public const int Skip = -1;
    /// <summary>An item that changes shader itself: it shares a run with nothing.</summary>
    public const int Mixed = -2;

    static int[] runOf = new int[256];
    static int[] runKind = new int[64];
    static int[] runStart = new int[64];
    static int[] runFill = new int[64];

    /// <summary>
    /// Fills <paramref name="order"/> with the indices of the items to draw (those not <see cref="Skip"/>),
    /// grouped in runs of one kind; returns how many. <paramref name="bounds"/> are where each item can
    /// draw (any one space); two items whose bounds meet keep their order.
    /// </summary>
    public static int Plan(ReadOnlySpan<Rect> bounds, ReadOnlySpan<int> kinds, Span<int> order)
    {
        int n = kinds.Length;
        if (runOf.Length < n) runOf = new int[Math.Max(n, runOf.Length * 2)];
        int runs = 0;
        for (int i = 0; i < n; i++)
        {
            int kind = kinds[i];
            runOf[i] = -1;
            if (kind == Skip) continue;
            // no earlier than the latest run holding something this item overlaps
            int lowest = 0;
            var b = bounds[i];
            for (int j = 0; j < i; j++)
                if (runOf[j] >= lowest && Overlap(b, bounds[j])) lowest = runOf[j];
            int run = -1;
            if (kind != Mixed)
                for (int r = lowest; r < runs; r++)
                    if (runKind[r] == kind) { run = r; break; }
            if (run < 0)
            {
                if (runs == runKind.Length)
                {
                    Array.Resize(ref runKind, runs * 2);
                    Array.Resize(ref runStart, runs * 2);
                    Array.Resize(ref runFill, runs * 2);
                }
                run = runs++;
                runKind[run] = kind;
                runFill[run] = 0;
            }
            runOf[i] = run;
            runFill[run]++;
        }
        int at = 0;
        for (int r = 0; r < runs; r++) { runStart[r] = at; at += runFill[r]; runFill[r] = 0; }
        // within a run, the tree's order
        for (int i = 0; i < n; i++)
        {
            int r = runOf[i];
            if (r < 0) continue;
            order[runStart[r] + runFill[r]++] = i;
        }
        return at;
    }

    static bool Overlap(in Rect a, in Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
