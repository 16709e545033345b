/*
 * Reads a single touch each frame and turns it into calls on the path, movement, undo, hint and
 * animation code. Update notes at the start of a touch what lies under the finger, acts on a hold
 * while it lasts, and passes a release to click() if the hold has not already acted on a piece.
 * Outside hint mode both routes end in Select, Deselect, MoveTo and StackOnto; in hint mode a
 * release goes to HintClick. The selection is kept as a type and looked up in LevelManager when
 * needed. Starting a move sets clickAllow to false, and the code that ends the move must set it
 * true again, or Update stays idle.
 */
using System.Numerics;
using Fourfold.Engine.Input;
using Fourfold.Engine.Physics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;

namespace Fourfold.Game;

/// <summary>
/// Turns the single finger on the board into the game's actions: select, deselect, move, stack,
/// follow a hint step, and peek under the pieces. <see cref="clickAllow"/> locks the whole board
/// while anything on it moves.
/// </summary>
public class InputManager : Component
{
    public PlayerType selectedPlayerType = PlayerType.None;
    public PlayerType movingPlayerType = PlayerType.None;
    public static InputManager? instance;

    /// <summary>
    /// Static, so the lock belongs to the whole game rather than to one component and can be set
    /// without an instance.
    /// </summary>
    static bool _clickAllow = true;

    /// <summary>Whether board input is accepted. Setting it true also clears the glitch and, in hint mode, shows the next hint step.</summary>
    public static bool clickAllow
    {
        get => _clickAllow;
        set
        {
            // The side effects run on each assignment of true, even if the board was already
            // unlocked. They also run before the field changes, so code called from here still
            // reads the old value.
            if (value)
            {
                GameManagerScript.instance?.resetGlitchTimer();
                if ((HintManager.instance?.hintMode ?? false)) HintManager.instance?.setNewStep();
            }
            _clickAllow = value;
        }
    }

    /// <summary>
    /// True from the start of a touch on the board until its release; both hold actions require it.
    /// </summary>
    public bool newTouch;
    /// <summary>
    /// True while the pieces are hidden by a long press; it keeps the peek from starting twice and
    /// tells the release to bring them back.
    /// </summary>
    public bool logPressed;
    public float touchTime;
    /// <summary>
    /// Set once a hold has acted on a piece, so that the hold does not repeat each frame and the
    /// release does not click as well.
    /// </summary>
    public bool playerSelect;
    /// <summary>
    /// The piece under the finger when the touch began; it is not updated if the finger slides
    /// elsewhere.
    /// </summary>
    public Player? panPlayer;
    /// <summary>
    /// A free tile on the selected piece's path under the finger at the start. It only holds back
    /// the peek, so a slow press on a destination still moves on release.
    /// </summary>
    public Tile? PanTile;
    public Sequence? playerSeq;

    // The current touch began on a button or another widget: it belongs to the interface, and the
    // board neither selects, moves, holds nor peeks for it.
    bool touchOnInterface;

    /// <summary>How far a touch's ray reaches into the scene.</summary>
    public const float RayLength = 100f;

