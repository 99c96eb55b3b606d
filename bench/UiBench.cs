/*
 * Builds one crowded interface scene and then drives it only through the local Step function,
 * which feeds a pointer position, dispatches it, runs an engine frame, collects the draw list and
 * reads the text layout. The first 300 steps are left out of the measurement, and the next 5,000
 * are timed as one block and reported as averages per frame. The engine is reset at the end so
 * that the scene does not carry over into whatever runs next.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// A busy HUD: 20 panels of 10 buttons with rich-text labels, canvas groups and a layout group, a
/// world-space floor label, and a finger dragging every frame. Measures the frame plus laying out and
/// listing everything for drawing (what the window does each frame).
/// </summary>
public sealed class UiCanvasBench : IBenchmark
{
    public string Name => "Ui.Canvas420";

    /// <summary>
    /// Target for the moving finger. It just stores the position, so the measured cost is the
    /// dispatch and not the work of a handler.
    /// </summary>
    sealed class Drag : Component, IPointerDownHandler, IDragHandler
    {
        public Vector2 Last;
        public void OnPointerDown(PointerEventData e) => Last = e.Position;
        public void OnDrag(PointerEventData e) => Last = e.Position;
    }

    public void Run()
    {
        Screen.SetSize(540, 960);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 10, -8);
        cam.Transform.LookAt(Vector3.Zero);
        UiDemo.BuildFloorArea(Vector3.Zero);

        var canvas = UiBuilder.ScreenCanvas("hud");
        var column = UiBuilder.Element("column", canvas.Transform, new Vector2(0, 1), new Vector2(150, -400), new Vector2(300, 800));
        // 20 panels of height 36 with 19 gaps of 4 take 796 units, which fits the column's height
        // of 800.
        column.GameObject.AddComponent<VerticalLayoutGroup>().Spacing = 4;
        for (int p = 0; p < 20; p++)
        {
            var panel = UiBuilder.Image("panel" + p, column.Transform, Sprites.Rounded, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 36));
            panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
            for (int i = 0; i < 10; i++)
            {
                // Positions run from 15 to 285 in steps of 30, which leaves 2 units between
                // buttons 28 wide in a panel 300 wide.
                var b = UiBuilder.Button("b" + i, panel.Transform, Sprites.Rounded, Color.White, new Vector2(0, 0.5f), new Vector2(15 + i * 30, 0), new Vector2(28, 28));
                UiBuilder.Text("t", b.Transform, "x<color=#FF0000>" + i + "</color>", 20, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28, 28));
            }
        }
        var pad = UiBuilder.Image("stick area", canvas.Transform, null, Color.Clear, new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(1080, 400));
        pad.GameObject.AddComponent<Drag>();

        // 20 panels, 200 buttons and 200 labels make 420 graphics, so they fit the starting
        // capacity. One list serves all frames, which keeps a new list per frame out of the
        // allocation figure.
        var items = new List<UiDrawItem>(512);
        int frame = 0;
        void Step()
        {
            // the finger circles over the stick area, as when steering
            float a = frame++ * 0.05f;
            Input.FeedPointer(0, new Vector2(270 + MathF.Cos(a) * 60, 120 + MathF.Sin(a) * 60), true);
            UiSystem.DispatchPending();
            Runtime.Step(1f / 60f);
            UiSystem.Collect(items);
            // Reads the text runs and the first line's origin without drawing, so any layout work
            // these reads set off falls inside the measured frame.
            for (int i = 0; i < items.Count; i++)
                if (items[i].Graphic is Text t) { _ = t.Runs; _ = t.LineOrigin(0); }
        }

        for (int i = 0; i < 300; i++) Step();
        // Clears the garbage of building and warming up, so that collecting it is less likely to
        // fall into the timed frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        const int frames = 5000;
        // Created before the byte counter is read, so the stopwatch object itself is not counted.
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++) Step();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine("  " + items.Count + " UI graphics laid out, listed and a drag dispatched");
        FrameMeter.Report("HUD frame", sw.Elapsed.TotalMilliseconds / frames, bytes / (double)frames, 0.5);
        Runtime.ResetAll();
    }
}
