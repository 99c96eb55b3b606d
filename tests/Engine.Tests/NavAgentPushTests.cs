using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class NavAgentPushTests : IDisposable
{
    public NavAgentPushTests() => Runtime.ResetAll();
    public void Dispose() => Runtime.ResetAll();

    const float Frame = 1f / 60f;

    [Fact]
    public void An_agent_pushed_beside_a_door_post_out_of_sight_of_its_next_corner_still_arrives()
    {
        // a wall across the floor with a doorway at its +z end, and a post sticking out of the wall
        // on the near side: from just behind the post the doorway cannot be seen
        NavAgentTests.Floor(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        NavAgentTests.Wall(new Vector3(0, 1, -2), new Vector3(1, 2, 16));
        NavAgentTests.Wall(new Vector3(-1.5f, 1, 2), new Vector3(3, 2, 0.5f));
        NavAgentTests.Surface().Build();

        var go = new GameObject("Worker");
        go.Transform.Position = new Vector3(-6, 0, -4);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.StoppingDistance = 0.3f;
        Runtime.Step(Frame);
        var target = new Vector3(6, 0, -6);
        Assert.True(agent.SetDestination(target));

        // walk until the agent has rounded the post and heads for the doorway
        int frames = 0;
        while (agent.CurrentCornerIndex < 2 && frames++ < 600) Runtime.Step(Frame);
        Assert.True(agent.HasPath);
        Assert.Equal(2, agent.CurrentCornerIndex);
        var doorway = agent.Corners[2];

        // the crowd shoves it back behind the post, the way the engine's own separation moves it
        var pushed = new Vector3(-2.9f, agent.Transform.Position.Y, 1.1f);
        Assert.True(NavMesh.IsWalkable(pushed));
        Assert.True(NavMesh.Raycast(pushed, doorway, out _), "the doorway must be out of sight from behind the post");
        agent.Transform.Position = pushed;
        agent.simPos = pushed;

        bool arrived = false;
        for (int i = 0; i < 60 * 20 && !arrived; i++)
        {
            Runtime.Step(Frame);
            Assert.True(NavMesh.IsWalkable(agent.Transform.Position), "agent left the walkable area at " + agent.Transform.Position);
            arrived = !agent.PathPending && Vector3.Distance(agent.Transform.Position, target) <= agent.StoppingDistance + 0.05f;
        }
        Assert.True(arrived, "the agent is stuck at " + agent.Transform.Position + " instead of reaching " + target);
        for (int i = 0; i < 30; i++) Runtime.Step(Frame);
        Assert.True(agent.Velocity.LengthSquared() < 1e-4f, "the agent stands still once there");
        Assert.Equal(target, agent.Destination);
    }
}
