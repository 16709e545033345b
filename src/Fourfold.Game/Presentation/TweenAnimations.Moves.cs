/*
 * Builds the tween sequences for a piece's move: its path lighting up and pulsing, the travel, the
 * hop onto another stack and the shake of a blocking piece. The path and travel methods set up
 * parents, mark colours and touch colliders as soon as they are called, and the sequence they
 * return does the timed part. CreatePathTween brings the marks to full alpha and
 * CreateLoopPathTween pulses the same tiles, so the rules that pick them must stay alike in both.
 */
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Physics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Game.Board;

namespace Fourfold.Game.Presentation;

public partial class TweenAnimations
{
    // ---- Travel ----------------------------------------------------------------------------

    /// <summary>
    /// The piece (with its stack and glow plane) travels in a straight line to the destination.
    /// With <paramref name="itsStack"/> it only approaches the piece it will stack onto: faster and linear.
    /// The pieces stay on the holder when the sequence ends; the caller releases them.
    /// </summary>
    public Sequence CreateMovementTween(Player playerToMove, Tile destination, bool itsStack)
    {
        SoundHooks.PlayPlayerMovementSound?.Invoke();
        var box = playerToMove.GetComponent<BoxCollider>();
        if (box is not null) box.Center = new Vector3(0f, 0f, -1f);

        // The holder is moved onto the piece before anything is parented to it; the other way
        // round, this jump would carry the pieces along. From then on only the holder is tweened,
        // and the piece, its stack and its glow follow.
        Transform.Position = playerToMove.Transform.Position;
        playerToMove.Transform.SetParent(Transform, worldPositionStays: true);
        foreach (var type in playerToMove.StackedPlayers)
            PlayerUtility.GetPlayer(type).Transform.SetParent(Transform, worldPositionStays: true);
        var glow = PowerSave ? null : playerToMove.BottomGlowPlane;
        glow?.Transform.SetParent(Transform, worldPositionStays: true);

        var target = PlayerUtility.GetPlayerTransformPosition(destination.GridPosition);
        var seq = Tweens.Sequence();
        if (itsStack) seq.Append(Transform.MoveTo(target, MovementTime * 0.75f));
        else seq.Append(Transform.MoveTo(target, MovementTime).SetEase(PlayerBounceCurve));
        seq.AppendCallback(() =>
        {
            PlayerUtility.UpdatePlayerColliderSize(playerToMove);
            if (glow is not null) glow.Transform.SetParent(Transform.Parent?.Parent, worldPositionStays: true);
        });
        // Built now but played after the travel, so the tile is deselected below once the glow has
        // faded; an approach to a stack skips both.
        if (!itsStack) seq.Append(DeSelectAnimation(playerToMove));
        seq.AppendCallback(() =>
        {
            if (!(HintManager.Instance?.HintMode ?? false) && !itsStack) TileUtility.DeselectTile();
        });
        if (itsStack) seq.SetEase(Ease.Linear);
        return seq;
    }

    // ---- Path display -----------------------------------------------------------------------

