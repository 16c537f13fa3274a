/*
 * Drives NavAgent over a baked grid inside a physics world. The constructor lays a floor and a
 * wall, bakes the grid and publishes it through Navigation.Grid, the only way the agents here are
 * given one. Each test then places an agent, sets a destination and either steps the rig or reads
 * the path at once. Geometry has to stand before the bake, so a test that adds walls bakes again.
 */
using System.Numerics;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Pathfinding;
using Outbreak.Engine.Tests.Collision;
using static Outbreak.Engine.Tests.Collision.PhysicsRig;

namespace Outbreak.Engine.Tests.Pathfinding;

public sealed class NavAgentTests : IDisposable
{
    private readonly PhysicsRig rig = new();
    private readonly NavGrid grid;

    public NavAgentTests()
    {
        Floor();
        // Spans x -0.5 to 0.5 and z -6 to 6, leaving room to pass at both ends of the 24 by 24
        // area.
        Box("Wall", new Vector3(0, 1, 0), new Vector3(1, 2, 12));
        grid = NavGrid.Bake(new Bounds(new Vector3(0, 0.5f, 0), new Vector3(12, 1.5f, 12)), 0.5f, 0.4f, 1.8f, 1);
        Navigation.Grid = grid;
    }

    public void Dispose() => rig.Dispose();

