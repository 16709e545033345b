/*
 * A move runs as a chain of tween callbacks. moveToGridPosition frees the start tile and starts
 * the travel, whose callback runs Arrive; that records the new position, then either passes the
 * piece to an element handler or calls EndMove. moveToStack brings the piece to the tile next to
 * the destination piece, hops it onto that stack and finishes through EndMove as well. Both
 * capture the start position before anything moves, because the piece's own grid position is
 * already overwritten when the path is cleared.
 */
using System.Numerics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.Game;

/// <summary>
/// Carries out a move to a free tile and a move onto another piece. A move is a chain of
/// animation-completion steps: it starts the travel, and its arrival hands over to the element of
/// the arrival tile or ends the move itself; until then the board stays locked.
/// </summary>
public class MovementManager : Component
{
    public static MovementManager? instance;

    protected override void Awake()
    {
        // The first component keeps the slot, so OnDestroy must compare before clearing: a later
        // duplicate going away leaves the registered one in place.
        instance ??= this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    static bool PowerSave => GameManagerScript.instance?.powerSaveModeOn ?? false;

    public void moveToGridPosition(Player player, Tile tile)
    {
        // Comes before the board is changed; the matching release is EndMove setting clickAllow.
        MoveGuard.Begin();
        if (InputManager.instance is { } input) input.movingPlayerType = player.type;
        var tap = TapAction.instance;
        if (tap is not null && tap.gameObject.activeInHierarchy)
        {
            tap.stopAnimation();
            GameObject.Destroy(tap.gameObject);
        }

        // Kept as a local because Arrive overwrites currentGridPosition, while EndMove still needs
        // the tile the move began on. A tile must exist at this position, or the next lines fail
        // on null.
        var startPosition = player.currentGridPosition;
        var startTile = TileUtility.getTileForGridPosition(startPosition)!;
        startTile.standingPlayerType = PlayerType.None;

        if (tile.tileElementType == ElementType.BrokenTile)
        {
            // Broken tiles notice pieces crossing their touch volume. With the volume of the
            // destination off, ending the move here does not count as such a crossing.
            var box = TileUtility.TouchCollider(tile);
            if (box is not null) box.enabled = false;
        }
        var anims = TweenAnimations.instance!;
        if (startTile.tileElementType == ElementType.GodTile) anims.deHighlightGodTile(startTile, true);

        // The closing level spells its words on the tiles before the jumping tiles and the portal.
        if (GameManagerScript.instance is { endLevel: true })
        {
            if (tile.tileElementType == ElementType.JumpingTile) anims.endLevelAnimation(tile.colorIndex, tile.transform.GetSiblingIndex());
            else if (tile.tileElementType == ElementType.EndPortal) anims.endLevelAnimation(2, tile.transform.GetSiblingIndex());
        }

        var travel = anims.CreateMovementTween(player, tile, false);
        travel.AppendCallback(() => Arrive(player, tile, startTile, startPosition));
    }

    /// <summary>
    /// Runs as the travel's callback. The position is updated before the switch, so an element
    /// handler already finds the piece, and whatever it carries, registered on the arrival tile. A
    /// tile whose elementState is off acts as plain floor and the move simply ends.
    /// </summary>
    void Arrive(Player player, Tile tile, Tile startTile, Vector2 startPosition)
    {
        var anims = TweenAnimations.instance!;
        anims.RemoveAllChildrenFromParent();
        PlayerUtility.updatePlayerGridPosition(player, tile);
        var elements = ElementManager.instance;
        // Stays false when no handler takes the move over, and EndMove is then called below. A
        // case that sets it leaves the ending to its handler; setting it without one that ends the
        // move would keep the board locked.
        bool handled = false;
        if (tile.elementState && elements is not null)
        {
            switch (tile.tileElementType)
            {
                case ElementType.Flip:
                    // A stack turned over swings its owner's collider through the neighbouring
                    // tiles; with the path's touch volumes still on, a trigger just crossed would
                    // be crossed again. The path ends first, as it does for a lone piece's flip.
                    PathManager.clearBoxColliderTrigger(player, startPosition);
                    elements.flip(player, tile);
                    handled = true;
                    break;
                case ElementType.JumpingTile: elements.jump(player, tile); handled = true; break;
                case ElementType.PillarTile:
                    // Turned back, the piece drops onto the tile before the pillar again: that is
                    // not a second crossing of it.
                    PathManager.clearBoxColliderTrigger(player, startPosition);
                    // Receives the start tile, unlike the other handlers, since that is where the
                    // piece is turned back to.
                    elements.pillar(player, startTile);
                    handled = true;
                    break;
                case ElementType.SwapTile: elements.swap(player, tile); handled = true; break;
                // The guard lets in only the two piece types named by the tile. Any other piece
                // matches no case, so handled stays false and the move ends as on plain floor.
                case ElementType.InterchangeTile when player.type == tile.interchangePortalType1 || player.type == tile.interchangePortalType2:
                    elements.interchange(player, tile); handled = true; break;
                case ElementType.EndPortal: elements.endPortal(player, tile); handled = true; break;
                // Only lights the tile up and leaves handled false, so the move still ends through
                // EndMove.
                case ElementType.GodTile: anims.highlightGodTile(tile, false); break;
            }
        }
        if (!handled) EndMove(player, startPosition);
        UpdateSwapHighlights(startTile);
    }

    /// <summary>The last step of a move: the path's touch volumes go off and the board takes input again.</summary>
    public static void EndMove(Player player, Vector2 startPosition)
    {
        PathManager.clearBoxColliderTrigger(player, startPosition);
        InputManager.clickAllow = true;
    }

    /// <summary>
    /// Acts only when the piece left a swap tile. If the paired tile is occupied, the tile just
    /// left is highlighted; if both are now empty, the partner's highlight stops.
    /// </summary>
    static void UpdateSwapHighlights(Tile startTile)
    {
        if (startTile.tileElementType != ElementType.SwapTile) return;
        var anims = TweenAnimations.instance!;
        var partner = TileUtility.getTileForGridPosition(startTile.swapPairGridPosition);
        if (partner is null) return;
        if (partner.standingPlayerType != PlayerType.None) anims.startHighlight(startTile, true, true);
        else anims.stopHighlight(partner, true, true);
    }

    public void moveToStack(Player sourcePlayer, Player destinationPlayer)
    {
        MoveGuard.Begin();
        if (InputManager.instance is { } input) input.movingPlayerType = sourcePlayer.type;
        if (UndoManager.instance is { highlightUndoThisLevel: true } undo && sourcePlayer.type == PlayerType.Vertical)
            undo.highLightUndoButton(1f);
        PlayerUtility.pauseArrowSeq(sourcePlayer);
        PlayerUtility.pauseArrowSeq(destinationPlayer);

        var startPosition = sourcePlayer.currentGridPosition;
        var destinationPosition = destinationPlayer.currentGridPosition;
        // Steps back from the destination by the difference between the two positions. With a
        // difference of (0, 1), a piece going from (1, 1) to (1, 4) approaches over (1, 3); from
        // (1, 3) the approach tile is the start tile itself and no travel is needed.
        var approachPosition = destinationPosition - TileUtility.getDifference(startPosition, destinationPosition);
        var approach = TileUtility.getTileForGridPosition(approachPosition)!;
        var anims = TweenAnimations.instance!;

        if (approach.tileElementType == ElementType.BrokenTile) ElementManager.instance?.broke(approach);
        else if (approach.tileElementType == ElementType.GodTile) anims.deHighlightGodTile(approach, true);

        var startTile = TileUtility.getTileForGridPosition(startPosition)!;
        startTile.standingPlayerType = PlayerType.None;
        // A separate list, owner first and then its carried pieces in order. It has to be filled
        // before stackedPlayers is cleared below, since the hop and the final stacking both read
        // it.
        var moving = new List<PlayerType> { sourcePlayer.type };
        moving.AddRange(sourcePlayer.stackedPlayers);
        PlayerUtility.UpdatePlayerColliderSize(sourcePlayer);

        void Hop()
        {
            var hop = anims.CreateStackTween(moving, destinationPlayer);
            var glow = PowerSave ? null : sourcePlayer.buttomGlowPlane?.GetComponent<Renderer>()?.material;
            if (glow is not null) hop.Join(glow.FadeTo(0f, 0.3f));
            hop.AppendCallback(() =>
            {
                if (!PowerSave) sourcePlayer.buttomGlowPlane?.SetActive(false);
                var destinationTile = TileUtility.getTileForGridPosition(destinationPlayer.currentGridPosition);
                if (destinationTile is not null && destinationTile.transform.childCount > 2)
                {
                    var r = destinationTile.transform.GetChild(2).gameObject.GetComponent<Renderer>();
                    if (r is not null) r.enabled = false;
                }
                // Joins the stacks only while the move is still open. EndMove unlocks input, so
                // once clickAllow is true the pieces are not appended to the destination a second
                // time.
                if (!InputManager.clickAllow)
                {
                    PlayerUtility.stack(destinationPlayer, moving);
                    EndMove(sourcePlayer, startPosition);
                }
                TileUtility.desselectTail();
                UpdateSwapHighlights(startTile);
            });
        }

        if (approach != startTile)
        {
            var travel = anims.CreateMovementTween(sourcePlayer, approach, true);
            travel.AppendCallback(() =>
            {
                // Cleared only on arrival, so the source still owns its carried pieces during the
                // travel; afterwards they belong to the destination's stack.
                sourcePlayer.stackedPlayers.Clear();
                anims.RemoveAllChildrenFromParent();
                SoundHooks.playStackSound?.Invoke();
                Hop();
            });
        }
        else
        {
            sourcePlayer.stackedPlayers.Clear();
            SoundHooks.playStackSound?.Invoke();
            Hop();
        }
    }
}
