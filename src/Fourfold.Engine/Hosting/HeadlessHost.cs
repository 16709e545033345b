using Fourfold.Engine.Core;

namespace Fourfold.Engine.Hosting;

/// <summary>Runs a world without a window at a fixed time step: tests and tools play the game with it.</summary>
public sealed class HeadlessHost
{
    public HeadlessHost(GameWorld world, float timeStep = 1f / 60f)
    {
        this.world = world;
        this.timeStep = timeStep;
        world.screen.width = 1280;
        world.screen.height = 720;
    }

    public GameWorld world { get; }
    public float timeStep { get; }

    /// <summary>Raised before each frame runs, after the host's input of the previous frame was cleared: the place to write this frame's input.</summary>
    public event Action<HeadlessHost>? frameStarting;

    /// <summary>Raised after each frame has run, before its input is cleared.</summary>
    public event Action<HeadlessHost>? frameEnded;

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        frameStarting?.Invoke(this);
        world.Step(timeStep);
        frameEnded?.Invoke(this);
        world.input.Clear();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Step();
    }

    /// <summary>Runs frames for at least <paramref name="seconds"/> of world time.</summary>
    public void Advance(float seconds)
    {
        var end = world.time.time + seconds - timeStep * 0.001f;
        while (world.time.time < end) Step();
    }

    /// <summary>Runs frames until the condition holds; false when <paramref name="maxSeconds"/> passed first.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        var end = world.time.time + maxSeconds;
        while (!condition())
        {
            if (world.time.time >= end) return false;
            Step();
        }
        return true;
    }
}
