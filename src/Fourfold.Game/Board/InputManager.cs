/*
 * Reads the touch once per frame in Update and turns its phases into board actions. Began notes
 * what lies under the finger, a hold acts on a piece or hides the pieces, and a release goes to
 * Click, which casts again and picks the action. In hint mode Click hands over to HintClick, which
 * accepts just the move on show. Moves and stacks record their undo entry, set ClickAllow to false
 * and then start MovementManager. This class never sets ClickAllow back to true; whatever does so
 * also brings up the next hint step.
 */
using System.Numerics;
using Fourfold.Engine.Input;
using Fourfold.Engine.Physics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;
using Fourfold.Game.Presentation;
using Fourfold.Game.Screens;

namespace Fourfold.Game.Board;

/// <summary>
/// Turns the single finger on the board into the game's actions: select, deselect, move, stack,
/// follow a hint step, and peek under the pieces. <see cref="ClickAllow"/> locks the whole board
/// while anything on it moves.
/// </summary>
public class InputManager : Component
{
    /// <summary>
    /// Kind of the selected piece, None when nothing is selected. Selected turns it into the piece
    /// through PlayersByKind.
    /// </summary>
    public PlayerType SelectedPlayerType = PlayerType.None;
    public PlayerType MovingPlayerType = PlayerType.None;
    public static InputManager? Instance;

    static bool clickAllow = true;

    /// <summary>Whether board input is accepted. Setting it true also clears the glitch and, in hint mode, shows the next hint step.</summary>
    public static bool ClickAllow
    {
        get => clickAllow;
        // Assigning true has effects even when the board is already open: in hint mode every such
        // assignment advances HintIndex. After StartHint the first unlock shows step 0 and leaves
        // the index at 1, the next shows step 1. SetNewStep runs before the flag changes, so it
        // still sees the old value.
        set
        {
            if (value)
            {
                GameController.Instance?.ResetGlitchTimer();
                if ((HintManager.Instance?.HintMode ?? false)) HintManager.Instance?.SetNewStep();
            }
            clickAllow = value;
        }
    }

    /// <summary>
    /// Set when a touch begins on the board and cleared at its release; both holds require it and
    /// measure their time from TouchTime.
    /// </summary>
    public bool NewTouch;
    /// <summary>
    /// The pieces are hidden by a long hold. It keeps the hiding from starting again on later
    /// frames, and tells the release to show them.
    /// </summary>
    public bool LogPressed;
    public float TouchTime;
    /// <summary>
    /// A hold has already acted on a piece during this touch, so its release must not count as a
    /// click too.
    /// </summary>
    public bool PlayerSelect;
    public Player? PanPlayer;
    /// <summary>
    /// Free tile within the selected piece's path where the touch began. It only keeps a slow press
    /// on a reachable tile from hiding the pieces and dropping the selection.
    /// </summary>
    public Tile? PanTile;
    public Sequence? PlayerSequence;

    // The current touch began on a button or another widget: it belongs to the interface, and the
    // board neither selects, moves, holds nor peeks for it.
    bool touchOnInterface;

    /// <summary>How far a touch's ray reaches into the scene.</summary>
    public const float RayLength = 100f;

