using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.Game;

/// <summary>
/// Works out every tile a selected piece may end its move on, shows it and clears it again. The
/// path's tiles have their touch volumes switched on: taps choose them, and a travelling piece's
/// crossings of them are what triggers and broken tiles notice.
/// </summary>
public static class PathManager
{
    /// <summary>The running path animation (the reveal, then the endless pulse); one at a time.</summary>
    public static Sequence? pathAnimation;

    public static void FindTraversePath(Player player)
    {
        player.traversePath ??= new List<Tile>();
        player.traversePath.Clear();
        switch (player.type)
        {
            case PlayerType.Horizontal: FindHorizontalPlayerPath(player); break;
            case PlayerType.Vertical: FindVerticalPlayerPath(player); break;
            case PlayerType.RightDiagonal: FindRightDiagonalPlayerPath(player); break;
            case PlayerType.LeftDiagonal: FindLeftDiagonalPlayerPath(player); break;
        }
        setPlayerPath(player);
    }

    public static void FindVerticalPlayerPath(Player player) => Walk(player, new Vector2(-1, 0), new Vector2(1, 0));
    public static void FindHorizontalPlayerPath(Player player) => Walk(player, new Vector2(0, -1), new Vector2(0, 1));
    public static void FindRightDiagonalPlayerPath(Player player) => Walk(player, new Vector2(-1, 1), new Vector2(1, -1));
    public static void FindLeftDiagonalPlayerPath(Player player) => Walk(player, new Vector2(-1, -1), new Vector2(1, 1));

    static void Walk(Player player, Vector2 first, Vector2 second)
    {
        var lm = LevelManager.instance!;
        var origin = new Vector2(MathF.Truncate(player.currentGridPosition.X), MathF.Truncate(player.currentGridPosition.Y));
        var own = TileUtility.getTileForGridPosition(origin);
        if (own is not null) player.traversePath.Add(own);
        foreach (var step in new[] { first, second })
        {
            var next = origin + step;
            while (next.X >= 0 && next.Y >= 0 && next.X < lm.mapSizeX && next.Y < lm.mapSizeY)
            {
                if (!IsPlayerCanMoveToGridPosition(player, next)) break;
                next += step;
            }
        }
    }

    /// <summary>One step of a walk: adds the tile when the piece may end there; answers whether the walk goes on.</summary>
    public static bool IsPlayerCanMoveToGridPosition(Player player, Vector2 gridPosition)
    {
        var lm = LevelManager.instance!;
        if (float.IsNaN(gridPosition.X) || gridPosition.X < 0 || gridPosition.X > lm.mapSizeX) return false;
        var tile = TileUtility.getTileForGridPosition(gridPosition);
        if (tile is null) return false;
        if (tile.standingPlayerType != PlayerType.None)
        {
            player.traversePath.Add(tile);
            return false;
        }
        var status = TileUtility.GetTileStatus(tile, player);
        if (status.isPlayerCanStay) player.traversePath.Add(tile);
        return status.isNextStepAllowed;
    }

    // Targets walled by the trigger look-ahead during the current path computation.
    static readonly List<Tile> walled = new();
    static int recomputeDepth;

    public static void setPlayerPath(Player player)
    {
        if (checkTriggerAndTriggerElementPresentInPath(player))
        {
            recomputeDepth++;
            try { FindTraversePath(player); }
            finally { recomputeDepth--; }
            if (recomputeDepth == 0) ReleaseWalls();
            return;
        }
        var anims = TweenAnimations.instance;
        if (anims is null) return;
        var reveal = anims.createPathTween(player);
        pathAnimation = reveal;
        reveal.AppendCallback(() =>
        {
            // A path cleared while it was still being revealed must not start pulsing.
            if (pathAnimation == reveal) pathAnimation = anims.createLoopPathTween(player);
        });
    }

    /// <summary>
    /// Keeps the path from running onto a switched-off tile that crossing the path's first trigger
    /// would switch on: that target becomes a wall for one recomputation.
    /// </summary>
    public static bool checkTriggerAndTriggerElementPresentInPath(Player player)
    {
        var trigger = player.traversePath.FirstOrDefault(t => t.tileElementType == ElementType.Trigger);
        if (trigger is null) return false;
        var target = TileUtility.getTileForGridPosition(trigger.triggerTargetGridPosition);
        if (target is null) return false;
        if (target.elementState) return false;
        target.tileStatus = new TileStatus(true, true);
        bool counts = player.traversePath.Contains(target)
            && target.tileElementType != ElementType.Flip && target.tileElementType != ElementType.PillarTile
            && player.type == trigger.triggerPlayer
            && player.currentGridPosition != trigger.gridPosition
            && target.standingPlayerType == PlayerType.None;
        if (!counts) return false;
        float dx = player.currentGridPosition.X - trigger.gridPosition.X;
        float dy = player.currentGridPosition.Y - trigger.gridPosition.Y;
        bool firstSide = (dx >= 0 && dy >= 0) || (dx < 0 && dy > 0);
        bool flips = firstSide ? trigger.isLeft : !trigger.isLeft;
        if (!flips) return false;
        target.tileStatus = new TileStatus(false, false);
        walled.Add(target);
        return true;
    }

