using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Hosting;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.Tests.Tweening;

/// <summary>A fresh world on this thread, stepped by a headless host, with the log captured.</summary>
internal sealed class TweenWorld : IDisposable
{
    readonly Action<string> previousSink;

    public TweenWorld(float step = 1f / 60f, int seed = 12345)
    {
        world = new GameWorld(randomSeed: seed);
        host = new HeadlessHost(world, step);
        previousSink = Log.Sink;
        Log.Sink = line => { lock (log) log.Add(line); };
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

    public void Dispose() => Log.Sink = previousSink;
}
