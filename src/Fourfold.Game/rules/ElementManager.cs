using System.Numerics;
using Fourfold.Engine.Physics;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.Game;

/// <summary>
/// What an element does to a piece that arrives on it. Each effect plays its animation and then ends
/// the move itself (path colliders off, board unlocked), filling in the current undo record on the way.
/// </summary>
public class ElementManager : Component
{
    public static ElementManager? instance;

    protected override void Awake() => instance ??= this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    static bool PowerSave => GameManagerScript.instance?.powerSaveModeOn ?? false;
    static TweenAnimations Anims => TweenAnimations.instance ?? throw new InvalidOperationException("The game scene has no TweenAnimations.");
    static Move CurrentMove => UndoManager.instance?.currentMove ?? new Move();

    static bool HintMode => HintManager.instance?.hintMode ?? false;

    /// <summary>Ends the move: the path's touch volumes go off and the board takes input again.</summary>
    static void EndMove(Player player) => MovementManager.EndMove(player, CurrentMove.startGridPosition);

    static void EndPath(Player player) =>
        PathManager.clearBoxColliderTrigger(player, CurrentMove.startGridPosition);

    static void FadeShadow(Player player, float alpha, float duration)
    {
        if (PowerSave || player.shadow is null) return;
        player.shadow.FadeTo(alpha, duration);
    }

    static void SetCollider(Player player, bool on)
    {
        var box = player.GetComponent<BoxCollider>();
        if (box is not null) box.enabled = on;
    }

    static Tile? TileAt(Vector2 position) => TileUtility.getTileForGridPosition(position);

    static void ReleaseFromHolder(IEnumerable<Player> pieces)
    {
        var holder = Anims.transform;
        foreach (var p in pieces)
            if (p.transform.parent == holder) p.transform.SetParent(holder.parent, worldPositionStays: true);
    }

    // ---- Flip -------------------------------------------------------------------------------

    /// <summary>Turns a stack upside down: an owner B carrying s1 … sn becomes sn carrying s(n−1) … s1, B.</summary>
    public void flip(Player player, Tile tile)
    {
        var carried = player.stackedPlayers.ToList();
        if (carried.Count > 0)
        {
            FadeShadow(player, 0f, 0.1f);
            var pieces = new List<Player> { player };
            pieces.AddRange(carried.Select(PlayerUtility.getPlayer));
            Anims.CreateFlipTween(pieces).AppendCallback(() =>
            {
                Anims.RemoveAllChildrenFromParent();
                player.stackedPlayers.Clear();
                PlayerUtility.UpdatePlayerColliderSize(player);
                SetCollider(player, false);

                carried.Reverse();
                var owner = PlayerUtility.getPlayer(carried[0]);
                carried.RemoveAt(0);
                carried.Add(player.type);
                owner.stackedPlayers = carried;
                SetCollider(owner, true);
                PlayerUtility.UpdatePlayerColliderSize(owner);
                PlayerUtility.updatePlayerGridPosition(owner, tile);

                EndMove(owner);
                FadeShadow(owner, 0.63f, 0.1f);
            });
            return;
        }

        if (HintMode)
        {
            EndMove(player);
            return;
        }

        EndPath(player);
        Anims.CreateFlipTween(new List<Player> { player }).AppendCallback(() =>
        {
            player.transform.SetParent(GameManagerScript.instance?.playerHolder.transform, worldPositionStays: true);
            InputManager.clickAllow = true;
        });
    }

    // ---- Jump -------------------------------------------------------------------------------

    /// <summary>Throws the piece with its stack to the jump destination, onto whatever piece stands there.</summary>
    public void jump(Player player, Tile tile)
    {
        if (player.stackedPlayers.Count == 0) PlayerUtility.pauseArrowSeq(player);
        var destination = TileAt(tile.jumpDestinationGridPosition);
        tile.standingPlayerType = PlayerType.None;
        if (destination is null)
        {
            // A jumping tile without a destination leaves the piece where it landed, arrows and all.
            PlayerUtility.updatePlayerGridPosition(player, tile);
            EndMove(player);
            if (player.stackedPlayers.Count == 0) PlayerUtility.playArrowSeq(player);
            return;
        }
        var landing = PlayerUtility.GetPlayerTransformPosition(destination.gridPosition);

        if (destination.standingPlayerType != PlayerType.None)
        {
            var below = PlayerUtility.getPlayer(destination.standingPlayerType);
            var moving = new List<PlayerType> { player.type };
            moving.AddRange(player.stackedPlayers);
            CurrentMove.stackCount = moving.Count;
            if (below.stackedPlayers.Count == 0) PlayerUtility.pauseArrowSeq(below);
            Anims.CreateJumpAnimation(player, landing, below.stackedPlayers.Count + 1).AppendCallback(() =>
            {
                PlayerUtility.stack(below, moving);
                player.stackedPlayers.Clear();
                PlayerUtility.UpdatePlayerColliderSize(player);
                EndMove(player);
            });
            return;
        }

        Anims.CreateJumpAnimation(player, landing, 0).AppendCallback(() =>
        {
            PlayerUtility.updatePlayerGridPosition(player, destination);
            EndMove(player);
            if (player.stackedPlayers.Count == 0) PlayerUtility.playArrowSeq(player);
        });
    }

