using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Game.Presentation;

namespace Fourfold.Game.Board;

/// <summary>
/// Works out every tile a selected piece may end its move on, shows it and clears it again. The
/// path's tiles have their touch volumes switched on: taps choose them, and a travelling piece's
/// crossings of them are what triggers and broken tiles notice.
/// </summary>
public static class PathManager
{
    /// <summary>The running path animation (the reveal, then the endless pulse); one at a time.</summary>
    public static Sequence? PathAnimation;

    public static void FindTraversePath(Player player)
    {
        player.TraversePath ??= new List<Tile>();
        player.TraversePath.Clear();
        switch (player.Type)
        {
            case PlayerType.Horizontal: FindHorizontalPlayerPath(player); break;
            case PlayerType.Vertical: FindVerticalPlayerPath(player); break;
            case PlayerType.RightDiagonal: FindRightDiagonalPlayerPath(player); break;
            case PlayerType.LeftDiagonal: FindLeftDiagonalPlayerPath(player); break;
        }
        SetPlayerPath(player);
    }

    public static void FindVerticalPlayerPath(Player player) => Walk(player, new Vector2(-1, 0), new Vector2(1, 0));
    public static void FindHorizontalPlayerPath(Player player) => Walk(player, new Vector2(0, -1), new Vector2(0, 1));
    public static void FindRightDiagonalPlayerPath(Player player) => Walk(player, new Vector2(-1, 1), new Vector2(1, -1));
    public static void FindLeftDiagonalPlayerPath(Player player) => Walk(player, new Vector2(-1, -1), new Vector2(1, 1));

    static void Walk(Player player, Vector2 first, Vector2 second)
    {
        var lm = LevelManager.Instance!;
        var origin = new Vector2(MathF.Truncate(player.CurrentGridPosition.X), MathF.Truncate(player.CurrentGridPosition.Y));
        var own = TileUtility.GetTileForGridPosition(origin);
        if (own is not null) player.TraversePath.Add(own);
        foreach (var step in new[] { first, second })
        {
            var next = origin + step;
            while (next.X >= 0 && next.Y >= 0 && next.X < lm.MapSizeX && next.Y < lm.MapSizeY)
            {
                if (!IsPlayerCanMoveToGridPosition(player, next)) break;
                next += step;
            }
        }
    }

    /// <summary>One step of a walk: adds the tile when the piece may end there; answers whether the walk goes on.</summary>
    public static bool IsPlayerCanMoveToGridPosition(Player player, Vector2 gridPosition)
    {
        var lm = LevelManager.Instance!;
        if (float.IsNaN(gridPosition.X) || gridPosition.X < 0 || gridPosition.X > lm.MapSizeX) return false;
        var tile = TileUtility.GetTileForGridPosition(gridPosition);
        if (tile is null) return false;
        if (tile.StandingPlayerType != PlayerType.None)
        {
            player.TraversePath.Add(tile);
            return false;
        }
        var status = TileUtility.GetTileStatus(tile, player);
        if (status.IsPlayerCanStay) player.TraversePath.Add(tile);
        return status.IsNextStepAllowed;
    }

    // Targets walled by the trigger look-ahead during the current path computation.
    static readonly List<Tile> Walled = new();
    static int recomputeDepth;

    public static void SetPlayerPath(Player player)
    {
        if (CheckTriggerAndTriggerElementPresentInPath(player))
        {
            recomputeDepth++;
            try { FindTraversePath(player); }
            finally { recomputeDepth--; }
            if (recomputeDepth == 0) ReleaseWalls();
            return;
        }
        var anims = TweenAnimations.Instance;
        if (anims is null) return;
        var reveal = anims.CreatePathTween(player);
        PathAnimation = reveal;
        reveal.AppendCallback(() =>
        {
            // A path cleared while it was still being revealed must not start pulsing.
            if (PathAnimation == reveal) PathAnimation = anims.CreateLoopPathTween(player);
        });
    }

    /// <summary>
    /// Keeps the path from running onto a switched-off tile that crossing the path's first trigger
    /// would switch on: that target becomes a wall for one recomputation.
    /// </summary>
    public static bool CheckTriggerAndTriggerElementPresentInPath(Player player)
    {
        var trigger = player.TraversePath.FirstOrDefault(t => t.TileElementType == ElementType.Trigger);
        if (trigger is null) return false;
        var target = TileUtility.GetTileForGridPosition(trigger.TriggerTargetGridPosition);
        if (target is null) return false;
        if (target.ElementState) return false;
        target.TileStatus = new TileStatus(true, true);
        bool counts = player.TraversePath.Contains(target)
            && target.TileElementType != ElementType.Flip && target.TileElementType != ElementType.PillarTile
            && player.Type == trigger.TriggerPlayer
            && player.CurrentGridPosition != trigger.GridPosition
            && target.StandingPlayerType == PlayerType.None;
        if (!counts) return false;
        float dx = player.CurrentGridPosition.X - trigger.GridPosition.X;
        float dy = player.CurrentGridPosition.Y - trigger.GridPosition.Y;
        bool firstSide = (dx >= 0 && dy >= 0) || (dx < 0 && dy > 0);
        bool flips = firstSide ? trigger.IsLeft : !trigger.IsLeft;
        if (!flips) return false;
        target.TileStatus = new TileStatus(false, false);
        Walled.Add(target);
        return true;
    }

