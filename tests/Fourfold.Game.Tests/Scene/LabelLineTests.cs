using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Scene;
using Fourfold.Game.Presentation;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Tests.Scene;

/// <summary>A label's running line goes round its square, corner after corner, the way it was set off, without end.</summary>
public class LabelLineTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_label_line_runs_round_its_square_without_end_and_without_garbage(bool forward)
    {
        var world = new GameWorld();
        world.MakeCurrent();
        var holder = new GameObject("Lines", world);
        var lines = new List<LabelLines>();
        for (int i = 0; i < 4; i++)
        {
            var o = new GameObject($"Line{i}", world);
            o.Transform.SetParent(holder.Transform, worldPositionStays: false);
            lines.Add(o.AddComponent<LabelLines>());
        }
        // The second line starts on the second corner.
        var line = lines[1];
        line.BoxSize = 2f;
        line.Time = 0.5f;
        line.ForwardDirection = forward;
        line.StartLine();
        var corners = DataManager.TitleLineTurnVectors;
        Vector3 Corner(int k) { var v = corners[((k % 4) + 4) % 4]; return new Vector3(v.X * 2f, 0f, v.Y * 2f); }
        Assert.Equal(Corner(1), line.Transform.LocalPosition);

        long garbage = 0;
        // Six sides: round the whole square and on, each side in its half second.
        for (int side = 1; side <= 6; side++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < 30; f++) world.Step(1f / 60f);
            if (side > 1) garbage += GC.GetAllocatedBytesForCurrentThread() - before;
            var expected = Corner(forward ? 1 + side : 1 - side);
            Assert.True(Vector3.Distance(expected, line.Transform.LocalPosition) < 1e-3f, $"after side {side} the line is at {line.Transform.LocalPosition}, not {expected}");
        }
        Assert.Equal(0, garbage);

        // Gone with its object: nothing moves it any more.
        GameObject.Destroy(line.GameObject);
        world.Step(1f / 60f);
        Assert.Equal(0, world.Tweens.PlayingCount);
    }
}
