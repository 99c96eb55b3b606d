/*
 * Builds four shapes under one root placed at the given origin and gives them to four looping
 * methods. A loop is a tween whose completion leads back into the same method, so no update code
 * or stored state drives it. Callbacks check that the object is still alive before they start
 * another tween on it, and a destroyed object ends its loop there.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>A few shapes kept moving by tweens, for the shape demo: a hopping crate, a coin flying arcs, a lamp changing colour and a popping box.</summary>
public static class TweenDemo
{
    public static void Add(Vector3 origin)
    {
        var root = new GameObject("Tween Demo");
        root.Transform.Position = origin;

        var crate = ShapeRenderer.Create("Tween Crate", root.Transform, Engine.Shape.Box, new Vector3(-1.5f, 0.4f, 0f), new Vector3(0.8f), new Color(0.75f, 0.5f, 0.25f));
        Hop(crate.Transform);

        var coin = ShapeRenderer.Create("Tween Coin", root.Transform, Engine.Shape.Cylinder, new Vector3(-0.5f, 0.2f, 0f), new Vector3(0.5f, 0.1f, 0.5f), new Color(1f, 0.85f, 0.2f));
        Fly(coin.Transform, coin.Transform.Position, coin.Transform.Position + new Vector3(2f, 0f, 0f));

        var lamp = ShapeRenderer.Create("Tween Lamp", root.Transform, Engine.Shape.Sphere, new Vector3(2.5f, 0.4f, 0f), new Vector3(0.8f), new Color(0.9f, 0.2f, 0.2f));
        Glow(lamp, new Color(0.2f, 0.4f, 0.95f), new Color(0.9f, 0.2f, 0.2f));

        var pop = ShapeRenderer.Create("Tween Pop", root.Transform, Engine.Shape.Box, new Vector3(3.8f, 0.35f, 0f), new Vector3(0.7f), new Color(0.3f, 0.8f, 0.5f));
        Pop(pop.Transform);
    }

    static void Hop(Transform crate)
    {
        // Read afresh on every hop, so the fall has to end at this very height or the crate would
        // creep up or down over time.
        float ground = crate.Position.Y;
        crate.DOMoveY(ground + 1.2f, 0.45f).SetEasing(Ease.Type.QuadOut).OnComplete(() =>
        {
            if (!crate.GameObject.IsAlive()) return;
            crate.DOMoveY(ground, 0.7f).SetEasing(Ease.Type.BounceOut).OnComplete(() => Tween.DelayedCall(0.3f, () =>
            {
                if (crate.GameObject.IsAlive()) Hop(crate);
            }));
        });
    }

    static void Fly(Transform coin, Vector3 from, Vector3 to)
    {
        coin.DOBezierMove(to, 1.5f, 0f, 0.9f).SetEasing(Ease.Type.SineInOut).OnComplete(() =>
        {
            // The end points trade places, so the flight back heads for the old start; from plays
            // no part until then.
            if (coin.GameObject.IsAlive()) Fly(coin, to, from);
        });
    }

    static void Glow(ShapeRenderer lamp, Color to, Color back)
    {
        lamp.DOColor(to, 1.2f).SetEasing(Ease.Type.SineInOut).OnComplete(() =>
        {
            if (lamp.GameObject.IsAlive()) Glow(lamp, back, to);
        });
    }

    static void Pop(Transform box)
    {
        // The last number is the delay: a round is 0.8 seconds of rest, then 0.15 + 0.5 = 0.65 of
        // movement.
        box.DOPushScale(1.4f, 1f, 0.15f, 0.5f, Ease.Type.QuadOut, Ease.Type.ElasticOut, 0.8f).OnComplete(() =>
        {
            if (box.GameObject.IsAlive()) Pop(box);
        });
    }
}
