using Fourfold.Engine.Core;
using Fourfold.Engine.Hosting;
using Fourfold.Engine.Input;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.Tests.Hosting;

public class HeadlessHostEventTests
{
    sealed class Reader : Component
    {
        public readonly List<string> log;
        public Reader(List<string> log) { this.log = log; }
        protected internal override void Update() => log.Add($"update {world.input.touchCount}");
    }

    [Fact]
    public void Input_written_when_a_frame_starts_is_seen_by_that_frame_and_cleared_after_it_ends()
    {
        var world = new GameWorld();
        var host = new HeadlessHost(world);
        var log = new List<string>();
        new GameObject("reader").AddComponent(new Reader(log));
        host.frameStarting += h =>
        {
            log.Add($"start {h.world.time.frameCount}");
            if (h.world.time.frameCount == 1) h.world.input.SetTouches(new[] { new Touch(0, default, TouchPhase.Began) });
        };
        host.frameEnded += h => log.Add($"end {h.world.time.frameCount} {h.world.input.touchCount}");
        host.Frames(3);
        Assert.Equal(new[]
        {
            "start 0", "update 0", "end 1 0",
            "start 1", "update 1", "end 2 1",
            "start 2", "update 0", "end 3 0",
        }, log);
    }
}
