using System.Numerics;
using Fourfold.Engine.Input;
using Fourfold.Engine.Scene;
using Fourfold.Engine.UI;
using Fourfold.Game.Presentation;
using Fourfold.Game.Screens;

namespace Fourfold.Game.Board;

/// <summary>
/// The board under keys and a gamepad. Pieces move only along their lines, so the keys work with
/// what can be done rather than with a free cursor: Tab, Shift+Tab and 1–4 pick a piece; the
/// arrows then move a highlight over the picked piece's destinations (its path's tiles and the
/// pieces it may stack onto) in the order they lie along its line, a god tile's powered tiles
/// after the line's own; Enter or Space moves there. Every choice is a tap on the screen point of
/// the piece or tile, through the same touch path as the mouse, so the rules (hint mode included)
/// answer a key exactly as they answer a finger, and the mouse stays usable at any moment.
///
/// Piece keys name the kinds in a fixed order, 1 across, 2 down, 3 the rising diagonal, 4 the
/// falling one; Tab and Shift+Tab step through the pieces that can be picked in the same order.
/// A piece key never moves a piece: a piece on the picked piece's path is reached by first letting
/// go of the picked one, and the piece a hint step points at is skipped.
/// </summary>
public sealed class BoardKeyboard : Component
{
    public static BoardKeyboard? Instance;

    /// <summary>Piece keys in order: the kinds they pick.</summary>
    public static readonly PlayerType[] KindOrder =
        { PlayerType.Horizontal, PlayerType.Vertical, PlayerType.RightDiagonal, PlayerType.LeftDiagonal };

    /// <summary>Keys pressed while a tap of an earlier one is still under way wait here, at most this many.</summary>
    public const int MaxWaiting = 4;

    readonly Queue<GameAction> waiting = new();
    KeyHighlight? marker;

    // Whose destinations the highlight walks, and the hint step it last started from.
    PlayerType activeKind = PlayerType.None;
    Vector2 activeCell;
    int[][]? hintStep;
    int hintStepIndex = -1;

    /// <summary>The destination the highlight stands on, or null.</summary>
    public Vector2? Highlighted { get; private set; }

    protected override void Awake()
    {
        Instance ??= this;
        UIFocus.Of(World).Claimed = BoardHasKeys;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        var focus = UIFocus.Of(World);
        if (focus.Claimed == BoardHasKeys) focus.Claimed = null;
    }

    /// <summary>The board has the keys while the level is in front: not on the title screen, not with the more panel open.</summary>
    public static bool BoardHasKeys() =>
        GameController.Instance is { } gm && !gm.MoreScreenShown && gm.ScreenType != 3 && gm.ScreenType != 4
        && LevelManager.Instance is not null;

    static bool BoardTakesKeys =>
        GameController.Instance is { } gm && gm.ScreenType == 0 && !gm.MoreScreenShown && InputManager.ClickAllow;

    protected override void Update()
    {
        var input = World.Input;
        foreach (var a in input.Actions)
            if (IsBoardAction(a) && waiting.Count < MaxWaiting) waiting.Enqueue(a);

        if (!BoardTakesKeys)
        {
            waiting.Clear();
            ShowHighlight(null);
            return;
        }

        Follow();
        if (!input.TapPending && waiting.Count > 0) Act(waiting.Dequeue());
        ShowHighlight(input.TapPending ? Highlighted : Current() is null ? null : Highlighted);
    }

    static bool IsBoardAction(GameAction a) =>
        KeyMap.IsArrow(a) || a is GameAction.Next or GameAction.Previous or GameAction.Confirm
            or GameAction.Piece1 or GameAction.Piece2 or GameAction.Piece3 or GameAction.Piece4;

    static bool HintMode => HintManager.Instance?.HintMode ?? false;

    /// <summary>The piece whose destinations the keys walk: the selected one, or in hint mode the one the step moves.</summary>
    public static Player? Current()
    {
        if (HintMode)
        {
            var step = HintManager.Instance!.CurrentHintMove;
            if (step is not { Length: > 1 } || step[0].Length < 2) return null;
            var piece = TouchPoints.PieceOn(new Vector2(step[0][0], step[0][1]));
            return piece is not null && piece.TraversePath.Count > 0 ? piece : null;
        }
        var kind = InputManager.Instance?.SelectedPlayerType ?? PlayerType.None;
        if (kind == PlayerType.None || LevelManager.Instance is not { } lm) return null;
        return lm.PlayersByKind.TryGetValue(kind, out var p) ? p : null;
    }

