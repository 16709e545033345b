using System.Numerics;
using Fourfold.Engine.Input;
using Fourfold.Engine.Rendering;

namespace Fourfold.Game;

/// <summary>
/// Where a finger goes to touch something on the board: screen points (pixels, origin bottom-left)
/// that the board's own touch input sees as the piece or tile meant, clear of what stands in front
/// of it as the camera sees it. Keys and scripted play tap through these, as a player would.
/// </summary>
public static class BoardPoints
{
    // Points of a tile's face (from its centre, in world X and Z) a finger may use; the far ones
    // stay clear of a tall stack standing in front of the tile as the camera sees it.
    static readonly Vector2[] FacePoints =
    {
        new(0f, 0f), new(0f, 0.3f), new(0f, 0.42f), new(-0.3f, 0.3f), new(0.3f, 0.3f), new(-0.35f, 0f), new(0.35f, 0f),
    };

    /// <summary>The piece standing on a cell (the owner of the stack there), if any.</summary>
    public static Player? PieceOn(Vector2 cell)
    {
        var tile = TileUtility.getTileForGridPosition(cell);
        if (tile is null || tile.standingPlayerType == PlayerType.None || LevelManager.instance is not { } lm) return null;
        return lm.playersDict.TryGetValue(tile.standingPlayerType, out var p) ? p : null;
    }

    /// <summary>Where to touch a cell: the piece standing there if any, else the tile; null without a camera or off the board.</summary>
    public static Vector2? OfCell(Vector2 cell)
    {
        var piece = PieceOn(cell);
        if (piece is not null) return OfPiece(piece);
        var tile = TileUtility.getTileForGridPosition(cell);
        if (tile is null || Camera.main is not { } cam) return null;
        var centre = tile.transform.position;
        Vector2? fallback = null;
        foreach (var offset in FacePoints)
        {
            if (Project(cam, centre + new Vector3(offset.X, 0f, offset.Y)) is not { } point) continue;
            fallback ??= point;
            if (!Hits(point, out var hit)) return point;
            var obj = hit.transform.gameObject;
            if (obj.CompareTag("tile") && hit.transform.parent == tile.transform) return point;
            if (!obj.CompareTag("gameplayer") && !obj.CompareTag("tile")) return point;
        }
        return fallback;
    }

    /// <summary>A point on the piece (or the stack it owns) that the board's input sees as that piece.</summary>
    public static Vector2? OfPiece(Player piece)
    {
        if (Camera.main is not { } cam) return null;
        float height = PlayerUtility.instance?.playerHeight ?? 1f;
        var basePoint = piece.transform.position;
        Vector2? fallback = null;
        for (int level = 0; level <= piece.stackedPlayers.Count; level++)
        {
            if (Project(cam, basePoint + new Vector3(0f, height * level, 0f)) is not { } point) continue;
            fallback ??= point;
            if (Hits(point, out var hit) && hit.transform.gameObject.GetComponent<Player>() == piece) return point;
        }
        return fallback;
    }

    /// <summary>Where the camera shows a cell's tile centre, for directions on screen.</summary>
    public static Vector2? CentreOf(Vector2 cell)
    {
        var tile = TileUtility.getTileForGridPosition(cell);
        if (tile is null || Camera.main is not { } cam) return null;
        return Project(cam, tile.transform.position);
    }

    static Vector2? Project(Camera cam, Vector3 worldPoint)
    {
        var p = cam.WorldToScreenPoint(worldPoint);
        return p.Z <= 0f ? null : new Vector2(p.X, p.Y);
    }

    static bool Hits(Vector2 point, out Fourfold.Engine.Physics.RaycastHit hit)
    {
        hit = default;
        return InputManager.instance is { } input && input.Cast(point, out hit);
    }
}
