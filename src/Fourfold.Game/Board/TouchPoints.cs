using System.Numerics;
using Fourfold.Engine.Physics;
using Fourfold.Engine.Rendering;

namespace Fourfold.Game.Board;

/// <summary>
/// Where a finger goes to touch a cell or a piece of the board, in screen pixels from the
/// bottom-left, as a player would pick it: a point where nothing else stands in front of what it
/// means to touch. Tools, tests and the window's scripted play all touch the board through it.
/// </summary>
public static class TouchPoints
{
    // Points of a tile's face (from its centre, in world X and Z) a finger may use; the far ones
    // stay clear of a tall stack standing in front of the tile as the camera sees it.
    static readonly Vector2[] FacePoints =
    {
        new(0f, 0f), new(0f, 0.3f), new(0f, 0.42f), new(-0.3f, 0.3f), new(0.3f, 0.3f), new(-0.35f, 0f), new(0.35f, 0f),
    };

    /// <summary>The piece (or stack owner) standing on a cell, if any.</summary>
    public static Player? PieceOn(Vector2 cell)
    {
        var tile = TileUtility.GetTileForGridPosition(cell);
        if (tile is null || tile.StandingPlayerType == PlayerType.None) return null;
        return LevelManager.Instance is { } lm && lm.PlayersByKind.TryGetValue(tile.StandingPlayerType, out var p) ? p : null;
    }

    /// <summary>The screen pixel (origin bottom-left) at which the main camera shows a world point.</summary>
    public static Vector2 Of(Vector3 worldPoint)
    {
        var cam = Camera.Main ?? throw new InvalidOperationException("the scene has no main camera");
        var p = cam.WorldToScreenPoint(worldPoint);
        if (p.Z <= 0f) throw new ArgumentException($"{worldPoint} is behind the camera.", nameof(worldPoint));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Where to touch a cell: the piece standing there if any, else the tile's face.</summary>
    public static Vector2 OfCell(Vector2 cell)
    {
        var piece = PieceOn(cell);
        if (piece is not null) return OfPiece(piece);
        var tile = TileUtility.GetTileForGridPosition(cell)
            ?? throw new ArgumentException($"cell {(int)cell.X},{(int)cell.Y} is not on the board", nameof(cell));
        var centre = tile.Transform.Position;
        Vector2? fallback = null;
        foreach (var offset in FacePoints)
        {
            var point = Of(centre + new Vector3(offset.X, 0f, offset.Y));
            fallback ??= point;
            if (!Hits(point, out var hit)) return point;
            var obj = hit.Transform.GameObject;
            if (obj.CompareTag("tile") && hit.Transform.Parent == tile.Transform) return point;
            if (!obj.CompareTag("gameplayer") && !obj.CompareTag("tile")) return point;
        }
        return fallback!.Value;
    }

    /// <summary>A point on the piece (or the stack it owns) that the board's input sees as that piece.</summary>
    public static Vector2 OfPiece(Player piece)
    {
        var utility = PlayerUtility.Instance ?? throw new InvalidOperationException("the board has no piece bookkeeping");
        var basePoint = piece.Transform.Position;
        Vector2? fallback = null;
        for (int level = 0; level <= piece.StackedPlayers.Count; level++)
        {
            var point = Of(basePoint + new Vector3(0f, utility.PlayerHeight * level, 0f));
            fallback ??= point;
            if (Hits(point, out var hit) && hit.Transform.GameObject.GetComponent<Player>() == piece) return point;
        }
        return fallback!.Value;
    }

    static bool Hits(Vector2 point, out RaycastHit hit)
    {
        hit = default;
        return InputManager.Instance is { } input && input.Cast(point, out hit);
    }
}