    // ---- Pillar -----------------------------------------------------------------------------

    /// <summary>
    /// Nothing stays on a pillar: a lone piece or a stack that cannot split is turned back to the tile
    /// before it; a stack splits, the owner turned back and what it carries sent on beyond the pillar,
    /// onto a free floor-like tile or onto the piece standing there.
    /// </summary>
    public void pillar(Player player, Tile playerPreviousTile)
    {
        var pillarTile = TileAt(player.currentGridPosition);
        if (pillarTile is not null) pillarTile.standingPlayerType = PlayerType.None;
        var carried = player.stackedPlayers.ToList();
        var pillarPosition = player.currentGridPosition;
        var d = TileUtility.getDifference(playerPreviousTile.gridPosition, pillarPosition);
        var back = TileAt(pillarPosition - d) ?? playerPreviousTile;
        var next = TileAt(pillarPosition + d);
        var backPosition = PlayerUtility.GetPlayerTransformPosition(back.gridPosition);

        if (carried.Count == 0)
        {
            ElementSounds.playOneplayerInPilalrSound?.Invoke();
            Anims.CreateSplitterAnimation(player, backPosition, backPosition, 1).AppendCallback(() =>
            {
                PlayerUtility.updatePlayerGridPosition(player, back);
                CurrentMove.action = false;
                EndMove(player);
            });
            return;
        }

        if (next is not null && IsSplitTarget(next))
        {
            var nextPosition = PlayerUtility.GetPlayerTransformPosition(next.gridPosition);
            if (next.standingPlayerType != PlayerType.None)
            {
                var below = PlayerUtility.getPlayer(next.standingPlayerType);
                ElementSounds.playPillarSound?.Invoke();
                Anims.CreateSplitterAnimation(player, backPosition, nextPosition, below.stackedPlayers.Count + 1).AppendCallback(() =>
                {
                    PlayerUtility.stack(below, carried);
                    player.stackedPlayers.Clear();
                    PlayerUtility.UpdatePlayerColliderSize(player);
                    PlayerUtility.updatePlayerGridPosition(player, back);
                    CurrentMove.stackCount = carried.Count;
                    CurrentMove.action = true;
                    EndMove(player);
                    PlayerUtility.playArrowSeq(player);
                });
                return;
            }

            ElementSounds.playPillarSound?.Invoke();
            Anims.CreateSplitterAnimation(player, backPosition, nextPosition, 0).AppendCallback(() =>
            {
                var owner = PlayerUtility.getPlayer(carried[0]);
                owner.stackedPlayers = carried.Skip(1).ToList();
                FadeShadow(owner, 0.63f, 0.1f);
                player.stackedPlayers.Clear();
                SetCollider(owner, true);
                PlayerUtility.UpdatePlayerColliderSize(owner);
                PlayerUtility.UpdatePlayerColliderSize(player);
                PlayerUtility.updatePlayerGridPosition(owner, next);
                PlayerUtility.updatePlayerGridPosition(player, back);
                EndMove(player);
                CurrentMove.action = true;
                PlayerUtility.playArrowSeq(player);
                if (owner.stackedPlayers.Count == 0) PlayerUtility.playArrowSeq(owner);
            });
            return;
        }

        Anims.CreateSplitterAnimation(player, backPosition, backPosition, 1).AppendCallback(() =>
        {
            PlayerUtility.updatePlayerGridPosition(player, back);
            CurrentMove.action = false;
            EndMove(player);
        });
    }

    /// <summary>Beyond a pillar split-off pieces may land only on floor-like tiles that can be stood on, whatever their state.</summary>
    static bool IsSplitTarget(Tile next) =>
        next.tileStatus.isPlayerCanStay &&
        next.tileElementType is ElementType.None or ElementType.BrokenTile or ElementType.GodTile or ElementType.Flip;

