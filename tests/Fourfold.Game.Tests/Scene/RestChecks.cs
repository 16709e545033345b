using System.Numerics;
using Fourfold.Engine.Hosting;

namespace Fourfold.Game.Tests.Scene;

/// <summary>What a resting screen does with its endless motions: holds them where they are, and lets them go on once woken.</summary>
static class RestChecks
{
    public static void HeldWhileRestingAndGoOnWhenWoken(HeadlessHost host, Func<List<Vector3>> poses, string what)
    {
        var stillness = host.World.Stillness;
        var still = poses();
        host.Advance(3f);
        Assert.True(stillness.Resting, $"a timed step of {what} woke the screen");
        Assert.Equal(still, poses());

        stillness.NoteInput();
        host.Advance(3f);
        Assert.NotEqual(still, poses());
    }
}