    /// <summary>
    /// A wall lives for one recomputation only. When the recomputed path no longer reaches the
    /// trigger (it lay beyond its own target), nothing gives the target its status back, and the
    /// tile would stay a hole for every piece; the switched-off status is restored here instead.
    /// </summary>
    static void ReleaseWalls()
    {
        foreach (var tile in Walled)
            if (!tile.ElementState && !tile.TileStatus.IsPlayerCanStay && !tile.TileStatus.IsNextStepAllowed)
                tile.TileStatus = new TileStatus(true, true);
        Walled.Clear();
    }

    /// <summary>
    /// Whether a tap at a grid position is a legal destination. On a god tile an accepted powered
    /// tile answers at once; any other position is looked up in the path as everywhere else, so a
    /// piece on a god tile keeps its own line as well.
    /// </summary>
    public static bool IsPositionPresentInPath(Player player, Vector2 gridPosition)
    {
        var under = TileUtility.GetTileForGridPosition(player.CurrentGridPosition);
        if (under is not null && under.TileElementType == ElementType.GodTile && IsGodDestination(under, gridPosition))
            return true;
        foreach (var tile in player.TraversePath)
        {
            var box = TileUtility.TouchCollider(tile);
            if (box is not null) box.Enabled = true;
            if (tile.GridPosition == gridPosition) return true;
        }
        return false;
    }

    /// <summary>
    /// A powered tile of the god tile that a piece may be sent to: anything but a hole, a direction
    /// tile or a pillar. A switched-off god tile is an ordinary floor tile and powers nothing.
    /// </summary>
    public static bool IsGodDestination(Tile godTile, Vector2 gridPosition)
    {
        if (!godTile.ElementState) return false;
        foreach (var position in godTile.GodPoweredTiles)
        {
            if (position != gridPosition) continue;
            var tile = TileUtility.GetTileForGridPosition(position);
            if (tile is null) continue;
            if (tile.TileElementType is ElementType.Empty or ElementType.DirectionTile or ElementType.PillarTile) continue;
            return true;
        }
        return false;
    }

    public static void ClearPlayerPath(Player player)
    {
        if (PathAnimation is { } running && !running.IsComplete()) running.Kill();
        PathAnimation = null;
        var anims = TweenAnimations.Instance;
        foreach (var tile in player.TraversePath)
        {
            if (tile.ElementState && tile.TileElementType is ElementType.Flip or ElementType.JumpingTile or ElementType.PillarTile or ElementType.SwapTile or ElementType.GodTile)
                anims?.StopHighlight(tile, true, false);
            ChangeTilePathColor(tile);
            if (tile.Transform.ChildCount > 1) ResetCollider(tile.Transform.GetChild(1).GameObject);
        }
        var under = TileUtility.GetTileForGridPosition(player.CurrentGridPosition);
        if (under is not null && under.TileElementType == ElementType.GodTile)
        {
            foreach (var position in under.GodPoweredTiles)
            {
                var tile = TileUtility.GetTileForGridPosition(position);
                if (tile is not null) ChangeTilePathColor(tile);
            }
        }
    }

    public static void ChangeTilePathColor(Tile tile)
    {
        var overlay = TileUtility.Overlay(tile);
        if (overlay is not null) overlay.Material.Color = new Color(1, 1, 1, 0);
    }

    public static void ResetCollider(GameObject colliderObject)
    {
        colliderObject.Transform.LocalScale = Vector3.One;
        colliderObject.Transform.LocalRotation = Quaternion.Identity;
    }

    public static void ClearBoxColliderTrigger(Player player, Vector2 tileGridPosition)
    {
        foreach (var tile in player.TraversePath)
        {
            var box = TileUtility.TouchCollider(tile);
            if (box is not null) box.Enabled = false;
        }
        player.TraversePath = new List<Tile>();
        var start = TileUtility.GetTileForGridPosition(tileGridPosition);
        if (start is not null && start.TileElementType == ElementType.GodTile)
        {
            foreach (var position in start.GodPoweredTiles)
            {
                var tile = TileUtility.GetTileForGridPosition(position);
                var box = tile is null ? null : TileUtility.TouchCollider(tile);
                if (box is not null) box.Enabled = false;
            }
        }
    }
}
