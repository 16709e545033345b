using System.Numerics;
using Fourfold.Engine.Physics;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Game.Presentation;
using Fourfold.Game.Screens;

namespace Fourfold.Game.Board;

/// <summary>
/// What an element does to a piece that arrives on it. Each effect plays its animation and then ends
/// the move itself (path colliders off, board unlocked), filling in the current undo record on the way.
/// </summary>
public class ElementManager : Component
{
    public static ElementManager? Instance;

    protected override void Awake() => Instance ??= this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    static bool PowerSave => GameController.Instance?.PowerSaveModeOn ?? false;
    static TweenAnimations Anims => TweenAnimations.Instance ?? throw new InvalidOperationException("The game scene has no TweenAnimations.");
    static Move CurrentMove => UndoManager.Instance?.CurrentMove ?? new Move();

    static bool HintMode => HintManager.Instance?.HintMode ?? false;

    /// <summary>Ends the move: the path's touch volumes go off and the board takes input again.</summary>
    static void EndMove(Player player) => MovementManager.EndMove(player, CurrentMove.StartGridPosition);

    static void EndPath(Player player) =>
        PathManager.ClearBoxColliderTrigger(player, CurrentMove.StartGridPosition);

    static void FadeShadow(Player player, float alpha, float duration)
    {
        if (PowerSave || player.Shadow is null) return;
        player.Shadow.FadeTo(alpha, duration);
    }

    static void SetCollider(Player player, bool on)
    {
        var box = player.GetComponent<BoxCollider>();
        if (box is not null) box.Enabled = on;
    }

    static Tile? TileAt(Vector2 position) => TileUtility.GetTileForGridPosition(position);

    static void ReleaseFromHolder(IEnumerable<Player> pieces)
    {
        var holder = Anims.Transform;
        foreach (var p in pieces)
            if (p.Transform.Parent == holder) p.Transform.SetParent(holder.Parent, worldPositionStays: true);
    }

    // ---- Flip -------------------------------------------------------------------------------

