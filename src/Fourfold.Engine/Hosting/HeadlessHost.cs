using Fourfold.Engine.Core;

namespace Fourfold.Engine.Hosting;

/// <summary>Runs a world without a window at a fixed time step: tests and tools play the game with it.</summary>
public sealed class HeadlessHost
{
    public HeadlessHost(GameWorld world, float timeStep = 1f / 60f)
    {
        this.World = world;
        this.TimeStep = timeStep;
        world.Screen.Width = 1280;
        world.Screen.Height = 720;
    }

    public GameWorld World { get; }
    public float TimeStep { get; }

    /// <summary>Raised before each frame runs, after the host's input of the previous frame was cleared: the place to write this frame's input.</summary>
    public event Action<HeadlessHost>? FrameStarting;

    /// <summary>Raised after each frame has run, before its input is cleared.</summary>
    public event Action<HeadlessHost>? FrameEnded;

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        FrameStarting?.Invoke(this);
        World.Step(TimeStep);
        FrameEnded?.Invoke(this);
        World.Input.Clear();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Step();
    }

    /// <summary>Runs frames for at least <paramref name="seconds"/> of world time.</summary>
    public void Advance(float seconds)
    {
        var end = World.Time.Elapsed + seconds - TimeStep * 0.001f;
        while (World.Time.Elapsed < end) Step();
    }

    /// <summary>Runs frames until the condition holds; false when <paramref name="maxSeconds"/> passed first.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        var end = World.Time.Elapsed + maxSeconds;
        while (!condition())
        {
            if (World.Time.Elapsed >= end) return false;
            Step();
        }
        return true;
    }
}