    protected override void Awake()
    {
        // The first instance to wake keeps the role, and OnDestroy clears the reference only for
        // that one.
        instance ??= this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    static GameManagerScript? Controller => GameManagerScript.instance;

    /// <summary>
    /// Null when nothing is selected, when there is no level, or when the level does not know the
    /// type, so callers need a single null check.
    /// </summary>
    Player? Selected =>
        selectedPlayerType != PlayerType.None && LevelManager.instance is { } lm && lm.playersDict.TryGetValue(selectedPlayerType, out var p) ? p : null;

    protected override void Update()
    {
        var input = world.input;
        // While the board is locked, no phase of a touch is seen here, including its end. A second
        // finger also suspends handling until one touch remains.
        if (!clickAllow || input.touchCount != 1 || (Controller?.moreScreenShown ?? false)) return;
        var touch = input.GetTouch(0);
        float now = world.time.time;

        if (touch.phase == TouchPhase.Began)
        {
            // A finger lifted while the board was locked (a hold that stacked, say) left its
            // touch's state behind; a new touch has not acted yet, whatever the last one did.
            playerSelect = false;
            PanTile = null;
            touchOnInterface = IsOverInterface(touch.position);
            if (touchOnInterface) return;
            newTouch = true;
            touchTime = now;
            panPlayer = null;
            // In hint mode panPlayer and PanTile both stay null, so a hold can only peek and never
            // selects or stacks.
            if (!Cast(touch.position, out var hit) || (HintManager.instance?.hintMode ?? false)) return;
            if (hit.transform.gameObject.CompareTag("gameplayer"))
                panPlayer = hit.transform.gameObject.GetComponent<Player>();
            else if (hit.transform.gameObject.CompareTag("tile"))
            {
                // The touch volume sits on a child object, so the Tile component is looked up on
                // its parent.
                var tile = hit.transform.parent?.gameObject.GetComponent<Tile>();
                var s = Selected;
                if (tile is not null && s is not null && tile.standingPlayerType == PlayerType.None && PathManager.IsPositionPresentInPath(s, tile.gridPosition))
                    PanTile = tile;
            }
        }
        else if (touch.phase == TouchPhase.Stationary || (touch.phase == TouchPhase.Moved && !(HintManager.instance?.hintMode ?? false)))
        {
            if (touchOnInterface) return;
            // A piece needs more than 0.1 s: pressed at 5.00, it is left alone at 5.08 and acted
            // on at 5.12. A shorter press is left to click().
            if (newTouch && panPlayer is not null && !playerSelect && now - touchTime > 0.1f)
            {
                // Set before the call, because stacking locks the board and later frames of this
                // touch may not get here.
                playerSelect = true;
                HoldOnPiece(panPlayer);
                return;
            }
            // The peek needs a resting finger, more than 0.2 s, and neither a piece nor a
            // reachable tile under the touch's start.
            if (touch.phase == TouchPhase.Stationary && panPlayer is null && PanTile is null && newTouch && now - touchTime > 0.2f && !logPressed)
            {
                var s = Selected;
                // The selection is dropped before the pieces are hidden, so no path or marker
                // stays active during the peek.
                if (s is not null) { ClearGlitch(); Deselect(s, true); }
                playerSeq = TweenAnimations.instance?.hidePlayers();
                Controller?.SetMainPanelTouchable(false);
                logPressed = true;
            }
        }
        else if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            if (logPressed)
            {
                // A short peek can end while the hiding is still playing; it is stopped so that it
                // does not work against the showing that follows.
                if (playerSeq is { } seq && seq.IsPlaying()) seq.Kill();
                ClearGlitch();
                playerSeq = TweenAnimations.instance?.showPlayers();
                logPressed = false;
                Controller?.SetMainPanelTouchable(true);
            }
            touchTime = 0f;
            newTouch = false;
            if (!playerSelect && !touchOnInterface) click();
            touchOnInterface = false;
            playerSelect = false;
            panPlayer = null;
            PanTile = null;
        }
    }

    /// <summary>Whether a screen point lands on a widget that takes touches (a button over the board, say).</summary>
    bool IsOverInterface(Vector2 screenPoint) => EventSystem.Of(world).IsPointerOverUI(screenPoint);

    /// <summary>
    /// Holding the selected piece drops it, holding one on the selected piece's path stacks onto
    /// it, and holding any other piece switches the selection.
    /// </summary>
    void HoldOnPiece(Player pan)
    {
        var s = Selected;
        if (s is not null && s == pan)
        {
            ClearGlitch();
            Deselect(s, true);
            return;
        }
        if (s is not null && PathManager.IsPositionPresentInPath(s, pan.currentGridPosition))
        {
            StackOnto(s, pan);
            return;
        }
        // Must come before Select: Deselect resets selectedPlayerType and would otherwise wipe out
        // the new choice.
        if (s is not null) Deselect(s, false);
        ClearGlitch();
        Select(pan);
    }

