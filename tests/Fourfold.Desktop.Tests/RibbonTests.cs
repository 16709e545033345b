/*
 * Checks the flat strips drawn along a path, where each path point yields a left and a right edge
 * position turned toward the viewer. Ribbon.Build takes the points, a width for each index and a
 * direction to the viewer for each position, and every edge carries the index of the point it came
 * from. The tests cover width and direction, repeated points, closed loops and a path running
 * straight at the viewer.
 */
using System.Numerics;
using Fourfold.Desktop;

namespace Fourfold.Desktop.Tests;

public class RibbonTests
{
    static readonly Vector3 Viewer = new(0, 10, 0); // straight above: toward the viewer is +Y everywhere

    [Fact]
    public void Edges_are_as_wide_as_asked_and_lie_across_the_path_facing_the_viewer()
    {
        Vector3[] path = [new(0, 0, 0), new(1, 0, 0), new(2, 0, 1)];
        float[] width = [0.5f, 0.3f, 0.1f];
        var edges = Ribbon.Build(path, i => width[i], _ => Vector3.UnitY);
        Assert.Equal(3, edges.Count);
        for (int k = 0; k < edges.Count; k++)
        {
            var (left, right, source) = edges[k];
            Assert.Equal(k, source);
            Assert.Equal(width[k], Vector3.Distance(left, right), 4);
            Assert.Equal(path[k], (left + right) / 2f);
            // Flat toward the viewer: the edge has no height.
            Assert.Equal(0f, (left - right).Y, 5);
        }
        // The middle edge is square to the direction through its neighbours.
        var across = edges[1].left - edges[1].right;
        // Here the neighbours span (2, 0, 1), and a zero dot product means the edge is at right
        // angles to it.
        Assert.Equal(0f, Vector3.Dot(across, path[2] - path[0]), 4);
    }

    [Fact]
    public void Repeated_points_are_merged_and_fewer_than_two_make_nothing()
    {
        Vector3[] resting = [new(1, 0, 1), new(1, 0, 1), new(1, 0, 1)];
        Assert.Empty(Ribbon.Build(resting, _ => 1f, p => Viewer - p));
        Vector3[] path = [new(0, 0, 0), new(0, 0, 0), new(0, 0, 2)];
        var edges = Ribbon.Build(path, _ => 1f, p => Viewer - p);
        // The merged pair keeps the index of its first point and the last point keeps 2, not 1, so
        // widths looked up by source still match the caller's path.
        Assert.Equal([0, 2], edges.Select(e => e.source));
    }

    [Fact]
    public void A_loop_closes_on_its_first_edge()
    {
        Vector3[] square = [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1)];
        var edges = Ribbon.Build(square, _ => 0.2f, _ => Vector3.UnitY, loop: true);
        // Four corners and the first one again, which closes the strip without a gap.
        Assert.Equal(5, edges.Count);
        Assert.Equal(edges[0], edges[^1]);
        // At a corner of a closed square the edge runs along the diagonal, not along a side.
        var across = Vector3.Normalize(edges[0].left - edges[0].right);
        // The neighbours of corner 0 are (0, 0, 1) and (1, 0, 0), so the path runs along (1, 0,
        // -1) there and the edge along (1, 0, 1), whose unit X is 0.707. An edge along a side
        // would give 0 or 1.
        Assert.Equal(MathF.Sqrt(0.5f), MathF.Abs(across.X), 3);
    }

    [Fact]
    public void A_path_pointing_at_the_viewer_still_gets_a_finite_edge()
    {
        // The first stretch runs along +Y, the very direction to the viewer, so their cross
        // product is zero and normalising it would give NaN.
        Vector3[] path = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0)];
        var edges = Ribbon.Build(path, _ => 1f, _ => Vector3.UnitY);
        Assert.All(edges, e => Assert.True(float.IsFinite(e.left.X) && float.IsFinite(e.right.Z)));
        Assert.All(edges, e => Assert.Equal(1f, Vector3.Distance(e.left, e.right), 4));
    }
}
