/*
 * Fills a fresh world with tweened objects and times a headless host stepping through it. After
 * the set-up come untimed warm-up frames, then a loop with two clocks: one around each step for
 * the slowest frame, one around the whole loop for the mean. The arguments are checked before
 * anything is built.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Hosting;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.LevelTool;

/// <summary>
/// The engine's own cost per frame, headless: objects with looping position, scale and colour
/// tweens, stepped at 60 Hz. Reports the mean and the slowest frame after a warm-up.
/// </summary>
public sealed class EngineBenchCommand : ICommand
{
    public string Name => "bench-engine";
    public string Usage => "bench-engine [OBJECTS] [FRAMES]   engine cost per frame with running tweens (default 100 objects, 3000 frames)";

    public const int MaxObjects = 20_000;
    public const int MaxFrames = 200_000;

    /// <summary>
    /// NumberStyles.None takes digits alone, so "+5", " 5" and "1,000" are refused.
    /// </summary>
    static bool Bounded(string text, int max, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1 && value <= max;

    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length > 2)
        {
            stderr.WriteLine("usage: LevelTool " + Usage);
            return 2;
        }
        // These defaults survive when an argument is absent, because the && below then skips the
        // call that would overwrite them.
        int objects = 100, frames = 3000;
        // Bounded so that a slip of the keyboard cannot run for hours or take all memory.
        if ((args.Length > 0 && !Bounded(args[0], MaxObjects, out objects)) || (args.Length > 1 && !Bounded(args[1], MaxFrames, out frames)))
        {
            stderr.WriteLine($"bench-engine: OBJECTS must be a whole number from 1 to {MaxObjects} and FRAMES from 1 to {MaxFrames}");
            return 1;
        }

        var world = new GameWorld();
        var host = new HeadlessHost(world);
        for (int i = 0; i < objects; i++)
        {
            var obj = new GameObject($"Bench{i}");
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Material = new Material("Bench", Color.White);
            // Ten objects to a row: number 23 stands at x = 3, z = 2.
            obj.Transform.Position = new Vector3(i % 10, 0, i / 10);
            var seq = Tweens.Sequence();
            seq.Append(obj.Transform.MoveTo(obj.Transform.Position + new Vector3(0, 1, 0), 0.5f).SetEase(Ease.InOutSine));
            seq.Join(obj.Transform.ScaleTo(1.2f, 0.5f));
            seq.Join(renderer.Material.FadeTo(0.5f, 0.5f));
            seq.AppendInterval(0.1f);
            // Repeats without end, so the load lasts through the final timed frame however many
            // are asked for.
            seq.SetLoops(-1, LoopType.Yoyo);
        }

        // Two seconds of game time outside both clocks, so that one-time costs such as JIT
        // compilation do not show up as the slowest frame.
        host.Frames(120);
        var watch = new Stopwatch();
        double slowest = 0;
        var total = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            watch.Restart();
            host.Step();
            slowest = Math.Max(slowest, watch.Elapsed.TotalMilliseconds);
        }
        total.Stop();
        // 3000 frames in 600 ms give 200 us a frame, which is printed as 5000 frames per second.
        double meanUs = total.Elapsed.TotalMilliseconds * 1000.0 / frames;
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{objects} objects with running tweens, {frames} frames: {meanUs:0.0} us per frame on average ({1e6 / meanUs:0} frames per second), slowest frame {slowest:0.000} ms, {Tweens.PlayingCount} tweens playing"));
        return 0;
    }
}