    /// <summary>
    /// What a touch point hits. A piece under the finger answers before the tiles' touch volumes,
    /// which reach up above a standing piece (so that a piece hopping onto a stack is noticed) and
    /// would otherwise hide it.
    /// </summary>
    public bool Cast(Vector2 screenPoint, out RaycastHit hit)
    {
        hit = default;
        var cam = Camera.main;
        // Without a main camera nothing is hit, and the caller gets a default hit that it must not
        // read.
        if (cam is null) return false;
        var ray = cam.ScreenPointToRay(screenPoint);
        if (world.Physics.Raycast(ray, out hit, "gameplayer", RayLength)) return true;
        return world.Physics.Raycast(ray, out hit, RayLength);
    }

    /// <summary>The handling of a released touch.</summary>
    public void click()
    {
        var input = world.input;
        if (!input.pointerReleased || logPressed || (Controller?.moreScreenShown ?? false)) return;
        // GetTouch(0) below needs a touch that is still listed in the frame of the release.
        if (input.touchCount == 0) return;
        // A finger lifted over a widget is the widget's, wherever it went down.
        if (IsOverInterface(input.GetTouch(0).position)) return;
        if (!Cast(input.GetTouch(0).position, out var hit)) return;
        var obj = hit.transform.gameObject;

        if ((HintManager.instance?.hintMode ?? false))
        {
            HintClick(obj);
            return;
        }

        if (obj.CompareTag("tile"))
        {
            var tile = hit.transform.parent?.gameObject.GetComponent<Tile>();
            var s = Selected;
            // A tap on an occupied tile's own volume changes nothing and keeps the selection;
            // pieces are handled through their own colliders.
            if (tile is null || s is null || tile.standingPlayerType != PlayerType.None) return;
            if (PathManager.IsPositionPresentInPath(s, tile.gridPosition)) MoveTo(s, tile);
            else { ClearGlitch(); Deselect(s, true); }
        }
        else if (obj.CompareTag("gameplayer"))
        {
            var p = obj.GetComponent<Player>();
            if (p is null) return;
            var s = Selected;
            if (s is null) { ClearGlitch(); Select(p); }
            else if (s != p && PathManager.IsPositionPresentInPath(s, p.currentGridPosition)) StackOnto(s, p);
            else if (s != p)
            {
                ClearGlitch();
                Deselect(s, false);
                Select(p);
                // Deselect was told to leave the marker, so it is removed here once the new piece
                // is selected.
                TileUtility.desselectTail();
            }
            else { ClearGlitch(); Deselect(s, true); }
        }
        else if (obj.CompareTag("DeSelect"))
        {
            clearPath();
        }
    }

    void HintClick(GameObject obj)
    {
        var hints = HintManager.instance;
        var step = hints?.currentHintMove;
        // A usable step has two cells, start then destination: {1,2},{1,3} means the piece on
        // (1,2) goes to (1,3).
        if (hints is null || step is null || step.Length < 2) return;
        var from = new Vector2(step[0][0], step[0][1]);
        var to = new Vector2(step[1][0], step[1][1]);
        var hinted = PieceOn(from);
        if (obj.CompareTag("tile"))
        {
            hints.stopAnimation();
            ClearGlitch();
            var tile = obj.transform.parent?.gameObject.GetComponent<Tile>();
            // Only the free destination tile of the step carries out the hint; a tap on any other
            // tile leaves hint mode.
            if (tile is not null && hinted is not null && tile.gridPosition == to && tile.standingPlayerType == PlayerType.None)
            {
                UndoManager.instance?.addNewMove(new Move { startGridPosition = hinted.currentGridPosition, endGridPosition = tile.gridPosition });
                // Locked before the movement starts, so an unlock made by the move itself is not
                // overwritten. In hint mode that unlock also brings up the next step.
                clickAllow = false;
                TweenAnimations.instance?.tileDeselect();
                MovementManager.instance?.moveToGridPosition(hinted, tile);
                PathManager.clearPlayerPath(hinted);
                return;
            }
            LeaveHintMode();
        }
        else if (obj.CompareTag("gameplayer"))
        {
            var p = obj.GetComponent<Player>();
            // Tapping the piece to be moved is ignored, and the hint keeps showing. Any other
            // piece not on the destination ends hint mode.
            if (p is null || p.currentGridPosition == from) return;
            hints.stopAnimation();
            ClearGlitch();
            if (hinted is not null && p.currentGridPosition == to)
            {
                UndoManager.instance?.addNewMove(new Move
                {
                    startGridPosition = hinted.currentGridPosition,
                    endGridPosition = p.currentGridPosition,
                    stackCount = hinted.stackedPlayers.Count + 1,
                });
                clickAllow = false;
                TweenAnimations.instance?.tileDeselect();
                MovementManager.instance?.moveToStack(hinted, p);
                PathManager.clearPlayerPath(hinted);
                return;
            }
            LeaveHintMode();
        }
    }

