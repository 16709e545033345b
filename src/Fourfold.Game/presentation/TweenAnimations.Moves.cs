/*
 * Builds the tween sequences that move a piece, light and pulse its path, hop pieces onto a stack
 * and shake a pile. A move parents the pieces to this component's own transform and tweens that
 * transform, so RemoveAllChildrenFromParent has to follow once it is over. createPathTween raises
 * the path marks from 0 to 1 and createLoopPathTween pulses them from there; both walk
 * player.traversePath and apply the same god-tile tests, which must stay in step. Targets and
 * stack levels are read while a sequence is being built, so the board state must be current at the
 * call.
 */
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Physics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.Game;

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
        SoundHooks.playPlayerMomentSound?.Invoke();
        var box = playerToMove.GetComponent<BoxCollider>();
        if (box is not null) box.center = new Vector3(0f, 0f, -1f);

        // The holder must sit on the piece before anything is parented to it. Children keep their
        // world pose, so moving the holder to the target then carries the piece exactly there; a
        // leftover holder position would shift the landing by the difference.
        transform.position = playerToMove.transform.position;
        playerToMove.transform.SetParent(transform, worldPositionStays: true);
        foreach (var type in playerToMove.stackedPlayers)
            PlayerUtility.getPlayer(type).transform.SetParent(transform, worldPositionStays: true);
        // Null in power-save mode, which skips both the parenting here and the hand-back in the
        // callback below.
        var glow = PowerSave ? null : playerToMove.buttomGlowPlane;
        glow?.transform.SetParent(transform, worldPositionStays: true);

        var target = PlayerUtility.GetPlayerTransformPosition(destination.gridPosition);
        var seq = Tweens.Sequence();
        // With MovementTime at the constructor's 0.5 s, the approach to a stack takes 0.375 s and
        // an ordinary move 0.5 s.
        if (itsStack) seq.Append(transform.MoveTo(target, MovementTime * 0.75f));
        else seq.Append(transform.MoveTo(target, MovementTime).SetEase(playerBounceCurve));
        // Runs once the holder has arrived. The glow plane leaves for the holder's grandparent
        // here, while the pieces stay on the holder until the caller releases them.
        seq.AppendCallback(() =>
        {
            PlayerUtility.UpdatePlayerColliderSize(playerToMove);
            if (glow is not null) glow.transform.SetParent(transform.parent?.parent, worldPositionStays: true);
        });
        if (!itsStack) seq.Append(deSelectAnimation(playerToMove));
        // Comes after the glow's fade-out, or straight after the arrival in power-save mode, where
        // that step is empty. Hint mode is tested when the callback runs, not when the sequence is
        // built.
        seq.AppendCallback(() =>
        {
            if (!(HintManager.instance?.hintMode ?? false) && !itsStack) TileUtility.desselectTail();
        });
        if (itsStack) seq.SetEase(Ease.Linear);
        return seq;
    }

    // ---- Path display -----------------------------------------------------------------------

    /// <summary>
    /// Lights the path tiles outwards from the piece, one every 0.02 s on each side, and switches
    /// their touch volumes on (widened along the piece's line where the tile is free).
    /// </summary>
    public Sequence createPathTween(Player player)
    {
        var colour = PlayerUtility.getPlayerColor(player.type, 2);
        var path = player.traversePath;
        var seq = Tweens.Sequence();
        Sequence? lineA = null, lineB = null;
        // Delay of the next tile on each side. It grows only when a tile has a mark, so a tile
        // without one leaves no gap in the wave.
        float startA = 0f, startB = 0f;

        if (path.Count > 1)
        {
            // path[0] is taken as the piece's own tile, and u is the cell on its other side from
            // path[1]. If u is on the board (0 to 8) and in the path, the path runs both ways and
            // the list begins with side B. For (4,4) followed by (4,5), v is (0,-1) and u is
            // (4,3). Otherwise every tile goes on line A.
            var v = path[0].gridPosition - path[1].gridPosition;
            var u = path[0].gridPosition + v;
            bool outside = u.X < 0 || u.Y < 0 || u.X > 8 || u.Y > 8;
            bool onB = !(outside || !path.Any(t => t.gridPosition == u));
            for (int i = 0; i < path.Count; i++)
            {
                var tile = path[i];
                // Occupied tiles may be passed as well, because startHighlight ignores them. A
                // swap tile that already carries its "s" highlight gets no "e" on top.
                if (tile.elementState && (tile.tileElementType is ElementType.Flip or ElementType.JumpingTile or ElementType.PillarTile or ElementType.GodTile
                    || (tile.tileElementType == ElementType.SwapTile && tile.transform.Find("s") is null)))
                    startHighlight(tile, true, false);

                if (i >= 1)
                {
                    var mark = TileUtility.Overlay(tile)?.material;
                    if (mark is not null)
                    {
                        // Cleared at once, since the fade starts later and the mark would show its
                        // old alpha until then.
                        mark.color = colour.WithAlpha(0f);
                        float start = onB ? startB : startA;
                        var sub = Tweens.Sequence().AppendInterval(start)
                            .AppendCallback(() => SoundHooks.playShowPathSound?.Invoke())
                            .Append(mark.FadeTo(1f, 0.3f));
                        if (onB) { lineB ??= Tweens.Sequence(); lineB.Insert(0f, sub); startB += 0.02f; }
                        else { lineA ??= Tweens.Sequence(); lineA.Insert(0f, sub); startA += 0.02f; }
                    }
                    if (i + 1 < path.Count && onB)
                    {
                        // A step of more than one cell is the jump to the other side. In (4,5),
                        // (4,6), (4,3) the last step is (0,-3), so (4,3) opens line A at 0 s,
                        // level with (4,5), while (4,6) waits 0.02 s on line B.
                        var step = path[i + 1].gridPosition - tile.gridPosition;
                        if (MathF.Abs(step.X) > 1f || MathF.Abs(step.Y) > 1f) onB = false;
                    }
                }

                // Index 0 gets its touch volume too, although it is given no mark.
                EnableTouch(tile, widen: tile.standingPlayerType == PlayerType.None, player.type);
            }
        }
        if (lineA is not null) seq.Insert(0f, lineA);
        if (lineB is not null) seq.Insert(0f, lineB);

        var under = path.Count > 0 ? path[0] : TileUtility.getTileForGridPosition(player.currentGridPosition);
        // A switched-off god tile powers nothing, so it lights nothing either.
        if (under is not null && under.tileElementType == ElementType.GodTile && under.elementState)
        {
            Sequence? god = null;
            foreach (var position in under.godPoweredTiles)
            {
                var tile = TileUtility.getTileForGridPosition(position);
                if (tile is null) continue;
                var mark = TileUtility.Overlay(tile)?.material;
                // Cleared even if the tile is not lit below. A path tile recovers through its own
                // fade, which has yet to run.
                if (mark is not null) mark.color = colour.WithAlpha(0f);
                bool inPath = path.Contains(tile);
                if (inPath && tile.transform.childCount > 1) PathManager.resetCollider(tile.transform.GetChild(1).gameObject);
                if (tile.tileStatus.isPlayerCanStay && tile.tileElementType != ElementType.PillarTile && !inPath)
                {
                    var box = TileUtility.TouchCollider(tile);
                    if (box is not null) box.enabled = true;
                    if (mark is not null) { god ??= Tweens.Sequence(); god.Insert(0f, mark.FadeTo(1f, 0.3f)); }
                    // Plays while the sequence is being built, whereas a path tile's sound waits
                    // for its turn in the wave.
                    SoundHooks.playShowPathSound?.Invoke();
                }
            }
            if (god is not null) seq.Join(god);
        }
        return seq;
    }

    /// <summary>
    /// Switches a tile's touch volume on and, if asked, widens it. The scale is set outright rather
    /// than multiplied, so a repeated call gives the same size.
    /// </summary>
    static void EnableTouch(Tile tile, bool widen, PlayerType type)
    {
        var box = TileUtility.TouchCollider(tile);
        if (box is null) return;
        box.enabled = true;
        if (!widen) return;
        var t = box.transform;
        switch (type)
        {
            case PlayerType.Vertical: t.localScale = new Vector3(2f, 1f, 1.15f); break;
            case PlayerType.Horizontal: t.localScale = new Vector3(1.15f, 1f, 2f); break;
            case PlayerType.RightDiagonal:
            case PlayerType.LeftDiagonal:
                // Both diagonals share one case because X and Z are scaled alike.
                t.localRotation = Rotation.Euler(0f, -45f, 0f);
                t.localScale = new Vector3(1.64f, 1f, 1.64f);
                break;
        }
    }

    /// <summary>The endless pulse of a shown path: each mark to 0.5 and back to 1, 1.5 s a cycle.</summary>
    public Sequence createLoopPathTween(Player player)
    {
        var seq = Tweens.Sequence();
        var path = player.traversePath;
        // Index 0 is skipped, as it has no mark lit by createPathTween.
        for (int i = 1; i < path.Count; i++) Pulse(seq, path[i]);
        var under = path.Count > 0 ? path[0] : TileUtility.getTileForGridPosition(player.currentGridPosition);
        if (under is not null && under.tileElementType == ElementType.GodTile && under.elementState)
        {
            foreach (var position in under.godPoweredTiles)
            {
                var tile = TileUtility.getTileForGridPosition(position);
                // The same tests as in createPathTween, so only marks lit there pulse. Path tiles
                // are left out because the loop above has already added them.
                if (tile is null || !tile.tileStatus.isPlayerCanStay || tile.tileElementType == ElementType.PillarTile || path.Contains(tile)) continue;
                Pulse(seq, tile);
            }
        }
        seq.SetLoops(-1, LoopType.Restart).SetRestPose(0f);
        return seq;
    }

    /// <summary>
    /// Adds one tile's cycle at time 0, so all marks pulse together. The first fade starts from the
    /// current alpha, which should be the 1 that createPathTween ends on.
    /// </summary>
    static void Pulse(Sequence seq, Tile tile)
    {
        var mark = TileUtility.Overlay(tile)?.material;
        if (mark is null) return;
        seq.Insert(0f, Tweens.Sequence().Append(mark.FadeTo(0.5f, 0.75f)).Append(mark.FadeTo(1f, 0.75f)));
    }

    // ---- Stacking ---------------------------------------------------------------------------

    /// <summary>The moving pieces hop onto the destination's stack, each to its level's place and size, in 0.3 s.</summary>
    public Sequence CreateStackTween(List<PlayerType> sourcePlayers, Player destinationPlayer)
    {
        var seq = Tweens.Sequence();
        int n = destinationPlayer.stackedPlayers.Count;
        var body = destinationPlayer.GetComponent<Renderer>();
        float h = body?.bounds.size.Y ?? PlayerUtility.instance!.playerHeight;
        var p = destinationPlayer.transform.position;
        // Levels continue above the destination's present stack, so the arriving pieces must not
        // be in its stackedPlayers yet. On a bare piece the first arrival has s = 1: height h,
        // scale 0.41, jump 0.4. The next has s = 2: height 2h, scale 0.37, jump 0.5. The list
        // order is therefore the order from bottom to top.
        int s = n + 1;
        foreach (var type in sourcePlayers)
        {
            var piece = PlayerUtility.getPlayer(type);
            float a = PlayerUtility.getAdjustFactor(s);
            float c = (0.9f - 0.08f * s) * 0.5f;
            seq.Insert(0f, piece.transform.JumpTo(p + new Vector3(a, h * s, a), 0.4f + 0.1f * (s - 1), 1, 0.3f));
            seq.Insert(0f, piece.transform.ScaleXTo(c, 0.3f));
            seq.Insert(0f, piece.transform.ScaleYTo(c, 0.3f));
            if (!PowerSave && piece.shadow is not null) seq.Insert(0f, piece.shadow.FadeTo(0f, 0.3f));
            s++;
        }
        return seq;
    }

    /// <summary>The piece that blocks a trigger trembles with its stack for 0.5 s.</summary>
    public Sequence shakePlayer(Player player)
    {
        var seq = Tweens.Sequence();
        // Y has no strength, so the pile trembles sideways without its levels moving into each
        // other.
        seq.Insert(0f, player.transform.ShakePosition(0.5f, new Vector3(0.05f, 0f, 0.05f), 30, 180f, false, false));
        foreach (var type in player.stackedPlayers)
            seq.Insert(0f, PlayerUtility.getPlayer(type).transform.ShakePosition(0.5f, new Vector3(0.05f, 0f, 0.05f), 30, 180f, false, false));
        return seq;
    }
}
