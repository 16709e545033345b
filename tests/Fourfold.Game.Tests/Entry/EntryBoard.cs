using System.Numerics;
using Fourfold.Engine.Rendering;
using Fourfold.Game.Tests.Elements;

namespace Fourfold.Game.Tests.Entry;

using Fourfold.Game.Board;

/// <summary>
/// A random source whose draws of a tile's side and delay are fixed, so the flights of a board
/// can be timed; every other draw is left to chance.
/// </summary>
public sealed class FixedFlights(int side, float delayShare) : Random(3)
{
    public override int Next(int minValue, int maxValue)
    {
        if (minValue == 0 && maxValue == 4) return side;
        // The delay is drawn as a whole share out of a million of its largest value.
        if (minValue == 0 && maxValue > 1_000_000) return (int)MathF.Round(delayShare * (maxValue - 1));
        return base.Next(minValue, maxValue);
    }
}

/// <summary>A small board for the level's way in and out: a stack of three, a lone piece, a hole, a flip and the portal.</summary>
public static class EntryBoard
{
    public static readonly Vector2 Stack = new(4, 4);
    public static readonly Vector2 Lone = new(2, 6);
    public static readonly Vector2 Hole = new(0, 0);

    public static LevelBuilder Level() => new LevelBuilder()
        .Piece(4, 4, PlayerType.Horizontal, PlayerType.Vertical, PlayerType.RightDiagonal)
        .Piece(2, 6, PlayerType.LeftDiagonal)
        .Hole(0, 0)
        .Flip(6, 1)
        .Portal(8, 8);

    public static IEnumerable<Tile> Tiles(ElementBoard board) => board.Levels.MapData.SelectMany(r => r);

    public static Material Face(Tile tile) => tile.GetComponent<Renderer>()!.Materials[0];

    /// <summary>Builds the board's level again the way the game does between levels: with its entry.</summary>
    public static void Enter(ElementBoard board, Random? draws = null)
    {
        var world = board.Driver.World;
        var old = world.Random;
        if (draws is not null) world.Random = draws;
        try
        {
            // Built within a frame, as the game does; the element set-up and the entry's
            // from-values come at the end of that frame.
            Fourfold.Engine.Tweening.Tweens.DelayedCall(0f, () => board.Levels.CreateLevel(board.Session.Level, animation: true));
            board.Driver.Host.Step();
        }
        finally { world.Random = old; }
    }

    /// <summary>Runs frame by frame until <paramref name="time"/> seconds after <paramref name="start"/>.</summary>
    public static void RunTo(ElementBoard board, float start, float time)
    {
        var host = board.Driver.Host;
        while (board.Time < start + time - host.TimeStep * 0.5f) host.Step();
    }

    public static bool Same(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999f;
}
