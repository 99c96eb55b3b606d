/*
 * Build makes sure preferences and audio exist, creates the stick and the coin pool, then adds a
 * StickWalker to the given walker and hands it both. From then on StickWalker.Update does the work
 * of a frame in order: move, drop a coin when the timer has run out, then test the active coins
 * for pick-up. The pool is the only record of which coins are lying about.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// A corner of the demo scene that exercises the framework: the ball walks by the floating stick,
/// coins come from a pool and go back by switching off, and picking one up plays the money sound.
/// </summary>
public static class FrameworkDemo
{
    public static void Build(Transform walker)
    {
        // Preferences come before audio because the sound system reads the stored volume and
        // vibration when it is created.
        if (PrefsSettings.Instance == null) PrefsSettings.CreateDefault().Init();
        if (AudioController.Instance == null)
        {
            var audioHost = new GameObject("Audio");
            GameObject.DontDestroyOnLoad(audioHost);
            new AudioController().Init(AudioSettings.LoadOrDefault(), audioHost);
        }

        var canvas = UiBuilder.ScreenCanvas("Stick Canvas", 10);
        var stick = FloatingJoystick.Create(canvas);

        var coin = new Prefab("Coin", () =>
        {
            var obj = new GameObject("Coin");
            var shape = obj.AddComponent<ShapeRenderer>();
            shape.Shape = Shape.Cylinder;
            shape.Size = new Vector3(0.5f, 0.08f, 0.5f);
            shape.Color = new Color(1f, 0.85f, 0.2f);
            return obj;
        });
        var pool = new Pool(new PoolSettings("Demo Coins", coin, 6, true));

        var mover = walker.GameObject.AddComponent<StickWalker>();
        mover.stick = stick;
        mover.coins = pool;
    }

    sealed class StickWalker : Component
    {
        const float Speed = 4f;
        const float PickUpDistance = 0.8f;
        public FloatingJoystick? stick;
        public Pool? coins;
        /// <summary>
        /// Seconds until the next coin. It starts at zero, so the first Update that has a pool
        /// drops one at once.
        /// </summary>
        float nextCoin;

        protected override void Update()
        {
            if (stick != null)
            {
                var p = Transform.Position + stick.FormatInput * Speed * Time.DeltaTime;
                Transform.Position = new Vector3(Math.Clamp(p.X, -5.5f, 5.5f), p.Y, Math.Clamp(p.Z, -7.5f, 7.5f));
            }
            if (coins == null) return;

            nextCoin -= Time.DeltaTime;
            if (nextCoin <= 0f)
            {
                nextCoin = 1.5f;
                // The drop area stays inside the walking limits (5 against 5.5, 6 against 7.5), so
                // the walker can reach any coin.
                coins.GetPooledObject(new Vector3(Rand.Range(-5f, 5f), 0.1f, Rand.Range(-6f, 6f)), true);
            }

            var objects = coins.PooledObjects;
            for (int i = 0; i < objects.Count; i++)
            {
                var c = objects[i];
                if (!c.ActiveSelf) continue;
                var d = c.Transform.Position - Transform.Position;
                // Height is ignored. A ground offset of 0.5 and 0.6 gives 0.61, within 0.8 squared
                // (0.64), so that coin is picked up.
                d.Y = 0f;
                if (d.LengthSquared() > PickUpDistance * PickUpDistance) continue;
                c.SetActive(false);
                AudioController.PlaySound(AudioController.Sounds.moneyPickUpSound);
            }
        }
    }
}