    private static NavAgent Agent(Vector3 at, bool withMover)
    {
        NavAgent agent;
        // With a mover the agent joins the walker's object; without one it sits on a bare object
        // that has only its transform.
        if (withMover)
        {
            var m = Walker(at);
            agent = m.SceneObject.AddComponent<NavAgent>();
        }
        else
        {
            var o = new SceneObject("Agent");
            o.Transform.Position = at;
            agent = o.AddComponent<NavAgent>();
        }
        return agent;
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(false, 1.5f)]
    [InlineData(true, 0f)]
    [InlineData(true, 1.5f)]
    public void Walks_round_the_wall_and_stops_within_stopping_distance(bool withMover, float stopping)
    {
        var agent = Agent(new Vector3(-5, 0, 0), withMover);
        agent.Speed = 4f;
        agent.StoppingDistance = stopping;
        var goal = new Vector3(5, 0, 1);
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        var start = agent.RemainingDistance;
        // The straight line is about 10.05 long, while going round the wall's end takes over 15,
        // so more than 12 means the path really bends.
        Assert.True(start > 12f);
        var maxWall = 0f;
        for (var i = 0; i < 60 * 8; i++)
        {
            rig.Step();
            var p = agent.Transform.Position;
            // The band is half the wall's thickness plus the agent's radius, 0.5 + 0.4. The
            // largest |z| seen while crossing it must lie beyond the wall's end at 6; an agent
            // that never crosses leaves 0 and fails as well.
            if (MathF.Abs(p.X) < 0.9f) maxWall = MathF.Max(maxWall, MathF.Abs(p.Z));
        }
        var end = agent.Transform.Position;
        var off = Vector3.Distance(new Vector3(end.X, 0, end.Z), goal);
        Assert.True(agent.RemainingDistance <= stopping + 0.05f, $"remaining {agent.RemainingDistance}");
        // Bounded on both sides: with a stopping distance of 1.5 the agent must end 1.2 to 1.8
        // from the goal, so stopping far too early fails like walking on.
        Assert.InRange(off, stopping - 0.3f, stopping + 0.3f);
        Assert.True(maxWall > 6f, "went through the wall instead of round it");
        Assert.Equal(0f, end.Y, 1);
        Assert.True(agent.Velocity.Length() < 0.1f);
        // Facing the way it walked last: towards the goal, more or less.
        var facing = agent.Transform.Forward;
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(facing.X, 0, facing.Z)), Vector3.Normalize(goal - new Vector3(0, 0, 6.5f))) > 0.5f);
    }

    [Fact]
    public void Stopping_holds_the_path_and_reset_drops_it()
    {
        var agent = Agent(new Vector3(-5, 0, -8), withMover: false);
        Assert.True(agent.SetDestination(new Vector3(5, 0, -8)));
        rig.Step(10);
        var held = agent.Transform.Position;
        agent.IsStopped = true;
        rig.Step(10);
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        rig.Step(10);
        Assert.NotEqual(held, agent.Transform.Position);
        agent.ResetPath();
        Assert.False(agent.HasPath);
        // Infinity and not 0, so an agent without a path never looks as if it had arrived.
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
    }

    [Fact]
    public void An_unreachable_goal_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        // The four boxes close a room with its inside at x and z from 6 to 10.
        Box("N", new Vector3(8, 1, 10.5f), new Vector3(6, 2, 1));
        Box("S", new Vector3(8, 1, 5.5f), new Vector3(6, 2, 1));
        Box("E", new Vector3(10.5f, 1, 8), new Vector3(1, 2, 6));
        Box("W", new Vector3(5.5f, 1, 8), new Vector3(1, 2, 6));
        // The constructor's grid was baked before these walls stood and would still lead into the
        // room.
        Navigation.Grid = NavGrid.Bake(new Bounds(new Vector3(0, 0.5f, 0), new Vector3(12, 1.5f, 12)), 0.5f, 0.4f, 1.8f, 1);
        var agent = Agent(new Vector3(-5, 0, 8), withMover: false);
        Assert.True(agent.SetDestination(new Vector3(8, 0, 8)));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        // Destination reports where the path ends, not the point that was asked for.
        var end = agent.Destination;
        // From the room's centre to a wall's outer face is 3, plus the 0.4 radius: the nearest
        // reachable point is about 3.4 away, inside the limit of 4.
        Assert.True(Vector3.Distance(end, new Vector3(8, 0, 8)) < 4f, $"ends at {end}");
        Assert.False(end.X is > 5 and < 11 && end.Z is > 5 and < 11, $"ends inside the room at {end}");
        Assert.True(Navigation.Grid!.AreConnected(end, new Vector3(-5, 0, 8)));
    }

    [Fact]
    public void Warp_puts_the_agent_on_the_grid_and_refuses_places_far_from_it()
    {
        var agent = Agent(new Vector3(-5, 0, 0), withMover: true);
        Assert.True(agent.SetDestination(new Vector3(5, 0, 0)));
        Assert.True(agent.Warp(new Vector3(0.2f, 0.5f, 3)));  // into the wall: onto the nearest free cell
        Assert.False(agent.HasPath);
        var p = agent.Transform.Position;
        // The wall's half thickness plus the agent's radius is 0.9; 0.05 is left as slack.
        Assert.True(MathF.Abs(p.X) > 0.85f);
        Assert.Equal(0f, p.Y, 3);
        // A refused warp returns false and leaves the agent where it was.
        Assert.False(agent.Warp(new Vector3(100, 0, 100)));
        Assert.Equal(p, agent.Transform.Position);
    }

    [Fact]
    public void A_goal_that_drifts_moves_the_end_of_the_path()
    {
        // At z = -8 the way passes clear of the wall's end at -6, so the first path is straight.
        var agent = Agent(new Vector3(-5, 0, -8), withMover: false);
        Assert.True(agent.SetDestination(new Vector3(5, 0, -8)));
        // Copied, so the old corner count survives the next SetDestination.
        var path = agent.Path.ToArray();
        Assert.True(agent.SetDestination(new Vector3(5.1f, 0, -8)));
        Assert.Equal(path.Length, agent.Path.Count);
        Assert.Equal(5.1f, agent.Destination.X, 3);
        // The line from (-5, -8) to (5, 8) runs through the wall's middle, so this path needs at
        // least one corner between its ends.
        Assert.True(agent.SetDestination(new Vector3(5, 0, 8)));
        Assert.True(agent.Path.Count > 2);
    }
}
