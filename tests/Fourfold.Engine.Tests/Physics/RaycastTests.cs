/*
 * Checks raycasts against box colliders: which box is reported, at what point and distance, and
 * which boxes are passed over because of tag, range, direction or being switched off. Tests place
 * boxes with the Box helper and cast directly through the world's physics, mostly along the shared
 * AlongX ray. Only the camera test steps a host; elsewhere a query has to see new, moved or
 * removed boxes without a frame in between. Most expected distances come from the default box
 * being one unit wide: from x = -10, a box at the origin is entered after 9.5 units.
 */
using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Hosting;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Physics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.Tests.Physics;

public class RaycastTests
{
    readonly GameWorld world = new();

    /// <summary>
    /// Puts a collider of default size on an object of its own; yaw is in degrees about Y. Solid
    /// and trigger boxes can both be hit, so trigger does not change what a ray finds here.
    /// </summary>
    BoxCollider Box(string name, Vector3 position, string tag = "Untagged", float yaw = 0f, bool trigger = false)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = position;
        go.Transform.Rotation = Rotation.Euler(0, yaw, 0);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// With the start at x = -10 and a unit direction, a face at x is hit at distance x + 10.
    /// </summary>
    static readonly Ray AlongX = new(new Vector3(-10, 0, 0), Vector3.UnitX);

