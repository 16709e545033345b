/*
 * Runs the two kinds of move from start tile to unlock, sharing the board's state with the other
 * managers through their static instances. Both entry points first arm MoveGuard, vacate the start
 * tile and then queue tweens whose callbacks do the rest, so they return long before the move is
 * over. A move to a tile continues in Arrive, which picks the element's handler; a move onto a
 * piece travels to the tile before it, if needed, and then hops. EndMove clears the path and
 * unlocks the board, unless an element handler has taken the move over.
 */
using System.Numerics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Game.Presentation;
using Fourfold.Game.Screens;

namespace Fourfold.Game.Board;

/// <summary>
/// Carries out a move to a free tile and a move onto another piece. A move is a chain of
/// animation-completion steps: it starts the travel, and its arrival hands over to the element of
/// the arrival tile or ends the move itself; until then the board stays locked.
/// </summary>
public class MovementManager : Component
{
    public static MovementManager? Instance;

    protected override void Awake()
    {
        // The first instance to wake keeps the slot; a later one doesn't replace it.
        Instance ??= this;
    }

    protected override void OnDestroy()
    {
        // Only the instance holding the slot empties it, so destroying a duplicate leaves the
        // active one reachable.
        if (Instance == this) Instance = null;
    }

    static bool PowerSave => GameController.Instance?.PowerSaveModeOn ?? false;

    public void MoveToGridPosition(Player player, Tile tile)
    {
        // Must come before any tween is made: the guard records a tween mark here, and on a
        // failure it kills only what was made after that mark.
        MoveGuard.Begin();
        if (InputManager.Instance is { } input) input.MovingPlayerType = player.Type;
        var tap = TapAction.Instance;
        if (tap is not null && tap.GameObject.ActiveInHierarchy)
        {
            tap.StopAnimation();
            GameObject.Destroy(tap.GameObject);
        }

        // Kept in a local because Arrive updates the piece's position, yet the cleanup and the god
        // tile check in ClearBoxColliderTrigger still need where the move began.
        var startPosition = player.CurrentGridPosition;
        var startTile = TileUtility.GetTileForGridPosition(startPosition)!;
        startTile.StandingPlayerType = PlayerType.None;

        if (tile.TileElementType == ElementType.BrokenTile)
        {
            // Touch volumes are how a broken tile notices a crossing. Switching this one off keeps
            // a piece that ends its move here from counting as one that crossed it.
            var box = TileUtility.TouchCollider(tile);
            if (box is not null) box.Enabled = false;
        }
        var anims = TweenAnimations.Instance!;
        if (startTile.TileElementType == ElementType.GodTile) anims.DeHighlightGodTile(startTile, true);

        // The closing level spells its words on the tiles before the jumping tiles and the portal.
        if (GameController.Instance is { EndLevel: true })
        {
            if (tile.TileElementType == ElementType.JumpingTile) anims.EndLevelAnimation(tile.ColorIndex, tile.Transform.GetSiblingIndex());
            else if (tile.TileElementType == ElementType.EndPortal) anims.EndLevelAnimation(2, tile.Transform.GetSiblingIndex());
        }

        var travel = anims.CreateMovementTween(player, tile, false);
        // Runs once the travel has played. Until then the start tile is already marked empty, but
        // the piece has not been recorded on its new tile.
        travel.AppendCallback(() => Arrive(player, tile, startTile, startPosition));
    }

    void Arrive(Player player, Tile tile, Tile startTile, Vector2 startPosition)
    {
        var anims = TweenAnimations.Instance!;
        anims.RemoveAllChildrenFromParent();
        PlayerUtility.UpdatePlayerGridPosition(player, tile);
        var elements = ElementManager.Instance;
        // Stays false for a switched-off element, a plain tile, a god tile (only highlighted) or
        // an interchange tile whose two types don't include this piece; the move then ends below.
        // When it is true, the element's handler is left to finish the move.
        bool handled = false;
        if (tile.ElementState && elements is not null)
        {
            switch (tile.TileElementType)
            {
                case ElementType.Flip:
                    // A stack turned over swings its owner's collider through the neighbouring
                    // tiles; with the path's touch volumes still on, a trigger just crossed would
                    // be crossed again. The path ends first, as it does for a lone piece's flip.
                    PathManager.ClearBoxColliderTrigger(player, startPosition);
                    elements.Flip(player, tile);
                    handled = true;
                    break;
                case ElementType.JumpingTile: elements.Jump(player, tile); handled = true; break;
                case ElementType.PillarTile:
                    // Turned back, the piece drops onto the tile before the pillar again: that is
                    // not a second crossing of it.
                    PathManager.ClearBoxColliderTrigger(player, startPosition);
                    elements.Pillar(player, startTile);
                    handled = true;
                    break;
                case ElementType.SwapTile: elements.Swap(player, tile); handled = true; break;
                case ElementType.InterchangeTile when player.Type == tile.InterchangePortalType1 || player.Type == tile.InterchangePortalType2:
                    elements.Interchange(player, tile); handled = true; break;
                case ElementType.EndPortal: elements.EndPortal(player, tile); handled = true; break;
                case ElementType.GodTile: anims.HighlightGodTile(tile, false); break;
            }
        }
        if (!handled) EndMove(player, startPosition);
        UpdateSwapHighlights(startTile);
    }

