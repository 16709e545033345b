using System.Numerics;
using Fourfold.Engine.Hosting;
using Fourfold.Engine.Rendering;

namespace Fourfold.Engine.Input;

/// <summary>
/// Plays one finger on a headless world, frame by frame, the way a touch screen reports it: a
/// press is a Began frame, holding gives Stationary frames, dragging Moved frames and lifting an
/// Ended frame (with <see cref="InputState.PointerReleased"/> set). Every call runs the frames it
/// describes; a finger left down stays down, Stationary, through frames the host runs by itself
/// (<see cref="HeadlessHost.Advance"/>, <see cref="HeadlessHost.RunUntil"/>). Tests and tools use
/// it to play the game.
/// </summary>
public sealed class TouchDriver
{
    public TouchDriver(HeadlessHost host, int fingerId = 0)
    {
        this.Host = host;
        this.FingerId = fingerId;
        host.FrameStarting += KeepHeldFinger;
    }

    bool scripting;

    public HeadlessHost Host { get; }
    public int FingerId { get; }
    /// <summary>The finger is on the screen (between <see cref="Press"/> and <see cref="Release"/>).</summary>
    public bool IsDown { get; private set; }
    /// <summary>Where the finger is or was last, in pixels from the bottom-left.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>The screen pixel (origin bottom-left) at which the camera shows a world point.</summary>
    public static Vector2 ScreenPoint(Camera cam, Vector3 worldPoint)
    {
        var p = cam.WorldToScreenPoint(worldPoint);
        if (p.Z <= 0f) throw new ArgumentException($"{worldPoint} is behind the camera.", nameof(worldPoint));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A press and a release at once: Began in one frame, Ended in the next.</summary>
    public void Tap(Vector2 screenPoint)
    {
        Press(screenPoint);
        Release();
    }

    /// <summary>Taps where the camera shows a world point.</summary>
    public void Tap(Camera cam, Vector3 worldPoint) => Tap(ScreenPoint(cam, worldPoint));

    /// <summary>Puts the finger down: one frame with a Began touch.</summary>
    public void Press(Vector2 screenPoint)
    {
        if (IsDown) throw new InvalidOperationException("The finger is already down.");
        IsDown = true;
        Position = screenPoint;
        Frame(new Touch(FingerId, screenPoint, TouchPhase.Began));
    }

    /// <summary>Keeps the finger still for at least <paramref name="seconds"/> of world time (one frame at least).</summary>
    public void Hold(float seconds)
    {
        RequireDown();
        var world = Host.World;
        var end = world.Time.Elapsed + seconds - Host.TimeStep * 0.001f;
        do Frame(new Touch(FingerId, Position, TouchPhase.Stationary));
        while (world.Time.Elapsed < end);
    }

    /// <summary>Drags the finger to a point in straight steps over <paramref name="frames"/> Moved frames.</summary>
    public void Move(Vector2 screenPoint, int frames = 1)
    {
        RequireDown();
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), frames, "A move takes at least one frame.");
        var start = Position;
        for (int i = 1; i <= frames; i++)
        {
            var next = Vector2.Lerp(start, screenPoint, (float)i / frames);
            var delta = next - Position;
            Position = next;
            Frame(new Touch(FingerId, next, TouchPhase.Moved, delta));
        }
    }

    /// <summary>Lifts the finger: one frame with an Ended touch; the pointer counts as released in that frame.</summary>
    public void Release()
    {
        RequireDown();
        IsDown = false;
        Frame(new Touch(FingerId, Position, TouchPhase.Ended), released: true);
    }

    /// <summary>The system takes the touch away (a call, a gesture): one frame with a Canceled touch, no release.</summary>
    public void Cancel()
    {
        RequireDown();
        IsDown = false;
        Frame(new Touch(FingerId, Position, TouchPhase.Canceled));
    }

    /// <summary>
    /// One frame in which two fingers touch the screen, both in <paramref name="phase"/> (ids
    /// <see cref="FingerId"/> and the next). The scripted single finger keeps its own state.
    /// </summary>
    public void TwoFingers(Vector2 first, Vector2 second, TouchPhase phase = TouchPhase.Began)
    {
        Host.World.Input.SetTouches(new[] { new Touch(FingerId, first, phase), new Touch(FingerId + 1, second, phase) });
        scripting = true;
        try { Host.Step(); }
        finally { scripting = false; }
    }

    /// <summary>Frames in which the finger does nothing new: no touch, or a Stationary one while it is down.</summary>
    public void Wait(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step();
    }

    void Frame(Touch touch, bool released = false)
    {
        var input = Host.World.Input;
        input.SetTouches(new[] { touch });
        input.PointerReleased = released;
        scripting = true;
        try { Host.Step(); }
        finally { scripting = false; }
    }

    void KeepHeldFinger(HeadlessHost _)
    {
        if (scripting || !IsDown) return;
        Host.World.Input.SetTouches(new[] { new Touch(FingerId, Position, TouchPhase.Stationary) });
    }

    void RequireDown()
    {
        if (!IsDown) throw new InvalidOperationException("The finger is not down; press first.");
    }
}