    /// <summary>
    /// The first instance keeps the static reference; a later one leaves it alone, and OnDestroy
    /// clears it only for its owner.
    /// </summary>
    protected override void Awake()
    {
        Instance ??= this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    static GameController? Controller => GameController.Instance;

    /// <summary>
    /// Looked up afresh on each read, so it turns null as soon as SelectedPlayerType is None or the
    /// level has no piece of that kind.
    /// </summary>
    Player? Selected =>
        SelectedPlayerType != PlayerType.None && LevelManager.Instance is { } lm && lm.PlayersByKind.TryGetValue(SelectedPlayerType, out var p) ? p : null;

    protected override void Update()
    {
        var input = World.Input;
        // Phases that pass while the board is locked, or while a second finger is down, are
        // skipped and not replayed later.
        if (!ClickAllow || input.TouchCount != 1 || (Controller?.MoreScreenShown ?? false)) return;
        var touch = input.GetTouch(0);
        float now = World.Time.Elapsed;

        if (touch.Phase == TouchPhase.Began)
        {
            // A finger lifted while the board was locked (a hold that stacked, say) left its
            // touch's state behind; a new touch has not acted yet, whatever the last one did.
            PlayerSelect = false;
            PanTile = null;
            touchOnInterface = IsOverInterface(touch.Position);
            if (touchOnInterface) return;
            NewTouch = true;
            TouchTime = now;
            PanPlayer = null;
            // In hint mode PanPlayer and PanTile stay null, so a hold cannot select a piece, but
            // it can still hide the pieces.
            if (!Cast(touch.Position, out var hit) || (HintManager.Instance?.HintMode ?? false)) return;
            if (hit.Transform.GameObject.CompareTag("gameplayer"))
                PanPlayer = hit.Transform.GameObject.GetComponent<Player>();
            else if (hit.Transform.GameObject.CompareTag("tile"))
            {
                // A tile's collider sits on a child of the Tile object, hence the parent; a
                // piece's collider is on the Player object itself.
                var tile = hit.Transform.Parent?.GameObject.GetComponent<Tile>();
                var s = Selected;
                if (tile is not null && s is not null && tile.StandingPlayerType == PlayerType.None && PathManager.IsPositionPresentInPath(s, tile.GridPosition))
                    PanTile = tile;
            }
        }
        else if (touch.Phase == TouchPhase.Stationary || (touch.Phase == TouchPhase.Moved && !(HintManager.Instance?.HintMode ?? false)))
        {
            if (touchOnInterface) return;
            // A touch begun on a piece at 2.0 s acts on the first frame past 2.1 s, even if the
            // finger drifts. A quicker release is left to Click.
            if (NewTouch && PanPlayer is not null && !PlayerSelect && now - TouchTime > 0.1f)
            {
                PlayerSelect = true;
                HoldOnPiece(PanPlayer);
                return;
            }
            // Hiding the pieces needs a still finger for over 0.2 s, begun on neither a piece nor
            // a reachable tile. The selection is dropped first, and the main panel takes no
            // touches until the release.
            if (touch.Phase == TouchPhase.Stationary && PanPlayer is null && PanTile is null && NewTouch && now - TouchTime > 0.2f && !LogPressed)
            {
                var s = Selected;
                if (s is not null) { ClearGlitch(); Deselect(s, true); }
                PlayerSequence = TweenAnimations.Instance?.HidePlayers();
                Controller?.SetMainPanelTouchable(false);
                LogPressed = true;
            }
        }
        else if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            if (LogPressed)
            {
                // A hide animation still running is killed first, or it would work against the one
                // that shows the pieces.
                if (PlayerSequence is { } seq && seq.IsPlaying()) seq.Kill();
                ClearGlitch();
                PlayerSequence = TweenAnimations.Instance?.ShowPlayers();
                LogPressed = false;
                Controller?.SetMainPanelTouchable(true);
            }
            TouchTime = 0f;
            NewTouch = false;
            if (!PlayerSelect && !touchOnInterface) Click();
            touchOnInterface = false;
            PlayerSelect = false;
            PanPlayer = null;
            PanTile = null;
        }
    }

    /// <summary>Whether a screen point lands on a widget that takes touches (a button over the board, say).</summary>
    bool IsOverInterface(Vector2 screenPoint) => EventSystem.Of(World).IsPointerOverUI(screenPoint);