    /// <summary>The last step of a move: the path's touch volumes go off and the board takes input again.</summary>
    public static void EndMove(Player player, Vector2 startPosition)
    {
        // Clearing comes before unlocking because MoveGuard reacts to failures only while the move
        // is open. If the board were unlocked first, an exception while clearing could go
        // unnoticed. A second clearing, after a flip or pillar has already emptied the path, finds
        // an empty list.
        PathManager.ClearBoxColliderTrigger(player, startPosition);
        InputManager.ClickAllow = true;
    }

    /// <summary>
    /// Concerns only moves that leave a swap tile. If its partner is occupied, the tile just left
    /// is highlighted; if the partner is empty too, the partner's highlight stops.
    /// </summary>
    static void UpdateSwapHighlights(Tile startTile)
    {
        if (startTile.TileElementType != ElementType.SwapTile) return;
        var anims = TweenAnimations.Instance!;
        var partner = TileUtility.GetTileForGridPosition(startTile.SwapPairGridPosition);
        if (partner is null) return;
        if (partner.StandingPlayerType != PlayerType.None) anims.StartHighlight(startTile, true, true);
        else anims.StopHighlight(partner, true, true);
    }

    public void MoveToStack(Player sourcePlayer, Player destinationPlayer)
    {
        MoveGuard.Begin();
        if (InputManager.Instance is { } input) input.MovingPlayerType = sourcePlayer.Type;
        if (UndoManager.Instance is { HighlightUndoThisLevel: true } undo && sourcePlayer.Type == PlayerType.Vertical)
            undo.HighLightUndoButton(1f);
        PlayerUtility.PauseArrowSequence(sourcePlayer);
        PlayerUtility.PauseArrowSequence(destinationPlayer);

        var startPosition = sourcePlayer.CurrentGridPosition;
        var destinationPosition = destinationPlayer.CurrentGridPosition;
        // The tile one step short of the destination. If GetDifference gives (0, 1) for a move
        // from (2, 0) to (2, 3), the approach is (2, 2). From (2, 2) it is the start tile itself,
        // and the travel leg is skipped.
        var approachPosition = destinationPosition - TileUtility.GetDifference(startPosition, destinationPosition);
        var approach = TileUtility.GetTileForGridPosition(approachPosition)!;
        var anims = TweenAnimations.Instance!;

        // The piece passes over the approach tile without ending there, so a broken tile is broken
        // by a direct call, unlike in MoveToGridPosition, where the destination's touch volume is
        // switched off.
        if (approach.TileElementType == ElementType.BrokenTile) ElementManager.Instance?.Broke(approach);
        else if (approach.TileElementType == ElementType.GodTile) anims.DeHighlightGodTile(approach, true);

        var startTile = TileUtility.GetTileForGridPosition(startPosition)!;
        startTile.StandingPlayerType = PlayerType.None;
        // A separate copy, mover first and then its stack, because StackedPlayers is cleared
        // before Hop uses the list.
        var moving = new List<PlayerType> { sourcePlayer.Type };
        moving.AddRange(sourcePlayer.StackedPlayers);
        PlayerUtility.UpdatePlayerColliderSize(sourcePlayer);

        void Hop()
        {
            var hop = anims.CreateStackTween(moving, destinationPlayer);
            var glow = PowerSave ? null : sourcePlayer.BottomGlowPlane?.GetComponent<Renderer>()?.Material;
            if (glow is not null) hop.Join(glow.FadeTo(0f, 0.3f));
            hop.AppendCallback(() =>
            {
                if (!PowerSave) sourcePlayer.BottomGlowPlane?.SetActive(false);
                var destinationTile = TileUtility.GetTileForGridPosition(destinationPlayer.CurrentGridPosition);
                // Index 2 is the third child, so at least three must exist before it is fetched.
                if (destinationTile is not null && destinationTile.Transform.ChildCount > 2)
                {
                    var r = destinationTile.Transform.GetChild(2).GameObject.GetComponent<Renderer>();
                    if (r is not null) r.Enabled = false;
                }
                // Stacking and unlocking happen only while the board is still locked. If it has
                // been unlocked meanwhile, both are skipped, but the deselection and the swap
                // highlights still run.
                if (!InputManager.ClickAllow)
                {
                    PlayerUtility.Stack(destinationPlayer, moving);
                    EndMove(sourcePlayer, startPosition);
                }
                TileUtility.DeselectTile();
                UpdateSwapHighlights(startTile);
            });
        }

        if (approach != startTile)
        {
            var travel = anims.CreateMovementTween(sourcePlayer, approach, true);
            // The stack is cleared only on arrival, so the piece still lists its stacked pieces
            // throughout the travel leg.
            travel.AppendCallback(() =>
            {
                sourcePlayer.StackedPlayers.Clear();
                anims.RemoveAllChildrenFromParent();
                SoundHooks.PlayStackSound?.Invoke();
                Hop();
            });
        }
        else
        {
            sourcePlayer.StackedPlayers.Clear();
            SoundHooks.PlayStackSound?.Invoke();
            Hop();
        }
    }
}
