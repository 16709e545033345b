using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Hosting;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.Tests.Tweening;

/// <summary>
/// A fresh world on this thread, stepped by a headless host. With <c>captureLog</c> the log is read into
/// <see cref="Log"/>; classes doing that belong to the "Log sink" collection, which runs alone.
/// </summary>
internal sealed class TweenWorld : IDisposable
{
    readonly Action<string>? previousSink;

    public TweenWorld(float step = 1f / 60f, int seed = 12345, bool captureLog = false)
    {
        World = new GameWorld(randomSeed: seed);
        Host = new HeadlessHost(World, step);
        if (captureLog)
        {
            previousSink = global::Fourfold.Engine.Core.Log.Sink;
            global::Fourfold.Engine.Core.Log.Sink = line => { lock (Log) Log.Add(line); };
        }
    }

    public GameWorld World { get; }
    public HeadlessHost Host { get; }
    public List<string> Log { get; } = new();

    public void Frames(int n) => Host.Frames(n);

    public Transform Object(string name = "Thing", Vector3? position = null)
    {
        World.MakeCurrent();
        var go = new GameObject(name);
        if (position is { } p) go.Transform.Position = p;
        return go.Transform;
    }

    public void Dispose()
    {
        if (previousSink is not null) global::Fourfold.Engine.Core.Log.Sink = previousSink;
    }
}