    static Vector2? HintTarget()
    {
        var step = HintManager.Instance?.CurrentHintMove;
        return step is { Length: > 1 } && step[1].Length > 1 ? new Vector2(step[1][0], step[1][1]) : null;
    }

    /// <summary>Keeps the highlight with the piece it belongs to: a new piece, or a new hint step, starts it afresh.</summary>
    void Follow()
    {
        var piece = Current();
        var kind = piece?.Type ?? PlayerType.None;
        var cell = piece?.CurrentGridPosition ?? default;
        if (HintMode && HintManager.Instance is { } hints && (hints.CurrentHintMove != hintStep || hints.HintIndex != hintStepIndex))
        {
            hintStep = hints.CurrentHintMove;
            hintStepIndex = hints.HintIndex;
            activeKind = kind;
            activeCell = cell;
            // In hint mode the highlight starts on the step's target.
            Highlighted = piece is not null ? HintTarget() : null;
            return;
        }
        if (!HintMode) { hintStep = null; hintStepIndex = -1; }
        if (kind != activeKind || cell != activeCell)
        {
            activeKind = kind;
            activeCell = cell;
            Highlighted = null;
        }
        if (piece is not null && Highlighted is { } h && !Destinations(piece).Contains(h)) Highlighted = null;
    }

    void Act(GameAction action)
    {
        switch (action)
        {
            case GameAction.Next: StepPiece(+1); break;
            case GameAction.Previous: StepPiece(-1); break;
            case GameAction.Piece1: PickKind(KindOrder[0]); break;
            case GameAction.Piece2: PickKind(KindOrder[1]); break;
            case GameAction.Piece3: PickKind(KindOrder[2]); break;
            case GameAction.Piece4: PickKind(KindOrder[3]); break;
            case GameAction.Confirm:
                if (Current() is not null && Highlighted is { } cell) TapCell(cell);
                break;
            default:
                if (KeyMap.IsArrow(action) && Current() is { } piece) MoveHighlight(piece, KeyMap.Direction(action));
                break;
        }
    }

    /// <summary>The pieces a key may pick, in key order: each owner of a stack or lone piece still on the board.</summary>
    public static List<Player> Pickable()
    {
        var list = new List<Player>();
        if (LevelManager.Instance is not { } lm) return list;
        foreach (var kind in KindOrder)
        {
            if (!lm.PlayersByKind.TryGetValue(kind, out var p) || !p.GameObject.ActiveInHierarchy) continue;
            if (lm.FinishedPlayer.Contains(p) || PlayerUtility.IsStacked(p)) continue;
            list.Add(p);
        }
        return list;
    }

    void StepPiece(int delta)
    {
        var pieces = Pickable().Where(p => !IsHintTargetPiece(p)).ToList();
        if (pieces.Count == 0) return;
        var current = Current();
        int i = current is null ? -1 : pieces.IndexOf(current);
        int next = i < 0 ? (delta > 0 ? 0 : pieces.Count - 1) : ((i + delta) % pieces.Count + pieces.Count) % pieces.Count;
        if (pieces[next] == current) return;
        Pick(pieces[next]);
    }

    void PickKind(PlayerType kind)
    {
        var piece = Pickable().FirstOrDefault(p => p.Type == kind);
        if (piece is null || IsHintTargetPiece(piece)) return;
        // In hint mode a tap on the hinted piece itself is ignored, so is its key.
        if (HintMode && piece == Current()) return;
        Pick(piece);
    }

    static bool IsHintTargetPiece(Player p) => HintMode && HintTarget() is { } t && p.CurrentGridPosition == t;

    /// <summary>Taps a piece to pick it; one on the picked piece's path would be stacked onto, so the picked one is let go first.</summary>
    void Pick(Player piece)
    {
        var current = HintMode ? null : Current();
        if (current is not null && current != piece && Destinations(current).Contains(piece.CurrentGridPosition))
            TapPiece(current);
        TapPiece(piece);
    }

    void TapPiece(Player piece)
    {
        if (Touchable(() => TouchPoints.OfPiece(piece)) is { } point) World.Input.QueueTap(point);
    }

    void TapCell(Vector2 cell)
    {
        if (Touchable(() => TouchPoints.OfCell(cell)) is { } point) World.Input.QueueTap(point);
    }

    /// <summary>Where the camera shows a cell's tile centre, for directions on screen; null off the board or without a camera.</summary>
    static Vector2? CentreOf(Vector2 cell) =>
        TileUtility.GetTileForGridPosition(cell) is { } tile ? Touchable(() => TouchPoints.Of(tile.Transform.Position)) : null;

    // A board without a camera, or a point behind it, has nothing a key could touch.
    static Vector2? Touchable(Func<Vector2> point)
    {
        try { return point(); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return null; }
    }