    /// <summary>
    /// Lights the path tiles outwards from the piece, one every 0.02 s on each side, and switches
    /// their touch volumes on (widened along the piece's line where the tile is free).
    /// </summary>
    public Sequence CreatePathTween(Player player)
    {
        var colour = PlayerUtility.GetPlayerColor(player.Type, 2);
        var path = player.TraversePath;
        var seq = Tweens.Sequence();
        Sequence? lineA = null, lineB = null;
        float startA = 0f, startB = 0f;

        if (path.Count > 1)
        {
            // path[0] is the piece's own tile and u is the neighbour opposite path[1]. If u is
            // also in the path there are two arms, and the first run of tiles goes to line B until
            // the positions jump. For (4,4), (4,5), (4,6), (4,3), (4,2), v is (0,-1) and u is
            // (4,3), so (4,5) and (4,6) go to B, the rest to A. With one arm the marks go to line
            // A.
            var v = path[0].GridPosition - path[1].GridPosition;
            var u = path[0].GridPosition + v;
            bool outside = u.X < 0 || u.Y < 0 || u.X > 8 || u.Y > 8;
            bool onB = !(outside || !path.Any(t => t.GridPosition == u));
            for (int i = 0; i < path.Count; i++)
            {
                var tile = path[i];
                if (tile.ElementState && (tile.TileElementType is ElementType.Flip or ElementType.JumpingTile or ElementType.PillarTile or ElementType.GodTile
                    || (tile.TileElementType == ElementType.SwapTile && tile.Transform.Find("s") is null)))
                    StartHighlight(tile, true, false);

                if (i >= 1)
                {
                    var mark = TileUtility.Overlay(tile)?.Material;
                    if (mark is not null)
                    {
                        // The mark is cleared at once, while its fade waits for its place in the
                        // line: the third tile of an arm starts at 0.04 s. A tile without a mark
                        // takes no slot.
                        mark.Color = colour.WithAlpha(0f);
                        float start = onB ? startB : startA;
                        var sub = Tweens.Sequence().AppendInterval(start)
                            .AppendCallback(() => SoundHooks.PlayShowPathSound?.Invoke())
                            .Append(mark.FadeTo(1f, 0.3f));
                        if (onB) { lineB ??= Tweens.Sequence(); lineB.Insert(0f, sub); startB += 0.02f; }
                        else { lineA ??= Tweens.Sequence(); lineA.Insert(0f, sub); startA += 0.02f; }
                    }
                    if (i + 1 < path.Count && onB)
                    {
                        // Neighbours differ by at most 1 on each axis, so a larger step, as from
                        // (4,6) to (4,3), means the path has crossed back over the piece to its
                        // other arm.
                        var step = path[i + 1].GridPosition - tile.GridPosition;
                        if (MathF.Abs(step.X) > 1f || MathF.Abs(step.Y) > 1f) onB = false;
                    }
                }

                EnableTouch(tile, widen: tile.StandingPlayerType == PlayerType.None, player.Type);
            }
        }
        if (lineA is not null) seq.Insert(0f, lineA);
        if (lineB is not null) seq.Insert(0f, lineB);

        var under = path.Count > 0 ? path[0] : TileUtility.GetTileForGridPosition(player.CurrentGridPosition);
        // A switched-off god tile powers nothing, so it lights nothing either.
        if (under is not null && under.TileElementType == ElementType.GodTile && under.ElementState)
        {
            Sequence? god = null;
            foreach (var position in under.GodPoweredTiles)
            {
                var tile = TileUtility.GetTileForGridPosition(position);
                if (tile is null) continue;
                var mark = TileUtility.Overlay(tile)?.Material;
                if (mark is not null) mark.Color = colour.WithAlpha(0f);
                bool inPath = path.Contains(tile);
                // A powered tile that is also in the path has been through EnableTouch already;
                // its collider is reset here, and raising its mark is left to the path's own fade.
                if (inPath && tile.Transform.ChildCount > 1) PathManager.ResetCollider(tile.Transform.GetChild(1).GameObject);
                if (tile.TileStatus.IsPlayerCanStay && tile.TileElementType != ElementType.PillarTile && !inPath)
                {
                    var box = TileUtility.TouchCollider(tile);
                    if (box is not null) box.Enabled = true;
                    if (mark is not null) { god ??= Tweens.Sequence(); god.Insert(0f, mark.FadeTo(1f, 0.3f)); }
                    // The path's sounds wait for their tile's turn, but this one plays while the
                    // sequence is being built.
                    SoundHooks.PlayShowPathSound?.Invoke();
                }
            }
            if (god is not null) seq.Join(god);
        }
        return seq;
    }

    /// <summary>
    /// Switches a tile's touch collider on and, with widen, stretches it for the piece's direction.
    /// The scales are set outright rather than multiplied, so repeated calls do not add up. A type
    /// outside the four cases keeps the collider's present shape.
    /// </summary>
    static void EnableTouch(Tile tile, bool widen, PlayerType type)
    {
        var box = TileUtility.TouchCollider(tile);
        if (box is null) return;
        box.Enabled = true;
        if (!widen) return;
        var t = box.Transform;
        switch (type)
        {
            case PlayerType.Vertical: t.LocalScale = new Vector3(2f, 1f, 1.15f); break;
            case PlayerType.Horizontal: t.LocalScale = new Vector3(1.15f, 1f, 2f); break;
            case PlayerType.RightDiagonal:
            case PlayerType.LeftDiagonal:
                t.LocalRotation = Rotation.Euler(0f, -45f, 0f);
                t.LocalScale = new Vector3(1.64f, 1f, 1.64f);
                break;
        }
    }

