using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Hosting;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.Tests.Tweening;

/// <summary>
/// A fresh world on this thread, stepped by a headless host. With <c>captureLog</c> the log is read into
/// <see cref="log"/>; classes doing that belong to the "Log sink" collection, which runs alone.
/// </summary>
internal sealed class TweenWorld : IDisposable
{
    readonly Action<string>? previousSink;

    public TweenWorld(float step = 1f / 60f, int seed = 12345, bool captureLog = false)
    {
        world = new GameWorld(randomSeed: seed);
        host = new HeadlessHost(world, step);
        if (captureLog)
        {
            previousSink = Log.Sink;
            Log.Sink = line => { lock (log) log.Add(line); };
        }
    }

    public GameWorld world { get; }
    public HeadlessHost host { get; }
    public List<string> log { get; } = new();

    public void Frames(int n) => host.Frames(n);

    public Transform Object(string name = "Thing", Vector3? position = null)
    {
        world.MakeCurrent();
        var go = new GameObject(name);
        if (position is { } p) go.transform.position = p;
        return go.transform;
    }

    public void Dispose()
    {
        if (previousSink is not null) Log.Sink = previousSink;
    }
}