    /// <summary>
    /// A held piece is deselected if it was the selected one, stacked onto if the selected one can
    /// reach it, and otherwise becomes the selection. The path test must come before Deselect,
    /// which clears the path.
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
        if (s is not null && PathManager.IsPositionPresentInPath(s, pan.CurrentGridPosition))
        {
            StackOnto(s, pan);
            return;
        }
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
        var cam = Camera.Main;
        if (cam is null) return false;
        var ray = cam.ScreenPointToRay(screenPoint);
        if (World.Physics.Raycast(ray, out hit, "gameplayer", RayLength)) return true;
        return World.Physics.Raycast(ray, out hit, RayLength);
    }

    /// <summary>The handling of a released touch.</summary>
    public void Click()
    {
        var input = World.Input;
        if (!input.PointerReleased || LogPressed || (Controller?.MoreScreenShown ?? false)) return;
        if (input.TouchCount == 0) return;
        // A finger lifted over a widget is the widget's, wherever it went down.
        if (IsOverInterface(input.GetTouch(0).Position)) return;
        // The cast uses the point of release, so a finger that goes down on one tile and lifts
        // over another acts on the second.
        if (!Cast(input.GetTouch(0).Position, out var hit)) return;
        var obj = hit.Transform.GameObject;

        if ((HintManager.Instance?.HintMode ?? false))
        {
            HintClick(obj);
            return;
        }

        if (obj.CompareTag("tile"))
        {
            var tile = hit.Transform.Parent?.GameObject.GetComponent<Tile>();
            var s = Selected;
            // An occupied tile is ignored here, since stacking goes through the piece itself; with
            // nothing selected a tile tap does nothing.
            if (tile is null || s is null || tile.StandingPlayerType != PlayerType.None) return;
            if (PathManager.IsPositionPresentInPath(s, tile.GridPosition)) MoveTo(s, tile);
            else { ClearGlitch(); Deselect(s, true); }
        }
        else if (obj.CompareTag("gameplayer"))
        {
            var p = obj.GetComponent<Player>();
            if (p is null) return;
            var s = Selected;
            if (s is null) { ClearGlitch(); Select(p); }
            else if (s != p && PathManager.IsPositionPresentInPath(s, p.CurrentGridPosition)) StackOnto(s, p);
            else if (s != p)
            {
                ClearGlitch();
                // Deselect must precede Select: it resets SelectedPlayerType to None and would
                // wipe out the new choice.
                Deselect(s, false);
                Select(p);
                TileUtility.DeselectTile();
            }
            else { ClearGlitch(); Deselect(s, true); }
        }
        else if (obj.CompareTag("DeSelect"))
        {
            ClearPath();
        }
    }

    /// <summary>
    /// Accepts the step's target, as a free tile or as a piece to stack on, and plays the move with
    /// the piece on the start cell. Another tile or piece leaves hint mode, a tap on the start
    /// piece is ignored, and objects with other tags do nothing.
    /// </summary>
    void HintClick(GameObject obj)
    {
        var hints = HintManager.Instance;
        var step = hints?.CurrentHintMove;
        if (hints is null || step is null || step.Length < 2) return;
        var from = new Vector2(step[0][0], step[0][1]);
        var to = new Vector2(step[1][0], step[1][1]);
        var hinted = PieceOn(from);
        if (obj.CompareTag("tile"))
        {
            hints.StopAnimation();
            ClearGlitch();
            var tile = obj.Transform.Parent?.GameObject.GetComponent<Tile>();
            if (tile is not null && hinted is not null && tile.GridPosition == to && tile.StandingPlayerType == PlayerType.None)
            {
                UndoManager.Instance?.AddNewMove(new Move { StartGridPosition = hinted.CurrentGridPosition, EndGridPosition = tile.GridPosition });
                // Hint mode stays on during the move, so the later unlock asks HintManager for the
                // next step.
                ClickAllow = false;
                TweenAnimations.Instance?.TileDeselect();
                MovementManager.Instance?.MoveToGridPosition(hinted, tile);
                PathManager.ClearPlayerPath(hinted);
                return;
            }
            LeaveHintMode();
        }
        else if (obj.CompareTag("gameplayer"))
        {
            var p = obj.GetComponent<Player>();
            // Returning before StopAnimation keeps the tap marker looping when the hinted piece
            // itself is tapped.
            if (p is null || p.CurrentGridPosition == from) return;
            hints.StopAnimation();
            ClearGlitch();
            if (hinted is not null && p.CurrentGridPosition == to)
            {
                UndoManager.Instance?.AddNewMove(new Move
                {
                    StartGridPosition = hinted.CurrentGridPosition,
                    EndGridPosition = p.CurrentGridPosition,
                    StackCount = hinted.StackedPlayers.Count + 1,
                });
                ClickAllow = false;
                TweenAnimations.Instance?.TileDeselect();
                MovementManager.Instance?.MoveToStack(hinted, p);
                PathManager.ClearPlayerPath(hinted);
                return;
            }
            LeaveHintMode();
        }
    }

    /// <summary>
    /// Null when the cell has no tile, the tile is empty or its kind is not in the level; a
    /// LevelManager must exist once a piece is found.
    /// </summary>
    static Player? PieceOn(Vector2 cell)
    {
        var tile = TileUtility.GetTileForGridPosition(cell);
        if (tile is null || tile.StandingPlayerType == PlayerType.None) return null;
        return LevelManager.Instance!.PlayersByKind.TryGetValue(tile.StandingPlayerType, out var p) ? p : null;
    }

    /// <summary>
    /// Also gives back the hint button that StartHint disabled and faded to 0.25. The buttons are
    /// restored even if hint mode was already off.
    /// </summary>
    internal static void LeaveHintMode()
    {
        HintManager.Instance?.ClearHintMode();
        var gm = Controller;
        if (gm is null) return;
        GameController.SetTouchable(gm.HintButton, true);
        GameController.FadeGroup(gm.HintButton, 1f, 0.5f);
        GameController.SetInteractable(gm.UndoButton, true);
        GameController.FadeGroup(gm.UndoButton, 1f, 0.2f);
    }

    /// <summary>Drops the selection, if any.</summary>
    public void ClearPath()
    {
        var s = Selected;
        if (s is null) return;
        ClearGlitch();
        SelectedPlayerType = PlayerType.None;
        Deselect(s, true);
    }

    static void ClearGlitch() => Controller?.ResetGlitchTimer();

    /// <summary>
    /// Does not release an earlier selection; callers deselect that first.
    /// </summary>
    void Select(Player p)
    {
        SelectedPlayerType = p.Type;
        PathManager.FindTraversePath(p);
        TweenAnimations.Instance?.SelectedAnimation(p);
    }

    /// <summary>
    /// Pass hideMarker as false when another piece is selected right after, which leaves the tile
    /// marker to the caller.
    /// </summary>
    void Deselect(Player s, bool hideMarker)
    {
        TweenAnimations.Instance?.DeSelectAnimation(s);
        PathManager.ClearPlayerPath(s);
        PathManager.ClearBoxColliderTrigger(s, s.CurrentGridPosition);
        SelectedPlayerType = PlayerType.None;
        if (hideMarker) TileUtility.DeselectTile();
    }

    /// <summary>
    /// The caller has checked that the tile is free and in the path. The undo entry is made before
    /// the movement starts, while CurrentGridPosition is still the start cell.
    /// </summary>
    void MoveTo(Player s, Tile t)
    {
        TileUtility.SelectTile(t);
        UndoManager.Instance?.AddNewMove(new Move { StartGridPosition = s.CurrentGridPosition, EndGridPosition = t.GridPosition });
        ClickAllow = false;
        MovementManager.Instance?.MoveToGridPosition(s, t);
        PathManager.ClearPlayerPath(s);
        SelectedPlayerType = PlayerType.None;
    }

    /// <summary>
    /// StackCount is the number of pieces that travel: one carrying two others records 3. Locking
    /// comes before MoveToStack so that it cannot overwrite an unlock made by the movement.
    /// </summary>
    void StackOnto(Player s, Player p)
    {
        var under = TileUtility.GetTileForGridPosition(p.CurrentGridPosition);
        if (under is not null) TileUtility.SelectTile(under);
        ClearGlitch();
        PathManager.ClearPlayerPath(s);
        UndoManager.Instance?.AddNewMove(new Move
        {
            StartGridPosition = s.CurrentGridPosition,
            EndGridPosition = p.CurrentGridPosition,
            StackCount = s.StackedPlayers.Count + 1,
        });
        ClickAllow = false;
        MovementManager.Instance?.MoveToStack(s, p);
        SelectedPlayerType = PlayerType.None;
    }
}