    // ---- Swap -------------------------------------------------------------------------------

    /// <summary>Exchanges the arriving stack with the one on the partner tile, or arms the partner when it is free.</summary>
    public void swap(Player player, Tile tile)
    {
        var partner = TileAt(tile.swapPairGridPosition);
        if (partner is not null && partner.standingPlayerType != PlayerType.None)
        {
            var other = PlayerUtility.getPlayer(partner.standingPlayerType);
            if (other.stackedPlayers.Count == 0) PlayerUtility.pauseArrowSeq(other);
            if (player.stackedPlayers.Count == 0) PlayerUtility.pauseArrowSeq(player);
            Anims.stopHighlight(tile, false, true);
            Anims.CreateSwapAnimation(player, other).AppendCallback(() =>
            {
                Anims.DeparentAndDestroy(player);
                Anims.DeparentAndDestroy(other);
                PlayerUtility.updatePlayerGridPosition(player, partner);
                PlayerUtility.updatePlayerGridPosition(other, tile);
                EndMove(player);
                if (other.stackedPlayers.Count == 0) PlayerUtility.playArrowSeq(other);
                if (player.stackedPlayers.Count == 0) PlayerUtility.playArrowSeq(player);
            });
            return;
        }
        if (partner is not null) Anims.startHighlight(partner, true, true);
        EndMove(player);
    }

    // ---- Interchange ------------------------------------------------------------------------

    /// <summary>The tile's two kinds trade places wherever they stand: owner for owner, or inside the stacks that carry them.</summary>
    public void interchange(Player player, Tile tile)
    {
        tile.interchangeUsed = true;
        var p1 = PlayerUtility.getPlayer(tile.interchangePortalType1);
        var p2 = PlayerUtility.getPlayer(tile.interchangePortalType2);
        PlayerUtility.pauseArrowSeq(p1);
        PlayerUtility.pauseArrowSeq(p2);
        tile.transform.Find("Interchange")?.gameObject.SetActive(false);

        Anims.CreateInterchangeAnimation(p1, p2).AppendCallback(() =>
        {
            ExchangeRoles(p1, p2);
            foreach (var p in new[] { p1, p2 })
            {
                if (PlayerUtility.isStacked(p)) continue;
                FadeShadow(p, 0.63f, 0.2f);
                if (p.stackedPlayers.Count == 0) PlayerUtility.playArrowSeq(p);
            }
            tile.elementState = false;
            tile.tileStatus = new TileStatus(true, true);
            EndMove(player);
            CurrentMove.action = true;
        });
    }

    /// <summary>
    /// Gives each of two pieces the other's place in the board's bookkeeping: colliders, ownership of
    /// the tile or the slot in the carrying stack, carried lists and grid positions. Its own inverse.
    /// </summary>
    internal static void ExchangeRoles(Player p1, Player p2)
    {
        var t1 = TileAt(p1.currentGridPosition)!;
        var t2 = TileAt(p2.currentGridPosition)!;
        var o1 = t1.standingPlayerType;
        var o2 = t2.standingPlayerType;

        var b1 = p1.GetComponent<BoxCollider>();
        var b2 = p2.GetComponent<BoxCollider>();
        if (b1 is not null && b2 is not null)
        {
            (b1.size, b2.size) = (b2.size, b1.size);
            (b1.center, b2.center) = (b2.center, b1.center);
            bool e1 = b1.enabled, e2 = b2.enabled;
            b1.enabled = e2;
            b2.enabled = e1;
        }

        // Both slots are found before either is written: when both pieces ride in the same stack, a
        // replacement made first would be found again by the second and the exchange would undo itself.
        var list1 = o1 == p1.type ? null : PlayerUtility.getPlayer(o1).stackedPlayers;
        var list2 = o2 == p2.type ? null : PlayerUtility.getPlayer(o2).stackedPlayers;
        int i1 = list1?.IndexOf(p1.type) ?? -1;
        int i2 = list2?.IndexOf(p2.type) ?? -1;
        if (list1 is null) t1.standingPlayerType = p2.type;
        else if (i1 >= 0) list1[i1] = p2.type;
        if (list2 is null) t2.standingPlayerType = p1.type;
        else if (i2 >= 0) list2[i2] = p1.type;

        (p1.stackedPlayers, p2.stackedPlayers) = (p2.stackedPlayers, p1.stackedPlayers);
        (p1.currentGridPosition, p2.currentGridPosition) = (t2.gridPosition, t1.gridPosition);
    }

