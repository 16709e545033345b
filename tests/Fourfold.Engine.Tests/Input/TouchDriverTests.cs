/*
 * Plays scripted finger gestures into a headless game world and checks what a component inside
 * that world sees of them, as one line of text per update. The test framework makes a new instance
 * for each test, so the constructor gives each one its own world, host, driver and recorder. The
 * gestures run host frames themselves, so a test calls them in order and then compares the
 * recorded lines. The last test instead maps world positions to taps through a camera, and back to
 * objects by raycast.
 */
using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Hosting;
using Fourfold.Engine.Input;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Physics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.Tests.Input;

/// <summary>Writes down what the game sees of the input in each update.</summary>
public sealed class InputRecorder : Component
{
    public readonly List<string> Frames = new();

    protected internal override void Update()
    {
        var input = World.Input;
        var touches = string.Join(" ", input.Touches.Select(t => $"{t.FingerId}:{t.Phase}@{t.Position.X},{t.Position.Y}~{t.DeltaPosition.X},{t.DeltaPosition.Y}"));
        // An update without touches still adds a dash, so idle frames keep their place in the list
        // and frame counts can be read from it.
        Frames.Add((touches.Length == 0 ? "-" : touches) + (input.PointerReleased ? " released" : ""));
    }
}

public class TouchDriverTests
{
    readonly GameWorld world = new();
    readonly HeadlessHost host;
    readonly TouchDriver finger;
    readonly InputRecorder seen;

    public TouchDriverTests()
    {
        // The step of 0.1 s fixes the frame counts below: Hold(0.3f) lasts three updates and
        // Advance(0.2f) two.
        host = new HeadlessHost(world, 0.1f);
        finger = new TouchDriver(host);
        seen = new GameObject("recorder").AddComponent<InputRecorder>();
        // One frame runs before any gesture and its line is dropped, so the first entry in Frames
        // belongs to the first gesture.
        host.Step();
        seen.Frames.Clear();
    }

    [Fact]
    public void A_tap_is_a_began_frame_then_an_ended_frame_that_releases()
    {
        finger.Tap(new Vector2(10, 20));
        finger.Wait();
        Assert.Equal(new[] { "0:Began@10,20~0,0", "0:Ended@10,20~0,0 released", "-" }, seen.Frames);
        Assert.False(finger.IsDown);
    }

    [Fact]
    public void Press_hold_move_release_plays_every_phase_in_order()
    {
        finger.Press(new Vector2(0, 0));
        finger.Hold(0.3f);
        // From (0, 0) to (30, 60) in three frames makes equal steps of (10, 20), the last ending
        // on the target.
        finger.Move(new Vector2(30, 60), frames: 3);
        finger.Release();
        Assert.Equal(new[]
        {
            "0:Began@0,0~0,0",
            "0:Stationary@0,0~0,0", "0:Stationary@0,0~0,0", "0:Stationary@0,0~0,0",
            "0:Moved@10,20~10,20", "0:Moved@20,40~10,20", "0:Moved@30,60~10,20",
            "0:Ended@30,60~0,0 released",
        }, seen.Frames);
    }

    [Fact]
    public void A_held_finger_stays_down_while_the_host_runs_on_its_own()
    {
        finger.Press(new Vector2(5, 5));
        host.Advance(0.2f);
        // Press gave one line and Advance two, so one more frame meets the condition, well before
        // the 1 s limit.
        Assert.True(host.RunUntil(() => seen.Frames.Count >= 4, 1f));
        finger.Cancel();
        host.Frames(1);
        Assert.Equal(new[] { "0:Began@5,5~0,0", "0:Stationary@5,5~0,0", "0:Stationary@5,5~0,0", "0:Stationary@5,5~0,0", "0:Canceled@5,5~0,0", "-" }, seen.Frames);
    }

    [Fact]
    public void Two_fingers_share_one_frame()
    {
        // Both fingers begin in a single update and so share a line; the next update has no
        // touches at all, without an Ended phase.
        finger.TwoFingers(new Vector2(1, 2), new Vector2(3, 4));
        finger.Wait();
        Assert.Equal(new[] { "0:Began@1,2~0,0 1:Began@3,4~0,0", "-" }, seen.Frames);
    }

    public static TheoryData<string, Action<TouchDriver>> Misuse => new()
    {
        { "hold without press", f => f.Hold(0.1f) },
        { "move without press", f => f.Move(Vector2.One) },
        { "release without press", f => f.Release() },
        { "cancel without press", f => f.Cancel() },
        { "press twice", f => { f.Press(Vector2.Zero); f.Press(Vector2.One); } },
        { "release twice", f => { f.Tap(Vector2.Zero); f.Release(); } },
        { "move in no frames", f => { f.Press(Vector2.Zero); f.Move(Vector2.One, 0); } },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void Impossible_gestures_are_refused(string why, Action<TouchDriver> gesture)
    {
        var ex = Record.Exception(() => gesture(finger));
        // Without an exception ex is null, which matches neither type, so the test fails and shows
        // the label of the gesture.
        Assert.True(ex is InvalidOperationException or ArgumentOutOfRangeException, why);
    }

    [Fact]
    public void A_tap_at_the_screen_point_of_an_object_hits_it()
    {
        var camGo = new GameObject("camera");
        camGo.Transform.Position = new Vector3(0, 10, -10);
        camGo.Transform.Rotation = Rotation.Euler(45, 0, 0);
        var cam = camGo.AddComponent<Camera>();
        var target = new GameObject("target") { Tag = "tile" };
        target.Transform.Position = new Vector3(2.5f, 0, 1.5f);
        target.AddComponent<BoxCollider>().IsTrigger = true;
        var other = new GameObject("other") { Tag = "tile" };
        other.Transform.Position = new Vector3(-2.5f, 0, 1.5f);
        other.AddComponent<BoxCollider>().IsTrigger = true;

        string? tapped = null;
        host.FrameEnded += h =>
        {
            // PointerReleased is checked first, so touch 0 is asked for only in a frame that still
            // holds the ended touch.
            if (h.World.Input.PointerReleased && h.World.Physics.Raycast(cam.ScreenPointToRay(h.World.Input.GetTouch(0).Position), out var hit, "tile", 100f))
                tapped = hit.Collider.Name;
        };
        finger.Tap(cam, target.Transform.Position);
        Assert.Equal("target", tapped);
        finger.Tap(TouchDriver.ScreenPoint(cam, other.Transform.Position));
        Assert.Equal("other", tapped);
        // The camera looks down and forward along (0, -0.71, 0.71); this point lies about 21 units
        // behind it and so has no screen point.
        Assert.Throws<ArgumentException>(() => TouchDriver.ScreenPoint(cam, new Vector3(0, 20, -30)));
    }
}
