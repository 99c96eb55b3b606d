/*
 * Moves a carrier by hand and reads the tilt of its child storage from that child's up vector. The
 * runtime's state is shared, so it is reset before and after each test.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

public sealed class StackSwayTests : IDisposable
{
    public StackSwayTests() => Runtime.ResetAll();
    public void Dispose() => Runtime.ResetAll();

    [Fact]
    public void Stack_leans_back_when_the_carrier_sets_off_and_settles_upright_when_it_stops()
    {
        var carrier = new GameObject("Carrier");
        var storage = new GameObject("Storage", carrier.Transform);
        storage.AddComponent<StackSway>();
        Runtime.Step(1f / 60f);

        float maxBack = 0f;
        for (int i = 0; i < 30; i++)
        {
            // The move per frame grows from 0 to about 0.097, so the carrier keeps accelerating; a
            // negative Up.Z means leaning back.
            carrier.Transform.Position += new Vector3(0f, 0f, 0.1f * i / 30f); // speeding up forward
            Runtime.Step(1f / 60f);
            maxBack = MathF.Max(maxBack, -storage.Transform.Up.Z);
        }
        Assert.True(maxBack > 0.02f, "the top of the stack should lag behind the carrier");

        // 240 frames are 4 s of rest.
        for (int i = 0; i < 240; i++) Runtime.Step(1f / 60f); // standing still
        Assert.True(MathF.Abs(storage.Transform.Up.Z) < 0.005f && MathF.Abs(storage.Transform.Up.X) < 0.005f);
    }
}