    /// <summary>Turns a stack upside down: an owner B carrying s1 … sn becomes sn carrying s(n−1) … s1, B.</summary>
    public void Flip(Player player, Tile tile)
    {
        var carried = player.StackedPlayers.ToList();
        if (carried.Count > 0)
        {
            FadeShadow(player, 0f, 0.1f);
            var pieces = new List<Player> { player };
            pieces.AddRange(carried.Select(PlayerUtility.GetPlayer));
            Anims.CreateFlipTween(pieces).AppendCallback(() =>
            {
                Anims.RemoveAllChildrenFromParent();
                var owner = PlayerUtility.TurnStackOver(player, carried);
                PlayerUtility.UpdatePlayerGridPosition(owner, tile);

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
            player.Transform.SetParent(GameController.Instance?.PlayerHolder.Transform, worldPositionStays: true);
            InputManager.ClickAllow = true;
        });
    }

    // ---- Jump -------------------------------------------------------------------------------

    /// <summary>Throws the piece with its stack to the jump destination, onto whatever piece stands there.</summary>
    public void Jump(Player player, Tile tile)
    {
        if (player.StackedPlayers.Count == 0) PlayerUtility.PauseArrowSequence(player);
        var destination = TileAt(tile.JumpDestinationGridPosition);
        tile.StandingPlayerType = PlayerType.None;
        if (destination is null)
        {
            // A jumping tile without a destination leaves the piece where it landed, arrows and all.
            PlayerUtility.UpdatePlayerGridPosition(player, tile);
            EndMove(player);
            if (player.StackedPlayers.Count == 0) PlayerUtility.PlayArrowSequence(player);
            return;
        }
        var landing = PlayerUtility.GetPlayerTransformPosition(destination.GridPosition);

        if (destination.StandingPlayerType != PlayerType.None)
        {
            var below = PlayerUtility.GetPlayer(destination.StandingPlayerType);
            var moving = new List<PlayerType> { player.Type };
            moving.AddRange(player.StackedPlayers);
            CurrentMove.StackCount = moving.Count;
            if (below.StackedPlayers.Count == 0) PlayerUtility.PauseArrowSequence(below);
            Anims.CreateJumpAnimation(player, landing, below.StackedPlayers.Count + 1).AppendCallback(() =>
            {
                PlayerUtility.Stack(below, moving);
                player.StackedPlayers.Clear();
                PlayerUtility.UpdatePlayerColliderSize(player);
                EndMove(player);
            });
            return;
        }

        Anims.CreateJumpAnimation(player, landing, 0).AppendCallback(() =>
        {
            PlayerUtility.UpdatePlayerGridPosition(player, destination);
            EndMove(player);
            if (player.StackedPlayers.Count == 0) PlayerUtility.PlayArrowSequence(player);
        });
    }

    // ---- Pillar -----------------------------------------------------------------------------

    /// <summary>
    /// Nothing stays on a pillar: a lone piece or a stack that cannot split is turned back to the tile
    /// before it; a stack splits, the owner turned back and what it carries sent on beyond the pillar,
    /// onto a free floor-like tile or onto the piece standing there.
    /// </summary>
    public void Pillar(Player player, Tile playerPreviousTile)
    {
        var pillarTile = TileAt(player.CurrentGridPosition);
        if (pillarTile is not null) pillarTile.StandingPlayerType = PlayerType.None;
        var carried = player.StackedPlayers.ToList();
        var pillarPosition = player.CurrentGridPosition;
        var d = TileUtility.GetDifference(playerPreviousTile.GridPosition, pillarPosition);
        var back = TileAt(pillarPosition - d) ?? playerPreviousTile;
        var next = TileAt(pillarPosition + d);
        var backPosition = PlayerUtility.GetPlayerTransformPosition(back.GridPosition);

        if (carried.Count == 0)
        {
            ElementSounds.PlayOnePlayerInPillarSound?.Invoke();
            Anims.CreateSplitterAnimation(player, backPosition, backPosition, 1).AppendCallback(() =>
            {
                PlayerUtility.UpdatePlayerGridPosition(player, back);
                CurrentMove.Action = false;
                EndMove(player);
            });
            return;
        }

        if (next is not null && IsSplitTarget(next))
        {
            var nextPosition = PlayerUtility.GetPlayerTransformPosition(next.GridPosition);
            if (next.StandingPlayerType != PlayerType.None)
            {
                var below = PlayerUtility.GetPlayer(next.StandingPlayerType);
                ElementSounds.PlayPillarSound?.Invoke();
                Anims.CreateSplitterAnimation(player, backPosition, nextPosition, below.StackedPlayers.Count + 1).AppendCallback(() =>
                {
                    PlayerUtility.Stack(below, carried);
                    player.StackedPlayers.Clear();
                    PlayerUtility.UpdatePlayerColliderSize(player);
                    PlayerUtility.UpdatePlayerGridPosition(player, back);
                    CurrentMove.StackCount = carried.Count;
                    CurrentMove.Action = true;
                    EndMove(player);
                    PlayerUtility.PlayArrowSequence(player);
                });
                return;
            }

            ElementSounds.PlayPillarSound?.Invoke();
            Anims.CreateSplitterAnimation(player, backPosition, nextPosition, 0).AppendCallback(() =>
            {
                var owner = PlayerUtility.GetPlayer(carried[0]);
                owner.StackedPlayers = carried.Skip(1).ToList();
                FadeShadow(owner, 0.63f, 0.1f);
                player.StackedPlayers.Clear();
                SetCollider(owner, true);
                PlayerUtility.UpdatePlayerColliderSize(owner);
                PlayerUtility.UpdatePlayerColliderSize(player);
                PlayerUtility.UpdatePlayerGridPosition(owner, next);
                PlayerUtility.UpdatePlayerGridPosition(player, back);
                EndMove(player);
                CurrentMove.Action = true;
                PlayerUtility.PlayArrowSequence(player);
                if (owner.StackedPlayers.Count == 0) PlayerUtility.PlayArrowSequence(owner);
            });
            return;
        }

        Anims.CreateSplitterAnimation(player, backPosition, backPosition, 1).AppendCallback(() =>
        {
            PlayerUtility.UpdatePlayerGridPosition(player, back);
            CurrentMove.Action = false;
            EndMove(player);
        });
    }

    /// <summary>Beyond a pillar split-off pieces may land only on floor-like tiles that can be stood on, whatever their state.</summary>
    static bool IsSplitTarget(Tile next) =>
        next.TileStatus.IsPlayerCanStay &&
        next.TileElementType is ElementType.None or ElementType.BrokenTile or ElementType.GodTile or ElementType.Flip;

    // ---- Swap -------------------------------------------------------------------------------

    /// <summary>Exchanges the arriving stack with the one on the partner tile, or arms the partner when it is free.</summary>
    public void Swap(Player player, Tile tile)
    {
        var partner = TileAt(tile.SwapPairGridPosition);
        if (partner is not null && partner.StandingPlayerType != PlayerType.None)
        {
            var other = PlayerUtility.GetPlayer(partner.StandingPlayerType);
            if (other.StackedPlayers.Count == 0) PlayerUtility.PauseArrowSequence(other);
            if (player.StackedPlayers.Count == 0) PlayerUtility.PauseArrowSequence(player);
            Anims.StopHighlight(tile, false, true);
            Anims.CreateSwapAnimation(player, other).AppendCallback(() =>
            {
                Anims.DeparentAndDestroy(player);
                Anims.DeparentAndDestroy(other);
                PlayerUtility.UpdatePlayerGridPosition(player, partner);
                PlayerUtility.UpdatePlayerGridPosition(other, tile);
                EndMove(player);
                if (other.StackedPlayers.Count == 0) PlayerUtility.PlayArrowSequence(other);
                if (player.StackedPlayers.Count == 0) PlayerUtility.PlayArrowSequence(player);
            });
            return;
        }
        if (partner is not null) Anims.StartHighlight(partner, true, true);
        EndMove(player);
    }

    // ---- Interchange ------------------------------------------------------------------------

    /// <summary>The tile's two kinds trade places wherever they stand: owner for owner, or inside the stacks that carry them.</summary>
    public void Interchange(Player player, Tile tile)
    {
        tile.InterchangeUsed = true;
        var p1 = PlayerUtility.GetPlayer(tile.InterchangePortalType1);
        var p2 = PlayerUtility.GetPlayer(tile.InterchangePortalType2);
        PlayerUtility.PauseArrowSequence(p1);
        PlayerUtility.PauseArrowSequence(p2);
        tile.Transform.Find("Interchange")?.GameObject.SetActive(false);

        Anims.CreateInterchangeAnimation(p1, p2).AppendCallback(() =>
        {
            ExchangeRoles(p1, p2);
            foreach (var p in new[] { p1, p2 })
            {
                if (PlayerUtility.IsStacked(p)) continue;
                FadeShadow(p, 0.63f, 0.2f);
                if (p.StackedPlayers.Count == 0) PlayerUtility.PlayArrowSequence(p);
            }
            tile.ElementState = false;
            tile.TileStatus = new TileStatus(true, true);
            EndMove(player);
            CurrentMove.Action = true;
        });
    }

    /// <summary>
    /// Gives each of two pieces the other's place in the board's bookkeeping: colliders, ownership of
    /// the tile or the slot in the carrying stack, carried lists and grid positions. Its own inverse.
    /// </summary>
    internal static void ExchangeRoles(Player p1, Player p2)
    {
        var t1 = TileAt(p1.CurrentGridPosition)!;
        var t2 = TileAt(p2.CurrentGridPosition)!;
        var o1 = t1.StandingPlayerType;
        var o2 = t2.StandingPlayerType;

        var b1 = p1.GetComponent<BoxCollider>();
        var b2 = p2.GetComponent<BoxCollider>();
        if (b1 is not null && b2 is not null)
        {
            (b1.Size, b2.Size) = (b2.Size, b1.Size);
            (b1.Center, b2.Center) = (b2.Center, b1.Center);
            bool e1 = b1.Enabled, e2 = b2.Enabled;
            b1.Enabled = e2;
            b2.Enabled = e1;
        }

        // Both slots are found before either is written: when both pieces ride in the same stack, a
        // replacement made first would be found again by the second and the exchange would undo itself.
        var list1 = o1 == p1.Type ? null : PlayerUtility.GetPlayer(o1).StackedPlayers;
        var list2 = o2 == p2.Type ? null : PlayerUtility.GetPlayer(o2).StackedPlayers;
        int i1 = list1?.IndexOf(p1.Type) ?? -1;
        int i2 = list2?.IndexOf(p2.Type) ?? -1;
        if (list1 is null) t1.StandingPlayerType = p2.Type;
        else if (i1 >= 0) list1[i1] = p2.Type;
        if (list2 is null) t2.StandingPlayerType = p1.Type;
        else if (i2 >= 0) list2[i2] = p1.Type;

        (p1.StackedPlayers, p2.StackedPlayers) = (p2.StackedPlayers, p1.StackedPlayers);
        (p1.CurrentGridPosition, p2.CurrentGridPosition) = (t2.GridPosition, t1.GridPosition);
    }

    // ---- Broken tile ------------------------------------------------------------------------

    /// <summary>A broken tile gives way: from now on it is a hole that ends paths.</summary>
    public void Broke(Tile tile)
    {
        ElementSounds.PlayBrokenSound?.Invoke();
        UndoManager.Instance?.RememberStatus(tile.GridPosition, tile);
        var touch = TileUtility.TouchCollider(tile);
        if (touch is not null) touch.Enabled = false;
        tile.TileStatus = new TileStatus(false, false);

        var fragments = tile.Transform.Find("broken");
        if (fragments is not null)
        {
            var random = World.Random;
            foreach (var child in fragments.Children.Where(c => c.GameObject.ActiveSelf).ToList())
            {
                var piece = child;
                var scale = piece.LocalScale;
                float delay = 0.2f + (float)random.NextDouble() * 0.2f;
                piece.ScaleTo(Vector3.Zero, 0.5f).SetDelay(delay).OnComplete(() =>
                {
                    piece.GameObject.SetActive(false);
                    piece.LocalScale = scale;
                });
                piece.ShakePosition(0.7f, 1f, 10, 90f, false, true);
            }
        }
        CurrentMove.ListOfActions.Add(tile.GridPosition);
    }

    // ---- End portal -------------------------------------------------------------------------

    /// <summary>
    /// Takes the arriving stack off the board. The last pieces in finish the level; earlier entries
    /// release the board at once while their dissolve still plays, and undo waits for it.
    /// </summary>
    public void EndPortal(Player player, Tile tile)
    {
        var lm = LevelManager.Instance!;
        var undo = UndoManager.Instance;
        if (player.StackedPlayers.Count == 0)
        {
            PlayerUtility.PauseArrowSequence(player);
            if (undo is { HighlightUndoThisLevel: true }) undo.HighLightUndoButton(1f);
        }
        int arriving = player.StackedPlayers.Count + 1;
        bool levelFinished = lm.PlayersByKind.Count == lm.FinishedPlayersCount + arriving;
        var carried = player.StackedPlayers.Select(PlayerUtility.GetPlayer).ToList();

        if (HintMode || levelFinished)
        {
            Anims.CreateBookAnimation(player, levelFinished).AppendCallback(() =>
            {
                var controller = GameController.Instance;
                if (controller is not null && controller.EndLevel)
                {
                    controller.GameFinished();
                    return;
                }
                Anims.RemoveAllChildrenFromParent();
                tile.StandingPlayerType = PlayerType.None;
                player.GameObject.SetActive(false);
                TileUtility.CheckInterchange(player.Type, false, true);
                foreach (var c in carried)
                {
                    c.GameObject.SetActive(false);
                    TileUtility.CheckInterchange(c.Type, false, true);
                }
                if (lm.FinishedPlayer.Contains(player)) return;
                lm.FinishedPlayer.Add(player);
                lm.FinishedPlayersCount += arriving;
                EndPath(player);
                if (levelFinished)
                {
                    if (HintManager.Instance is { HintMode: true } hints)
                    {
                        if (tile.Transform.ChildCount > 2 && tile.Transform.GetChild(2).GameObject.GetComponent<Engine.Rendering.Renderer>() is { } mark)
                            mark.Enabled = false;
                        hints.HintMode = false;
                        GameController.SetTouchable(controller?.HintButton, true);
                        hints.StopAnimation();
                    }
                    controller?.SetMainPanelTouchable(false);
                    controller?.LevelDone(false);
                }
                else
                {
                    InputManager.ClickAllow = true;
                }
            });
            return;
        }

        if (undo is not null) undo.UndoOff = true;
        SetCollider(player, false);
        tile.StandingPlayerType = PlayerType.None;
        TileUtility.CheckInterchange(player.Type, false, true);
        foreach (var c in carried) TileUtility.CheckInterchange(c.Type, false, true);
        if (!lm.FinishedPlayer.Contains(player))
        {
            lm.FinishedPlayer.Add(player);
            lm.FinishedPlayersCount += arriving;
            EndPath(player);
        }
        InputManager.ClickAllow = true;
        Anims.CreateBookAnimation(player, false).AppendCallback(() =>
        {
            foreach (var c in carried) c.GameObject.SetActive(false);
            // The board is free again during the dissolve: the holder may be carrying another
            // piece's travel by now, so only this stack's own pieces are taken off it.
            ReleaseFromHolder(carried.Append(player));
            player.GameObject.SetActive(false);
            if (undo is not null) undo.UndoOff = false;
        });
    }
}