    /// <summary>The endless pulse of a shown path: each mark to 0.5 and back to 1, 1.5 s a cycle.</summary>
    public Sequence CreateLoopPathTween(Player player)
    {
        var seq = Tweens.Sequence();
        var path = player.TraversePath;
        for (int i = 1; i < path.Count; i++) Pulse(seq, path[i]);
        var under = path.Count > 0 ? path[0] : TileUtility.GetTileForGridPosition(player.CurrentGridPosition);
        if (under is not null && under.TileElementType == ElementType.GodTile && under.ElementState)
        {
            foreach (var position in under.GodPoweredTiles)
            {
                var tile = TileUtility.GetTileForGridPosition(position);
                // The same filter as in CreatePathTween. Path tiles are skipped because they
                // already have a pulse, and a second one would drive the same alpha.
                if (tile is null || !tile.TileStatus.IsPlayerCanStay || tile.TileElementType == ElementType.PillarTile || path.Contains(tile)) continue;
                Pulse(seq, tile);
            }
        }
        // A cycle ends at alpha 1, so the restart shows no jump as long as the marks stood at 1
        // when the loop began.
        seq.SetLoops(-1, LoopType.Restart).SetRestPose(0f);
        return seq;
    }

    static void Pulse(Sequence seq, Tile tile)
    {
        var mark = TileUtility.Overlay(tile)?.Material;
        if (mark is null) return;
        seq.Insert(0f, Tweens.Sequence().Append(mark.FadeTo(0.5f, 0.75f)).Append(mark.FadeTo(1f, 0.75f)));
    }

    // ---- Stacking ---------------------------------------------------------------------------

    /// <summary>The moving pieces hop onto the destination's stack, each to its level's place and size, in 0.3 s.</summary>
    public Sequence CreateStackTween(List<PlayerType> sourcePlayers, Player destinationPlayer)
    {
        var seq = Tweens.Sequence();
        int n = destinationPlayer.StackedPlayers.Count;
        var body = destinationPlayer.GetComponent<Renderer>();
        float h = body?.Bounds.Size.Y ?? PlayerUtility.Instance!.PlayerHeight;
        var p = destinationPlayer.Transform.Position;
        // Levels are counted from the pieces already on the destination, so its list must not yet
        // hold sourcePlayers, whose order runs from bottom to top. With one piece stacked, the
        // first arrival has s = 2: it lands 2h up, scales to (0.9 - 0.16) * 0.5 = 0.37 and hops
        // with 0.5; the next has s = 3, giving 0.33 and 0.6.
        int s = n + 1;
        foreach (var type in sourcePlayers)
        {
            var piece = PlayerUtility.GetPlayer(type);
            float a = PlayerUtility.GetAdjustFactor(s);
            float c = (0.9f - 0.08f * s) * 0.5f;
            seq.Insert(0f, piece.Transform.JumpTo(p + new Vector3(a, h * s, a), 0.4f + 0.1f * (s - 1), 1, 0.3f));
            seq.Insert(0f, piece.Transform.ScaleXTo(c, 0.3f));
            seq.Insert(0f, piece.Transform.ScaleYTo(c, 0.3f));
            if (!PowerSave && piece.Shadow is not null) seq.Insert(0f, piece.Shadow.FadeTo(0f, 0.3f));
            s++;
        }
        return seq;
    }

    /// <summary>The piece that blocks a trigger trembles with its stack for 0.5 s.</summary>
    public Sequence ShakePlayer(Player player)
    {
        var seq = Tweens.Sequence();
        // The strength has no Y part, so the pieces tremble sideways without lifting; each stacked
        // piece gets its own shake, starting at the same moment.
        seq.Insert(0f, player.Transform.ShakePosition(0.5f, new Vector3(0.05f, 0f, 0.05f), 30, 180f, false, false));
        foreach (var type in player.StackedPlayers)
            seq.Insert(0f, PlayerUtility.GetPlayer(type).Transform.ShakePosition(0.5f, new Vector3(0.05f, 0f, 0.05f), 30, 180f, false, false));
        return seq;
    }
}