    /// <summary>
    /// A wall lives for one recomputation only. When the recomputed path no longer reaches the
    /// trigger (it lay beyond its own target), nothing gives the target its status back, and the
    /// tile would stay a hole for every piece; the switched-off status is restored here instead.
    /// </summary>
    static void ReleaseWalls()
    {
        foreach (var tile in walled)
            if (!tile.elementState && !tile.tileStatus.isPlayerCanStay && !tile.tileStatus.isNextStepAllowed)
                tile.tileStatus = new TileStatus(true, true);
        walled.Clear();
    }

    /// <summary>
    /// Whether a tap at a grid position is a legal destination. On a god tile an accepted powered
    /// tile answers at once; any other position is looked up in the path as everywhere else, so a
    /// piece on a god tile keeps its own line as well.
    /// </summary>
    public static bool IsPositionPresentInPath(Player player, Vector2 gridPosition)
    {
        var under = TileUtility.getTileForGridPosition(player.currentGridPosition);
        if (under is not null && under.tileElementType == ElementType.GodTile && IsGodDestination(under, gridPosition))
            return true;
        foreach (var tile in player.traversePath)
        {
            var box = TileUtility.TouchCollider(tile);
            if (box is not null) box.enabled = true;
            if (tile.gridPosition == gridPosition) return true;
        }
        return false;
    }

    /// <summary>
    /// A powered tile of the god tile that a piece may be sent to: anything but a hole, a direction
    /// tile or a pillar. A switched-off god tile is an ordinary floor tile and powers nothing.
    /// </summary>
    public static bool IsGodDestination(Tile godTile, Vector2 gridPosition)
    {
        if (!godTile.elementState) return false;
        foreach (var position in godTile.godPoweredTiles)
        {
            if (position != gridPosition) continue;
            var tile = TileUtility.getTileForGridPosition(position);
            if (tile is null) continue;
            if (tile.tileElementType is ElementType.Empty or ElementType.DirectionTile or ElementType.PillarTile) continue;
            return true;
        }
        return false;
    }

    public static void clearPlayerPath(Player player)
    {
        if (pathAnimation is { } running && !running.IsComplete()) running.Kill();
        pathAnimation = null;
        var anims = TweenAnimations.instance;
        foreach (var tile in player.traversePath)
        {
            if (tile.elementState && tile.tileElementType is ElementType.Flip or ElementType.JumpingTile or ElementType.PillarTile or ElementType.SwapTile or ElementType.GodTile)
                anims?.stopHighlight(tile, true, false);
            changeTilePathColor(tile);
            if (tile.transform.childCount > 1) resetCollider(tile.transform.GetChild(1).gameObject);
        }
        var under = TileUtility.getTileForGridPosition(player.currentGridPosition);
        if (under is not null && under.tileElementType == ElementType.GodTile)
        {
            foreach (var position in under.godPoweredTiles)
            {
                var tile = TileUtility.getTileForGridPosition(position);
                if (tile is not null) changeTilePathColor(tile);
            }
        }
    }

    public static void changeTilePathColor(Tile tile)
    {
        var overlay = TileUtility.Overlay(tile);
        if (overlay is not null) overlay.material.color = new Color(1, 1, 1, 0);
    }

    public static void resetCollider(GameObject colliderObject)
    {
        colliderObject.transform.localScale = Vector3.One;
        colliderObject.transform.localRotation = Quaternion.Identity;
    }

    public static void clearBoxColliderTrigger(Player player, Vector2 tileGridPosition)
    {
        foreach (var tile in player.traversePath)
        {
            var box = TileUtility.TouchCollider(tile);
            if (box is not null) box.enabled = false;
        }
        player.traversePath = new List<Tile>();
        var start = TileUtility.getTileForGridPosition(tileGridPosition);
        if (start is not null && start.tileElementType == ElementType.GodTile)
        {
            foreach (var position in start.godPoweredTiles)
            {
                var tile = TileUtility.getTileForGridPosition(position);
                var box = tile is null ? null : TileUtility.TouchCollider(tile);
                if (box is not null) box.enabled = false;
            }
        }
    }
}
