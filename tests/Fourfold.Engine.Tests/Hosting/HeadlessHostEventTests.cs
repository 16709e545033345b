/*
 * Pins down the order of one headless frame: the starting event, component updates, then the ended
 * event, with input cleared only after that. All three write to one shared log, which is compared
 * whole.
 */
using Fourfold.Engine.Core;
using Fourfold.Engine.Hosting;
using Fourfold.Engine.Input;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.Tests.Hosting;

public class HeadlessHostEventTests
{
    sealed class Reader : Component
    {
        public readonly List<string> Log;
        public Reader(List<string> log) { this.Log = log; }
        protected internal override void Update() => Log.Add($"update {World.Input.TouchCount}");
    }

    [Fact]
    public void Input_written_when_a_frame_starts_is_seen_by_that_frame_and_cleared_after_it_ends()
    {
        var world = new GameWorld();
        var host = new HeadlessHost(world);
        var log = new List<string>();
        new GameObject("reader").AddComponent(new Reader(log));
        host.FrameStarting += h =>
        {
            log.Add($"start {h.World.Time.FrameCount}");
            if (h.World.Time.FrameCount == 1) h.World.Input.SetTouches(new[] { new Touch(0, default, TouchPhase.Began) });
        };
        host.FrameEnded += h => log.Add($"end {h.World.Time.FrameCount} {h.World.Input.TouchCount}");
        host.Frames(3);
        // FrameCount goes up between the two events, so the frame that starts as 1 ends as 2. Its
        // touch shows in the update and at the end, and is gone by update 0 of the next frame.
        Assert.Equal(new[]
        {
            "start 0", "update 0", "end 1 0",
            "start 1", "update 1", "end 2 1",
            "start 2", "update 0", "end 3 0",
        }, log);
    }
}