    /// <summary>
    /// Returns the owner of the stack on the cell, not the pieces it carries. A loaded level is
    /// required once the tile reports a piece.
    /// </summary>
    static Player? PieceOn(Vector2 cell)
    {
        var tile = TileUtility.getTileForGridPosition(cell);
        if (tile is null || tile.standingPlayerType == PlayerType.None) return null;
        return LevelManager.instance!.playersDict.TryGetValue(tile.standingPlayerType, out var p) ? p : null;
    }

    internal static void LeaveHintMode()
    {
        HintManager.instance?.clearHintMode();
        var gm = Controller;
        // Without a controller there are no buttons to restore, but the hint state above has
        // already been cleared.
        if (gm is null) return;
        GameManagerScript.SetTouchable(gm.hintButton, true);
        GameManagerScript.FadeGroup(gm.hintButton, 1f, 0.5f);
        GameManagerScript.SetInteractable(gm.undoButton, true);
        GameManagerScript.FadeGroup(gm.undoButton, 1f, 0.2f);
    }

    /// <summary>Drops the selection, if any.</summary>
    public void clearPath()
    {
        var s = Selected;
        if (s is null) return;
        ClearGlitch();
        // The piece is already held in s, so clearing the type first does not lose it for the
        // Deselect call.
        selectedPlayerType = PlayerType.None;
        Deselect(s, true);
    }

    static void ClearGlitch() => Controller?.resetGlitchTimer();

    /// <summary>
    /// Expects any earlier selection to have been dropped, since it only overwrites the type and
    /// does not clear the old piece's path.
    /// </summary>
    void Select(Player p)
    {
        selectedPlayerType = p.type;
        PathManager.FindTraversePath(p);
        TweenAnimations.instance?.selectedAnimation(p);
    }

    /// <summary>
    /// Pass false for hideMarker when another selection follows at once; the path and its touch
    /// volumes are cleared either way.
    /// </summary>
    void Deselect(Player s, bool hideMarker)
    {
        TweenAnimations.instance?.deSelectAnimation(s);
        PathManager.clearPlayerPath(s);
        PathManager.clearBoxColliderTrigger(s, s.currentGridPosition);
        selectedPlayerType = PlayerType.None;
        if (hideMarker) TileUtility.desselectTail();
    }

    /// <summary>
    /// Callers have checked that the tile is free and on the path. The path's touch volumes are not
    /// turned off here, as Deselect would do; that happens when the move ends.
    /// </summary>
    void MoveTo(Player s, Tile t)
    {
        TileUtility.selectTile(t);
        // The start cell is read before the movement begins, while currentGridPosition still names
        // the cell being left.
        UndoManager.instance?.addNewMove(new Move { startGridPosition = s.currentGridPosition, endGridPosition = t.gridPosition });
        clickAllow = false;
        MovementManager.instance?.moveToGridPosition(s, t);
        PathManager.clearPlayerPath(s);
        selectedPlayerType = PlayerType.None;
    }

    void StackOnto(Player s, Player p)
    {
        var under = TileUtility.getTileForGridPosition(p.currentGridPosition);
        if (under is not null) TileUtility.selectTile(under);
        ClearGlitch();
        PathManager.clearPlayerPath(s);
        // The count covers the moving piece and all it carries: a piece carrying two gives 3.
        UndoManager.instance?.addNewMove(new Move
        {
            startGridPosition = s.currentGridPosition,
            endGridPosition = p.currentGridPosition,
            stackCount = s.stackedPlayers.Count + 1,
        });
        clickAllow = false;
        MovementManager.instance?.moveToStack(s, p);
        selectedPlayerType = PlayerType.None;
    }
}
