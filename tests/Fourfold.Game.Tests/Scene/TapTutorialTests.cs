using System.Numerics;
using Fourfold.Engine.Rendering;
using Fourfold.Game.Tests.Flow;

namespace Fourfold.Game.Tests.Scene;

using Fourfold.Game.Board;

/// <summary>The first level's tapping finger: where it shows, how it taps, and that the first move to a tile ends it.</summary>
public class TapTutorialTests
{
    static readonly int Row = FlowLevels.Row(1);

    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(0, 2, false)]
    [InlineData(1, 1, false)]
    public void The_finger_taps_only_on_the_very_first_level(int book, int level, bool shown)
    {
        using var scene = new StartedScene(book, level);
        var indicator = scene.Controller.TapAnimationObject!;
        scene.WaitForBoard();
        // It waits a second after the board has come in before its first tap.
        Assert.False(indicator.ActiveSelf);
        bool seen = scene.Host.RunUntil(() => indicator.ActiveSelf, 2f);
        Assert.Equal(shown, seen);
        Assert.Equal(shown, scene.Controller.TapAction is { } tap && !tap.GameObject.Destroyed && tap.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_finger_taps_the_piece_then_the_portal_and_loops()
    {
        using var scene = new StartedScene(0, 1);
        var indicator = scene.Controller.TapAnimationObject!;
        scene.WaitForBoard();
        Assert.True(scene.Host.RunUntil(() => indicator.ActiveSelf, 2f));
        // Over the piece's tile first (row 4, column 2 of the shipped first level), then over the portal's (column 7).
        Assert.Equal(new Vector3(2.263f, 0.653f, -4.647f), indicator.Transform.LocalPosition);
        var finger = indicator.Transform.GetChild(0).GameObject.GetComponent<Renderer>()!.Material;
        scene.Run(0.12f);
        Assert.InRange(finger.Color.A, 0.3f, 0.75f);
        Assert.True(scene.Host.RunUntil(() => indicator.Transform.LocalPosition.X > 7f, 1.2f));
        Assert.Equal(new Vector3(7.98f, 0.3f, -4.647f), indicator.Transform.LocalPosition);
        // After the second tap and a pause of 2 s the pair starts again over the piece.
        Assert.True(scene.Host.RunUntil(() => indicator.Transform.LocalPosition.X < 3f, 4f));
        Assert.True(indicator.ActiveSelf);
    }

    [Fact]
    public void Selecting_the_piece_keeps_the_finger_and_the_first_move_to_a_tile_ends_it()
    {
        using var scene = new StartedScene(0, 1);
        var indicator = scene.Controller.TapAnimationObject!;
        var tap = scene.Controller.TapAction!;
        scene.WaitForBoard();
        Assert.True(scene.Host.RunUntil(() => indicator.ActiveSelf, 2f));

        var piece = scene.Piece(PlayerType.Horizontal);
        scene.Tap(piece);
        scene.Run(0.5f);
        Assert.Equal(PlayerType.Horizontal, InputManager.Instance!.SelectedPlayerType);
        Assert.True(indicator.ActiveSelf);
        Assert.False(tap.GameObject.Destroyed);

        scene.TapCell(Row, 3);
        scene.Run(0.1f);
        Assert.False(InputManager.ClickAllow);
        Assert.False(indicator.ActiveSelf);
        Assert.True(tap.GameObject.Destroyed);
        // It does not come back once the move is over.
        Assert.True(scene.Host.RunUntil(() => InputManager.ClickAllow, 3f));
        scene.Run(4f);
        Assert.False(indicator.ActiveSelf);
        Assert.Equal(new Vector2(Row, 3), piece.CurrentGridPosition);
    }
}