    // ---- Broken tile ------------------------------------------------------------------------

    /// <summary>A broken tile gives way: from now on it is a hole that ends paths.</summary>
    public void broke(Tile tile)
    {
        ElementSounds.playBrokenSound?.Invoke();
        UndoManager.instance?.rememberStatus(tile.gridPosition, tile);
        var touch = TileUtility.TouchCollider(tile);
        if (touch is not null) touch.enabled = false;
        tile.tileStatus = new TileStatus(false, false);

        var fragments = tile.transform.Find("broken");
        if (fragments is not null)
        {
            var random = world.random;
            foreach (var child in fragments.Children.Where(c => c.gameObject.activeSelf).ToList())
            {
                var piece = child;
                var scale = piece.localScale;
                float delay = 0.2f + (float)random.NextDouble() * 0.2f;
                piece.ScaleTo(Vector3.Zero, 0.5f).SetDelay(delay).OnComplete(() =>
                {
                    piece.gameObject.SetActive(false);
                    piece.localScale = scale;
                });
                piece.ShakePosition(0.7f, 1f, 10, 90f, false, true);
            }
        }
        CurrentMove.listOfActions.Add(tile.gridPosition);
    }

    // ---- End portal -------------------------------------------------------------------------

    /// <summary>
    /// Takes the arriving stack off the board. The last pieces in finish the level; earlier entries
    /// release the board at once while their dissolve still plays, and undo waits for it.
    /// </summary>
    public void endPortal(Player player, Tile tile)
    {
        var lm = LevelManager.instance!;
        var undo = UndoManager.instance;
        if (player.stackedPlayers.Count == 0)
        {
            PlayerUtility.pauseArrowSeq(player);
            if (undo is { highlightUndoThisLevel: true }) undo.highLightUndoButton(1f);
        }
        int arriving = player.stackedPlayers.Count + 1;
        bool levelFinished = lm.playersDict.Count == lm.finishedPlayersCount + arriving;
        var carried = player.stackedPlayers.Select(PlayerUtility.getPlayer).ToList();

        if (HintMode || levelFinished)
        {
            Anims.CreateBookAnimation(player, levelFinished).AppendCallback(() =>
            {
                var controller = GameManagerScript.instance;
                if (controller is not null && controller.endLevel)
                {
                    controller.gameFinished();
                    return;
                }
                Anims.RemoveAllChildrenFromParent();
                tile.standingPlayerType = PlayerType.None;
                player.gameObject.SetActive(false);
                TileUtility.checkInterchange(player.type, false, true);
                foreach (var c in carried)
                {
                    c.gameObject.SetActive(false);
                    TileUtility.checkInterchange(c.type, false, true);
                }
                if (lm.finishedPlayer.Contains(player)) return;
                lm.finishedPlayer.Add(player);
                lm.finishedPlayersCount += arriving;
                EndPath(player);
                if (levelFinished)
                {
                    if (HintManager.instance is { hintMode: true } hints)
                    {
                        if (tile.transform.childCount > 2 && tile.transform.GetChild(2).gameObject.GetComponent<Engine.Rendering.Renderer>() is { } mark)
                            mark.enabled = false;
                        hints.hintMode = false;
                        GameManagerScript.SetTouchable(controller?.hintButton, true);
                        hints.stopAnimation();
                    }
                    controller?.SetMainPanelTouchable(false);
                    controller?.levelDone(false);
                }
                else
                {
                    InputManager.clickAllow = true;
                }
            });
            return;
        }

        if (undo is not null) undo.undoOff = true;
        SetCollider(player, false);
        tile.standingPlayerType = PlayerType.None;
        TileUtility.checkInterchange(player.type, false, true);
        foreach (var c in carried) TileUtility.checkInterchange(c.type, false, true);
        if (!lm.finishedPlayer.Contains(player))
        {
            lm.finishedPlayer.Add(player);
            lm.finishedPlayersCount += arriving;
            EndPath(player);
        }
        InputManager.clickAllow = true;
        Anims.CreateBookAnimation(player, false).AppendCallback(() =>
        {
            foreach (var c in carried) c.gameObject.SetActive(false);
            // The board is free again during the dissolve: the holder may be carrying another
            // piece's travel by now, so only this stack's own pieces are taken off it.
            ReleaseFromHolder(carried.Append(player));
            player.gameObject.SetActive(false);
            if (undo is not null) undo.undoOff = false;
        });
    }
}
