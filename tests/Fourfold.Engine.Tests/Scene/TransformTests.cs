/*
 * Builds a chain of grandparent, parent and child, places the child in the world, changes
 * something above it and places it again. Reading the world position back must give the goal
 * within 1e-4, as the way through local space rounds.
 */
using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.Tests.Scene;

/// <summary>
/// A child put at a world position lands there, however its parents were moved, turned or scaled
/// since it was last put somewhere (what is kept of the parent's pose follows each change).
/// </summary>
public class TransformTests
{
    public static TheoryData<string> ParentChanges => new() { "moved", "turned", "scaled", "grandparent moved", "reparented" };

    [Theory]
    [MemberData(nameof(ParentChanges))]
    public void A_world_position_is_met_after_the_parent_changes(string change)
    {
        var world = new GameWorld();
        var grand = new GameObject("grand", world);
        var parent = new GameObject("parent", world);
        parent.Transform.SetParent(grand.Transform);
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        var child = new GameObject("child", world);
        child.Transform.SetParent(parent.Transform);

        // Placing and reading the child once before the change means a parent pose kept from here
        // would spoil the second placement. With the parent at (1, 2, 3) the child's local
        // position is now (3, -2, -4).
        child.Transform.Position = new Vector3(4, 0, -1);
        Assert.True(Vector3.Distance(new Vector3(4, 0, -1), child.Transform.Position) < 1e-4f);

        switch (change)
        {
            case "moved": parent.Transform.Position = new Vector3(-3, 1, 0); break;
            case "turned": parent.Transform.Rotation = Rotation.Euler(0, 90, 30); break;
            case "scaled": parent.Transform.LocalScale = new Vector3(2, 0.5f, 3); break;
            case "grandparent moved": grand.Transform.Position = new Vector3(10, 0, 0); break;
            // Takes "reparented". Under a parent at (0, 5, 0) with scale 2, the goal (-2, 7, 5) is
            // the local position (-1, 1, 2.5).
            default:
                var other = new GameObject("other", world);
                other.Transform.Position = new Vector3(0, 5, 0);
                other.Transform.LocalScale = new Vector3(2, 2, 2);
                child.Transform.SetParent(other.Transform);
                break;
        }
        var goal = new Vector3(-2, 7, 5);
        child.Transform.Position = goal;
        Assert.True(Vector3.Distance(goal, child.Transform.Position) < 1e-4f, $"{child.Transform.Position} instead of {goal}");
    }
}
