using Fourfold.Engine.Storage;
using Fourfold.Game.Settings;

namespace Fourfold.Desktop.Tests;

/// <summary>The world's multisampled target following the stored power-saving switch from frame to frame.</summary>
public class WorldSamplingTests
{
    sealed class Target : IDisposable
    {
        public bool Disposed { get; private set; }
        public void Dispose()
        {
            Assert.False(Disposed, "a target was given back twice");
            Disposed = true;
        }
    }

    /// <summary>
    /// Each frame's stored switch (1 saving power, 0 not, - never set) and whether that frame draws
    /// into a target: the change shows on the very frame it is stored, every target given back is
    /// disposed, and frames that keep the switch keep the same target rather than making another.
    /// </summary>
    [Theory]
    [InlineData("-0", "yy", 1)]
    [InlineData("0011", "yynn", 1)]
    [InlineData("1100", "nnyy", 1)]
    [InlineData("0101", "ynyn", 2)]
    [InlineData("111", "nnn", 0)]
    public void The_target_follows_the_switch_within_a_frame(string switches, string drawn, int made)
    {
        var store = new MemorySettingsStore();
        var targets = new List<Target>();
        var sampling = new WorldSampling<Target>(() => { var t = new Target(); targets.Add(t); return t; });
        Target? last = null;
        for (int frame = 0; frame < switches.Length; frame++)
        {
            if (switches[frame] != '-') store.SetInt(PlayerSettings.SavePowerKey, switches[frame] - '0');
            var now = sampling.Follow(WindowQuality.AntiAliasing(store));
            Assert.True((now is not null) == (drawn[frame] == 'y'), $"frame {frame}: {(now is null ? "no target" : "a target")}");
            if (now is not null) Assert.False(now.Disposed, $"frame {frame} draws into a target already given back");
            if (now is not null && last is not null) Assert.Same(last, now);
            if (last is not null && now is null) Assert.True(last.Disposed, $"frame {frame}: the target was dropped without being given back");
            last = now;
        }
        Assert.Equal(made, targets.Count);
        sampling.Dispose();
        Assert.All(targets, t => Assert.True(t.Disposed, "a target outlived the window"));
    }

    [Fact]
    public void A_driver_without_multisampling_is_asked_once_and_the_world_is_drawn_on_the_window()
    {
        int asked = 0;
        var sampling = new WorldSampling<Target>(() => { asked++; return null; });
        for (int frame = 0; frame < 5; frame++) Assert.Null(sampling.Follow(true));
        sampling.Follow(false);
        Assert.Null(sampling.Follow(true));
        Assert.Equal(1, asked);
    }
}
