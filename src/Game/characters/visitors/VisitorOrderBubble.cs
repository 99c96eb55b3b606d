/*
 * Shows a visitor's order as a bubble assembled from shapes and recycled through a static pool.
 * Spawn takes a living bubble from the pool or creates one, places it, then paints it and sets its
 * pips; Disable hides it and puts it back. A bubble may therefore carry the look of its previous
 * use, which is why Spawn sets up everything that varies.
 */
using System.Numerics;
using Engine;

/// <summary>
/// The bubble over a visitor's head: the product it wants (a swatch of the product's colour with one
/// pip per piece still wanted), or the grey "no free place" look. Pooled: hiding returns it.
/// </summary>
public class VisitorOrderBubble : Component
{
    /// <summary>
    /// Holds hidden, detached bubbles only. It is emptied on a runtime reset so that none from
    /// before the reset is handed out.
    /// </summary>
    static readonly Stack<VisitorOrderBubble> free = new();
    static VisitorOrderBubble() => Runtime.Resetting += () => free.Clear();

    ShapeRenderer? back, swatch;
    readonly List<GameObject> pips = new();
    public Item.Type product;
    public int quantity;
    /// <summary>
    /// Painting reads product and noSeat only when Spawn runs, so changing them later does not
    /// alter the bubble's colours.
    /// </summary>
    public bool noSeat;

    public static VisitorOrderBubble Spawn(Vector3 position, Item.Type product, int quantity, bool noSeat, Transform parent)
    {
        VisitorOrderBubble? bubble = null;
        while (free.Count > 0 && bubble == null)
        {
            var candidate = free.Pop();
            // A bubble can be destroyed while it waits in the pool; such entries are dropped and
            // the search goes on.
            if (candidate.IsAlive() && !candidate.GameObject.IsDestroyed) bubble = candidate;
        }
        bubble ??= Create();
        var t = bubble.Transform;
        t.SetParent(null);
        t.Position = position;
        t.SetParent(parent, true);
        t.LocalScale = Vector3.One;
        bubble.product = product;
        bubble.noSeat = noSeat;
        bubble.GameObject.SetActive(true);
        // Product and noSeat must be set by now, because Paint and SetQuantity both read them.
        bubble.Paint();
        bubble.SetQuantity(quantity);
        return bubble;
    }

    static VisitorOrderBubble Create()
    {
        var go = new GameObject("Order Bubble");
        var bubble = go.AddComponent<VisitorOrderBubble>();
        var backObj = new GameObject("Back", go.Transform);
        bubble.back = backObj.AddComponent<ShapeRenderer>();
        bubble.back.Shape = Shape.Sphere;
        bubble.back.Size = new Vector3(0.75f, 0.6f, 0.2f);
        bubble.back.Color = Color.White;
        var tail = new GameObject("Tail", go.Transform);
        tail.Transform.LocalPosition = new Vector3(0f, -0.33f, 0f);
        var tailShape = tail.AddComponent<ShapeRenderer>();
        tailShape.Shape = Shape.Sphere;
        tailShape.Size = new Vector3(0.16f);
        tailShape.Color = Color.White;
        var swatchObj = new GameObject("Product", go.Transform);
        swatchObj.Transform.LocalPosition = new Vector3(0f, 0.04f, -0.12f);
        bubble.swatch = swatchObj.AddComponent<ShapeRenderer>();
        bubble.swatch.Shape = Shape.Box;
        bubble.swatch.Size = new Vector3(0.32f, 0.26f, 0.08f);
        return bubble;
    }

    void Paint()
    {
        if (swatch == null || back == null) return;
        if (noSeat)
        {
            back.Color = new Color(0.92f, 0.92f, 0.95f);
            swatch.Color = new Color(0.85f, 0.25f, 0.25f);
            swatch.Size = new Vector3(0.42f, 0.09f, 0.08f);
        }
        else
        {
            back.Color = Color.White;
            swatch.Color = VisitorHooks.ProductColor(product);
            // Restores the size as well as the colour, since an earlier "no free place" use leaves
            // the swatch a thin bar.
            swatch.Size = new Vector3(0.32f, 0.26f, 0.08f);
        }
    }

    /// <summary>
    /// Pips are created on demand and kept, with surplus ones merely hidden. With noSeat the
    /// quantity is still stored but no pip shows.
    /// </summary>
    public void SetQuantity(int amount)
    {
        quantity = amount;
        if (noSeat) amount = 0;
        while (pips.Count < amount)
        {
            var pip = new GameObject("Pip", Transform);
            var shape = pip.AddComponent<ShapeRenderer>();
            shape.Shape = Shape.Sphere;
            shape.Size = new Vector3(0.08f);
            shape.Color = new Color(0.2f, 0.2f, 0.25f);
            pips.Add(pip);
        }
        for (int i = 0; i < pips.Count; i++)
        {
            pips[i].SetActive(i < amount);
            // Centres the row at 0.12 spacing: three pips land at -0.12, 0 and 0.12, two at -0.06
            // and 0.06.
            pips[i].Transform.LocalPosition = new Vector3((i - (amount - 1) * 0.5f) * 0.12f, -0.2f, -0.12f);
        }
    }

    /// <summary>Hides the bubble, detaches it and gives it back to the pool.</summary>
    public void Disable()
    {
        if (!this.IsAlive()) return;
        GameObject.SetActive(false);
        Transform.SetParent(null);
        // The check makes a repeated Disable harmless; a bubble pooled twice could be given to two
        // visitors at once.
        if (!free.Contains(this)) free.Push(this);
    }
}
