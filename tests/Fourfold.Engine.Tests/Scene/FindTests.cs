/*
 * Builds a small tree, Piece with the chain Arrow, Edge, Tip and two children called Twin, then
 * looks up one path from Piece and compares the result by reference.
 */
using Fourfold.Engine.Core;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.Tests.Scene;

/// <summary>A child found by its name or by a path of names, as templates address their parts.</summary>
public class FindTests
{
    /// <summary>
    /// Names must match whole, so "Ar" finds nothing, and no level may be skipped: "Edge" and
    /// "Arrow/Tip" both fail although such objects exist deeper down. A slash at either end also
    /// spoils the match.
    /// </summary>
    [Theory]
    [InlineData("Arrow", "Arrow")]
    [InlineData("Arrow/Edge", "Arrow/Edge")]
    [InlineData("Arrow/Edge/Tip", "Arrow/Edge/Tip")]
    // The first of two children of one name.
    [InlineData("Twin", "Twin#0")]
    [InlineData("Ar", null)]
    [InlineData("Arrow/Tip", null)]
    [InlineData("Edge", null)]
    [InlineData("Arrow/", null)]
    [InlineData("/Arrow", null)]
    [InlineData("", null)]
    public void A_path_of_names_leads_down_one_child_at_a_time(string path, string? expected)
    {
        var world = new GameWorld();
        var root = new GameObject("Piece", world);
        var arrow = new GameObject("Arrow", world);
        arrow.Transform.SetParent(root.Transform, worldPositionStays: false);
        var edge = new GameObject("Edge", world);
        edge.Transform.SetParent(arrow.Transform, worldPositionStays: false);
        var tip = new GameObject("Tip", world);
        tip.Transform.SetParent(edge.Transform, worldPositionStays: false);
        var twins = new[] { new GameObject("Twin", world), new GameObject("Twin", world) };
        // Parented in array order, which makes twins[0] the first match.
        foreach (var twin in twins) twin.Transform.SetParent(root.Transform, worldPositionStays: false);
        // The keys are labels for the expected objects, not paths handed to Find; "Twin#0" tells
        // apart two children that share a name.
        var named = new Dictionary<string, Transform>
        {
            ["Arrow"] = arrow.Transform, ["Arrow/Edge"] = edge.Transform, ["Arrow/Edge/Tip"] = tip.Transform, ["Twin#0"] = twins[0].Transform,
        };

        var found = root.Transform.Find(path);

        Assert.Same(expected is null ? null : named[expected], found);
    }
}