    [Fact]
    public void The_nearest_box_is_hit_with_its_entry_point_and_distance()
    {
        Box("far", new Vector3(6, 0, 0));
        var near = Box("near", new Vector3(2, 0, 0), trigger: true);
        Box("behind", new Vector3(-12, 0, 0));

        Assert.True(world.Physics.Raycast(AlongX, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Same(near.Transform, hit.Transform);
        // The near box is centred at 2 with half width 0.5, so its face is at 1.5, which is 11.5
        // from the start.
        Assert.Equal(11.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(1.5f, 0, 0), hit.Point);
        Assert.Equal(-Vector3.UnitX, hit.Normal);

        var all = world.Physics.RaycastAll(AlongX);
        // The far box was made first, so this order comes from distance and not from creation; the
        // box behind the start is left out.
        Assert.Equal(new[] { "near", "far" }, all.Select(h => h.Collider.Name));
    }

    [Fact]
    public void A_tag_finds_the_nearest_tagged_box_through_others()
    {
        Box("blocker", new Vector3(0, 0, 0), tag: "DeSelect");
        Box("tile far", new Vector3(8, 0, 0), tag: "tile", trigger: true);
        Box("tile near", new Vector3(4, 0, 0), tag: "tile", trigger: true);

        Assert.True(world.Physics.Raycast(AlongX, out var any));
        Assert.Equal("blocker", any.Collider.Name);
        // The blocker is still in the way, but a tag makes the ray ignore other boxes instead of
        // stopping at them.
        Assert.True(world.Physics.Raycast(AlongX, out var tile, "tile"));
        Assert.Equal("tile near", tile.Collider.Name);
        Assert.False(world.Physics.Raycast(AlongX, out _, "gameplayer"));
        Assert.Equal(new[] { "tile near", "tile far" }, world.Physics.RaycastAll(AlongX, "tile").Select(h => h.Collider.Name));
    }

    [Theory]
    // A unit box turned 45 degrees about Y is a diamond reaching sqrt(0.5) from its centre along X and Z.
    [InlineData(0f, 0f, true, 10f - 0.70711f)]
    [InlineData(0f, 0.6f, true, 10f - 0.70711f + 0.6f)]   // outside the unturned box, inside the diamond
    [InlineData(0f, 0.75f, false, 0f)]                     // beyond the diamond's tip
    [InlineData(0f, -0.3f, true, 10f - 0.70711f + 0.3f)]
    [InlineData(0.6f, 0f, false, 0f)]                      // above the box
    public void Turned_boxes_are_hit_as_turned(float y, float z, bool expectHit, float expectedDistance)
    {
        Box("diamond", Vector3.Zero, yaw: -45f);
        var ray = new Ray(new Vector3(-10, y, z), Vector3.UnitX);
        // Off the centre line the slanted face is met later by the same amount: at z = 0.6 it lies
        // at x = -0.107, which gives 9.893.
        Assert.Equal(expectHit, world.Physics.Raycast(ray, out var hit));
        // After a miss the distance is not compared; the 0 in those rows is only a filler.
        if (expectHit) Assert.Equal(expectedDistance, hit.Distance, 3);
    }

    [Fact]
    public void Boxes_follow_their_centre_and_world_scale()
    {
        var parent = new GameObject("holder");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var box = Box("child", Vector3.Zero);
        // With false the child keeps its local pose, so it takes on the holder's scale of 2.
        box.Transform.SetParent(parent.Transform, false);
        box.Center = new Vector3(1, 0, 0);   // world centre (2, 0, 0), half width 1
        Assert.True(world.Physics.Raycast(AlongX, out var hit));
        Assert.Equal(11f, hit.Distance, 4);
        // At z = 0.9 the ray is inside the scaled half depth of 1 but would miss an unscaled 0.5.
        // The top is at y = 1, 9 below the start.
        Assert.True(world.Physics.Raycast(new Ray(new Vector3(2, 10, 0.9f), -Vector3.UnitY), out var down));
        Assert.Equal(9f, down.Distance, 4);
    }

    public static TheoryData<string, Action<BoxCollider>> Unreachable => new()
    {
        { "collider switched off", b => b.Enabled = false },
        { "object inactive", b => b.GameObject.SetActive(false) },
        { "object destroyed", b => GameObject.Destroy(b.GameObject) },
        { "collider destroyed", b => GameObject.Destroy(b) },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void Colliders_that_are_off_are_not_hit(string why, Action<BoxCollider> switchOff)
    {
        var box = Box("target", Vector3.Zero);
        switchOff(box);
        // No frame runs after switchOff, so destroying an object or collider has to hide it from
        // queries at once, just as disabling does.
        Assert.False(world.Physics.Raycast(AlongX, out _), why);
        Assert.Empty(world.Physics.RaycastAll(AlongX));
    }

    [Theory]
    [InlineData(-10f, 0f, 1f, 0f, 5f)]       // stops short of the box
    [InlineData(-10f, 0f, -1f, 0f, 100f)]    // points away
    [InlineData(0f, 0f, 1f, 0f, 100f)]       // starts inside
    [InlineData(-10f, 2f, 1f, 0f, 100f)]     // passes above
    public void Misses(float ox, float oy, float dx, float dy, float maxDistance)
    {
        Box("target", Vector3.Zero);
        // The row that starts inside the box fixes a rule: such a ray reports no hit, rather than
        // one at distance zero.
        Assert.False(world.Physics.Raycast(new Ray(new Vector3(ox, oy, 0), new Vector3(dx, dy, 0)), out _, maxDistance));
    }

    [Fact]
    public void An_unnormalised_direction_still_measures_world_distance()
    {
        Box("target", Vector3.Zero);
        // The direction is 5 long, yet both the limit and the result are in world units: the face
        // at 9.5 is just within 9.6, not at 1.9 direction lengths.
        Assert.True(world.Physics.Raycast(new Ray(new Vector3(-10, 0, 0), new Vector3(5, 0, 0)), out var hit, 9.6f));
        Assert.Equal(9.5f, hit.Distance, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_camera_ray_through_a_screen_point_hits_what_is_drawn_there(bool orthographic)
    {
        var host = new HeadlessHost(world);
        var camGo = new GameObject("camera");
        camGo.Transform.Position = new Vector3(0, 12, -9);
        camGo.Transform.Rotation = Rotation.Euler(53, 0, 0);
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        host.Step();

        var centre = new Vector2(world.Screen.Width / 2f, world.Screen.Height / 2f);
        var ray = cam.ScreenPointToRay(centre);
        // Taking the box's place from the ray itself means the centre must be hit, whatever the
        // projection. The second box is 3 units to the side, so the two unit boxes do not overlap.
        var middle = ray.GetPoint(15f);
        var left = Box("left", middle + new Vector3(-3, 0, 0), tag: "tile", trigger: true);
        var atCentre = Box("centre", middle, tag: "tile", trigger: true);

        // Projecting the box back must return the pixel the ray came from, to within a rounding of
        // one decimal.
        var screen = cam.WorldToScreenPoint(atCentre.Transform.Position);
        Assert.Equal(centre.X, screen.X, 1);
        Assert.Equal(centre.Y, screen.Y, 1);
        Assert.True(world.Physics.Raycast(cam.ScreenPointToRay(centre), out var hit, "tile", 100f));
        Assert.Same(atCentre, hit.Collider);

        var leftScreen = cam.WorldToScreenPoint(left.Transform.Position);
        Assert.True(leftScreen.X < centre.X);
        // The same round trip away from the centre, where perspective rays spread out and
        // orthographic ones stay parallel.
        Assert.True(world.Physics.Raycast(cam.ScreenPointToRay(new Vector2(leftScreen.X, leftScreen.Y)), out var leftHit, "tile", 100f));
        Assert.Same(left, leftHit.Collider);
    }
}