    /// <summary>
    /// The piece's destinations in walking order: the line's own, from the far end of its second sense
    /// through to the far end of its first, then a god tile's powered tiles. A destination is what a tap
    /// would move the piece to: a free tile of its path, or another piece standing on it.
    /// </summary>
    public static List<Vector2> Destinations(Player piece) => Destinations(piece, out _);

    static List<Vector2> Destinations(Player piece, out int lineCount)
    {
        lineCount = 0;
        var result = new List<Vector2>();
        var path = piece.TraversePath;
        if (path.Count == 0) return result;
        var own = piece.CurrentGridPosition;
        var sense = FirstSense(piece.Type);
        var line = new List<(float along, Vector2 cell)>();
        for (int i = 1; i < path.Count; i++)
        {
            var cell = path[i].GridPosition;
            if (cell == own || !Reachable(piece, cell)) continue;
            line.Add((Vector2.Dot(cell - own, sense), cell));
        }
        result.AddRange(line.OrderBy(p => p.along).Select(p => p.cell).Distinct());
        lineCount = result.Count;
        var under = TileUtility.GetTileForGridPosition(own);
        if (under is not null && under.TileElementType == ElementType.GodTile)
            foreach (var cell in under.GodPoweredTiles)
                if (!result.Contains(cell) && cell != own && PathManager.IsGodDestination(under, cell) && Reachable(piece, cell))
                    result.Add(cell);
        return result;
    }

    // What a tap on the cell does with this piece picked: a free tile moves it, another piece is stacked onto.
    static bool Reachable(Player piece, Vector2 cell)
    {
        var tile = TileUtility.GetTileForGridPosition(cell);
        if (tile is null) return false;
        if (tile.StandingPlayerType == PlayerType.None) return true;
        return tile.StandingPlayerType != piece.Type;
    }

    /// <summary>The step of a kind's line in its first sense, as the path walks it (x the row, y the column).</summary>
    public static Vector2 FirstSense(PlayerType kind) => kind switch
    {
        PlayerType.Horizontal => new Vector2(0, -1),
        PlayerType.Vertical => new Vector2(-1, 0),
        PlayerType.RightDiagonal => new Vector2(-1, 1),
        PlayerType.LeftDiagonal => new Vector2(-1, -1),
        _ => Vector2.Zero,
    };

    /// <summary>
    /// Moves the highlight to the destination before or after it in walking order (with none yet, to
    /// the nearest one of either sense) whose direction on screen is closest to the arrow's, when it is
    /// less than 90° away; otherwise the highlight stays.
    /// </summary>
    void MoveHighlight(Player piece, Vector2 arrow)
    {
        var order = Destinations(piece, out int lineCount);
        if (order.Count == 0) return;
        Vector2 from;
        var neighbours = new List<Vector2>();
        int i = Highlighted is { } h ? order.IndexOf(h) : -1;
        if (i >= 0)
        {
            from = order[i];
            if (i > 0) neighbours.Add(order[i - 1]);
            if (i < order.Count - 1) neighbours.Add(order[i + 1]);
        }
        else
        {
            // Not yet on a destination: the highlight leaves from the piece, to the nearest destination of either sense.
            from = piece.CurrentGridPosition;
            var sense = FirstSense(piece.Type);
            var line = order.Take(lineCount).ToList();
            var before = line.Where(c => Vector2.Dot(c - from, sense) < 0).ToList();
            var after = line.Where(c => Vector2.Dot(c - from, sense) > 0).ToList();
            if (before.Count > 0) neighbours.Add(before[^1]);
            if (after.Count > 0) neighbours.Add(after[0]);
            if (line.Count == 0) neighbours.Add(order[0]);
        }
        if (CentreOf(from) is not { } origin) return;
        Vector2? best = null;
        float bestCos = 0f;
        foreach (var n in neighbours)
        {
            if (CentreOf(n) is not { } p) continue;
            var v = p - origin;
            if (v.LengthSquared() < 1e-6f) continue;
            float cos = Vector2.Dot(Vector2.Normalize(v), arrow);
            // Strictly less than 90° away.
            if (cos > 1e-4f && cos > bestCos) { bestCos = cos; best = n; }
        }
        if (best is not null) Highlighted = best;
    }

    void ShowHighlight(Vector2? cell)
    {
        if (cell is null)
        {
            marker?.Hide();
            return;
        }
        marker ??= KeyHighlight.Create(World);
        if (TileUtility.GetTileForGridPosition(cell.Value) is { } tile) marker?.Show(tile);
    }
}
