/*
 * Plays tap scripts on a live level and turns the resulting board into JSON. A constructor loads
 * the level into a new GameDriver; Play then turns a step into taps or a button press, waits until
 * the board rests and appends a StepResult. Describe reads the driver's current board together
 * with the results gathered so far, so it belongs after the steps. Undo and selection state come
 * from the static UndoManager and InputManager instances, not from the session. A step that cannot
 * be played ends in a PlayException and adds no result.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Fourfold.Engine.UI;
using Fourfold.Game.Board;
using Fourfold.Game.Levels;

namespace Fourfold.LevelTool.Play;

/// <summary>A step that could not be played; the message names it.</summary>
public sealed class PlayException(string message) : Exception(message);

/// <summary>What one played step did.</summary>
public readonly record struct StepResult(string Step, bool Recorded);

/// <summary>
/// Plays a script of steps on a level through <see cref="GameDriver"/>, one step at a time, each
/// until the board is at rest again, and describes the board afterwards.
/// </summary>
public sealed class PlaySession : IDisposable
{
    /// <param name="unseen">Whether only the rules matter (see <see cref="GameDriver"/>).</param>
    public PlaySession(string path, bool unseen = false)
    {
        // These three reader failures become a PlayException carrying the path, so a caller has
        // one type to catch; other exceptions pass through unchanged.
        LevelData? level;
        try { level = LevelFileReader.Read(path); }
        catch (LevelFileException e) { throw new PlayException($"{path}: {e.Message}"); }
        catch (IOException e) { throw new PlayException($"{path}: {e.Message}"); }
        catch (UnauthorizedAccessException e) { throw new PlayException($"{path}: {e.Message}"); }
        if (level is null) throw new PlayException($"{path}: not a level file");
        this.Level = level;
        Driver = new GameDriver(unseen: unseen);
        // The book is worked out from the path here, while the other constructor takes it from its
        // caller.
        Driver.Load(level, GameDriver.BookOf(path));
    }

    public PlaySession(LevelData level, int book = 0)
    {
        this.Level = level;
        Driver = new GameDriver();
        Driver.Load(level, book);
    }

    public LevelData Level { get; }
    public GameDriver Driver { get; }
    public List<StepResult> Results { get; } = new();

    /// <summary>
    /// Either counter above zero is enough, so finishing the whole game counts as finishing the
    /// level.
    /// </summary>
    public bool LevelDone => Driver.Controller.LevelDoneCount > 0 || Driver.Controller.GameFinishedCount > 0;

    public void PlayAll(IEnumerable<PlayStep> steps)
    {
        // The first step that throws ends the loop; Results keeps the steps played before it.
        foreach (var step in steps) Play(step);
    }

    public StepResult Play(PlayStep step)
    {
        var undo = UndoManager.Instance;
        // Taken before any input, because Recorded means that the undo list grew during the step.
        // Going from 2 entries to 3 gives true; an unchanged or shorter list gives false, and so
        // does a missing undo manager, which counts as 0 both times.
        int before = undo?.UndoList.Count ?? 0;
        switch (step.Kind)
        {
            case PlayStepKind.Move:
            {
                // The piece is looked up when its step is played, so From refers to the board as
                // the earlier steps left it.
                var piece = Driver.PieceOn(step.From) ?? throw new PlayException($"step \"{step.Text}\": no piece stands on {GameDriver.Cell(step.From)}");
                // Both cells are checked before the first tap, so a refused move has touched
                // nothing.
                RefuseUnderButton(step, step.From, Driver.ScreenPointOfPiece(piece));
                RefuseUnderButton(step, step.To, Driver.ScreenPointOfCell(step.To));
                // The order matters: the first tap picks the piece, the second names where it
                // goes.
                Driver.TapPiece(piece);
                Driver.TapCell(step.To);
                break;
            }
            case PlayStepKind.Undo:
                PressButton(Driver.Controller.UndoButton, step, "undo");
                break;
            case PlayStepKind.Hint:
                PressButton(Driver.Controller.HintButton, step, "hint");
                break;
        }
        // The undo list is compared only after the board has come to rest, so entries added while
        // the step runs are counted. A timeout throws before a result is stored.
        if (!Driver.Settle()) throw new PlayException($"step \"{step.Text}\" did not settle within {GameDriver.StepTimeout} s");
        var result = new StepResult(step.Text, (undo?.UndoList.Count ?? 0) > before);
        Results.Add(result);
        return result;
    }

    // A finger on such a cell presses the button lying over it; the step would report a move
    // that never happened.
    void RefuseUnderButton(PlayStep step, Vector2 cell, Vector2 point)
    {
        if (Driver.ButtonAt(point) is { } button)
            throw new PlayException($"step \"{step.Text}\": cell {GameDriver.Cell(cell)} lies under the {button} button, where a tap presses the button");
    }

    void PressButton(RectTransform? button, PlayStep step, string what)
    {
        // The press is a tap at a screen position, so an absent or inactive button has to be
        // refused here; the tap itself would not notice.
        if (button is null || !button.GameObject.ActiveInHierarchy)
            throw new PlayException($"step \"{step.Text}\": the game screen has no {what} button");
        var rect = button.GetScreenRect();
        // The tap lands in the middle of the rectangle: X 100 with width 40 gives 120.
        Driver.Touch.Tap(new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f));
    }

    /// <summary>Selects the piece on a cell as a tap would and returns its path (without its own tile) and, on a god tile, the powered cells it may go to.</summary>
    public (List<Vector2> path, List<Vector2> god) PathOf(Vector2 cell)
    {
        var piece = Driver.PieceOn(cell) ?? throw new PlayException($"no piece stands on {GameDriver.Cell(cell)}");
        var input = InputManager.Instance!;
        // An earlier selection is cleared first. Otherwise the check after the tap could pass on a
        // piece of the same type that was already selected.
        if (input.SelectedPlayerType != PlayerType.None) input.ClearPath();
        if (Driver.ButtonAt(Driver.ScreenPointOfPiece(piece)) is { } button)
            throw new PlayException($"cell {GameDriver.Cell(cell)} lies under the {button} button, where a tap presses the button");
        Driver.TapPiece(piece);
        if (input.SelectedPlayerType != piece.Type) throw new PlayException($"the piece on {GameDriver.Cell(cell)} could not be selected");
        // The first entry is the piece's own tile, so a traverse path of A, B, C is returned as B,
        // C.
        var path = piece.TraversePath.Skip(1).Select(t => t.GridPosition).ToList();
        var god = new List<Vector2>();
        var under = TileUtility.GetTileForGridPosition(piece.CurrentGridPosition);
        // The second list stays empty unless the piece stands on a god tile, and a powered cell is
        // listed only if PathManager accepts it as a destination.
        if (under is not null && under.TileElementType == ElementType.GodTile)
            foreach (var p in under.GodPoweredTiles)
                if (PathManager.IsGodDestination(under, p)) god.Add(p);
        return (path, god);
    }

    /// <summary>
    /// Builds a new array on each call, which is needed because a JsonNode can have only one
    /// parent.
    /// </summary>
    static JsonArray CellJson(Vector2 cell) => new((int)cell.X, (int)cell.Y);

    /// <summary>The board after the played steps, as one JSON document.</summary>
    public JsonObject Describe()
    {
        var levels = Driver.Levels;
        var steps = new JsonArray();
        foreach (var r in Results) steps.Add(new JsonObject { ["step"] = r.Step, ["recorded"] = r.Recorded });

        var pieces = new JsonObject();
        // Sorting by the enum's number keeps the order of pieces independent of the dictionary's
        // own order.
        foreach (var (type, p) in levels.PlayersByKind.OrderBy(kv => (int)kv.Key))
        {
            var stack = new JsonArray();
            foreach (var s in p.StackedPlayers) stack.Add(s.ToString());
            pieces[type.ToString()] = new JsonObject
            {
                ["cell"] = CellJson(p.CurrentGridPosition),
                ["stack"] = stack,
                ["carried"] = PlayerUtility.IsStacked(p),
                ["active"] = p.GameObject.ActiveSelf,
            };
        }

        var finished = new JsonArray();
        foreach (var p in levels.FinishedPlayer) finished.Add(p.Type.ToString());

        var tiles = new JsonObject();
        foreach (var row in levels.MapData)
            foreach (var t in row)
            {
                // Plain tiles with nobody on them are left out, so a reader must not take a
                // missing key for an error. A plain tile with a piece on it is still written.
                if (t.TileElementType == ElementType.None && t.StandingPlayerType == PlayerType.None) continue;
                // The key is built from the grid position by LevelManager.Key. The isLeft value is
                // null for everything but a trigger, which keeps "does not apply" apart from
                // false.
                tiles[LevelManager.Key((int)t.GridPosition.X, (int)t.GridPosition.Y)] = new JsonObject
                {
                    ["element"] = t.TileElementType.ToString(),
                    ["on"] = t.ElementState,
                    ["stay"] = t.TileStatus.IsPlayerCanStay,
                    ["next"] = t.TileStatus.IsNextStepAllowed,
                    ["occupant"] = t.StandingPlayerType.ToString(),
                    ["isLeft"] = t.TileElementType == ElementType.Trigger ? JsonValue.Create(t.IsLeft) : null,
                    ["interchangeUsed"] = t.InterchangeUsed,
                };
            }

        return new JsonObject
        {
            ["steps"] = steps,
            ["pieces"] = pieces,
            ["finishedPlayersCount"] = levels.FinishedPlayersCount,
            ["finished"] = finished,
            ["levelDone"] = LevelDone,
            ["undoCount"] = UndoManager.Instance?.UndoList.Count ?? 0,
            ["tiles"] = tiles,
        };
    }

    public static string Write(JsonNode node) => node.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

    /// <summary>
    /// Takes the two lists PathOf returns; empty lists become empty arrays, not null.
    /// </summary>
    public static JsonObject PathJson(List<Vector2> path, List<Vector2> god)
    {
        var p = new JsonArray();
        foreach (var c in path) p.Add(CellJson(c));
        var g = new JsonArray();
        foreach (var c in god) g.Add(CellJson(c));
        return new JsonObject { ["path"] = p, ["god"] = g };
    }

    /// <summary>
    /// The session creates its driver in both constructors and therefore also disposes it.
    /// </summary>
    public void Dispose() => Driver.Dispose();
}
