/*
 * Steps a headless world in 0.1 s frames to check which points a moving trail keeps, and sets up
 * still objects to check renderer bounds and line positions. The trail tests share a helper that
 * puts a mover and a trail on one object, so time passes only when a test advances the returned
 * host. The bounds and line tests never step a frame: they set transforms and read the results
 * straight away, so those values have to be current without an update.
 */
using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Hosting;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.Tests.Rendering;

public class TrailAndBoundsTests
{
    sealed class Mover : Component
    {
        public float Speed = 1f;
        /// <summary>
        /// At speed 1 and 0.1 s frames the object moves 0.1 units along X per frame, so X grows
        /// with time and can stand for the age order of the points.
        /// </summary>
        protected internal override void Update() => Transform.Position += new Vector3(Speed * World.Time.DeltaTime, 0, 0);
    }

    static (HeadlessHost host, TrailRenderer trail) Trail(float time)
    {
        var world = new GameWorld();
        var host = new HeadlessHost(world, 0.1f);
        var go = new GameObject("line", world);
        go.AddComponent<Mover>();
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = time;
        // Kept well below the 0.1 units moved per frame, so that distance never holds a new point
        // back and the point count depends on time alone.
        trail.MinVertexDistance = 0.01f;
        return (host, trail);
    }

    [Fact]
    public void A_trail_keeps_only_the_points_younger_than_its_time()
    {
        var (host, trail) = Trail(0.5f);
        host.Advance(2f);
        var now = host.World.Time.Elapsed;
        var points = trail.GetPoints();
        // A 0.5 s lifetime at one point per 0.1 s gives about five or six points; the range leaves
        // room for rounding at the age limit.
        Assert.InRange(points.Count, 5, 7);
        Assert.All(points, p => Assert.True(now - p.Time <= 0.5f + 1e-4f));
        // Oldest first, and the head is where the object is now.
        Assert.True(points.Zip(points.Skip(1)).All(pair => pair.First.Position.X < pair.Second.Position.X));
        Assert.Equal(trail.Transform.Position, points[^1].Position);
    }

    [Fact]
    public void A_trail_that_stops_emitting_ages_away_and_clear_empties_it()
    {
        var (host, trail) = Trail(0.5f);
        host.Advance(1f);
        trail.Emitting = false;
        var count = trail.PositionCount;
        // Only 0.2 s of the 0.5 s lifetime passes here, so some points expire and others remain;
        // the next 0.4 s brings the total to 0.6 s, past the age of even the newest point.
        host.Advance(0.2f);
        Assert.True(trail.PositionCount < count);
        host.Advance(0.4f);
        Assert.Equal(0, trail.PositionCount);
        Assert.Empty(trail.GetPoints());

        trail.Emitting = true;
        host.Advance(0.3f);
        Assert.NotEmpty(trail.GetPoints());
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void A_disabled_trail_does_not_keep_stale_points_for_when_it_comes_back()
    {
        var (host, trail) = Trail(0.5f);
        host.Advance(1f);
        trail.Enabled = false;
        host.Advance(1f);
        trail.Enabled = true;
        // Read before another frame runs, so a point left over from before the disabling would
        // still be counted here.
        Assert.Equal(0, trail.PositionCount);
    }

    [Theory]
    // scale, euler angles, expected size (position 1, 2, 3 throughout)
    [InlineData(2f, 1f, 1f, 0f, 90f, 0f, 1f, 1f, 2f)]
    [InlineData(2f, 2f, 2f, 0f, 0f, 45f, 2.828427f, 2.828427f, 2f)]
    [InlineData(1f, 3f, 1f, 90f, 0f, 0f, 1f, 1f, 3f)]
    public void Renderer_bounds_enclose_a_scaled_rotated_cube(float sx, float sy, float sz, float ex, float ey, float ez, float wx, float wy, float wz)
    {
        // The expected sizes are those of a unit cube, scaled and then rotated. Scale (2, 1, 1)
        // turned 90° about Y swaps X and Z to give (1, 1, 2); a 2 by 2 face turned 45° about Z
        // spans 2 · (cos 45° + sin 45°) = 2.828427 on both X and Y.
        var world = new GameWorld();
        var go = new GameObject("cube", world);
        go.Transform.Position = new Vector3(1, 2, 3);
        go.Transform.LocalScale = new Vector3(sx, sy, sz);
        go.Transform.EulerAngles = new Vector3(ex, ey, ez);
        var bounds = go.AddComponent<MeshRenderer>().Bounds;
        Assert.Equal(1f, bounds.Center.X, 4);
        Assert.Equal(2f, bounds.Center.Y, 4);
        Assert.Equal(3f, bounds.Center.Z, 4);
        Assert.Equal(wx, bounds.Size.X, 4);
        Assert.Equal(wy, bounds.Size.Y, 4);
        Assert.Equal(wz, bounds.Size.Z, 4);
    }

    [Fact]
    public void Bounds_of_a_cube_under_a_scaled_parent_grow_with_it()
    {
        var world = new GameWorld();
        var parent = new GameObject("parent", world);
        parent.Transform.LocalScale = new Vector3(3, 1, 1);
        var cube = new GameObject("cube", world);
        cube.Transform.SetParent(parent.Transform, false);
        // The quarter turn lays the cube's own Y axis along the parent's X, so the parent's factor
        // 3 must still widen world X. Scaling along the cube's axes instead would give 1 by 3.
        cube.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var size = cube.AddComponent<MeshRenderer>().Bounds.Size;
        Assert.Equal(3f, size.X, 4);
        Assert.Equal(1f, size.Y, 4);
    }

    [Fact]
    public void A_local_line_reports_its_points_in_world_space()
    {
        var world = new GameWorld();
        var go = new GameObject("line", world);
        go.Transform.Position = new Vector3(10, 0, 0);
        var line = go.AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, Vector3.UnitY });
        Assert.Equal(new[] { Vector3.Zero, Vector3.UnitY }, line.WorldPositions());
        // The same stored points are now read relative to the object at X = 10, so (0, 1, 0)
        // becomes (10, 1, 0).
        line.UseWorldSpace = false;
        Assert.Equal(new[] { new Vector3(10, 0, 0), new Vector3(10, 1, 0) }, line.WorldPositions());
        line.PositionCount = 1;
        Assert.Equal(1, line.PositionCount);
        Assert.Equal(new Color(1, 1, 1, 1), line.ColorAt(0.5f));
    }
}
