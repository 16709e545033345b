using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Fourfold.Engine.UI;
using Fourfold.Game;

namespace Fourfold.LevelTool.Play;

/// <summary>A step that could not be played; the message names it.</summary>
public sealed class PlayException(string message) : Exception(message);

/// <summary>What one played step did.</summary>
public readonly record struct StepResult(string step, bool recorded);

/// <summary>
/// Plays a script of steps on a level through <see cref="GameDriver"/>, one step at a time, each
/// until the board is at rest again, and describes the board afterwards.
/// </summary>
public sealed class PlaySession : IDisposable
{
    /// <param name="unseen">Whether only the rules matter (see <see cref="GameDriver"/>).</param>
    public PlaySession(string path, bool unseen = false)
    {
        LevelData? level;
        try { level = LevelFileReader.Read(path); }
        catch (LevelFileException e) { throw new PlayException($"{path}: {e.Message}"); }
        catch (IOException e) { throw new PlayException($"{path}: {e.Message}"); }
        catch (UnauthorizedAccessException e) { throw new PlayException($"{path}: {e.Message}"); }
        if (level is null) throw new PlayException($"{path}: not a level file");
        this.level = level;
        driver = new GameDriver(unseen: unseen);
        driver.Load(level, GameDriver.BookOf(path));
    }

    public PlaySession(LevelData level, int book = 0)
    {
        this.level = level;
        driver = new GameDriver();
        driver.Load(level, book);
    }

    public LevelData level { get; }
    public GameDriver driver { get; }
    public List<StepResult> results { get; } = new();

    public bool LevelDone => driver.controller.levelDoneCount > 0 || driver.controller.gameFinishedCount > 0;

    public void PlayAll(IEnumerable<PlayStep> steps)
    {
        foreach (var step in steps) Play(step);
    }

    public StepResult Play(PlayStep step)
    {
        var undo = UndoManager.instance;
        int before = undo?.undoList.Count ?? 0;
        switch (step.kind)
        {
            case PlayStepKind.Move:
                {
                    var piece = driver.PieceOn(step.from) ?? throw new PlayException($"step \"{step.text}\": no piece stands on {GameDriver.Cell(step.from)}");
                    RefuseUnderButton(step, step.from, driver.ScreenPointOfPiece(piece));
                    RefuseUnderButton(step, step.to, driver.ScreenPointOfCell(step.to));
                    driver.TapPiece(piece);
                    driver.TapCell(step.to);
                    break;
                }
            case PlayStepKind.Undo:
                PressButton(driver.controller.undoButton, step, "undo");
                break;
            case PlayStepKind.Hint:
                PressButton(driver.controller.hintButton, step, "hint");
                break;
        }
        if (!driver.Settle()) throw new PlayException($"step \"{step.text}\" did not settle within {GameDriver.StepTimeout} s");
        var result = new StepResult(step.text, (undo?.undoList.Count ?? 0) > before);
        results.Add(result);
        return result;
    }

    // A finger on such a cell presses the button lying over it; the step would report a move
    // that never happened.
    void RefuseUnderButton(PlayStep step, Vector2 cell, Vector2 point)
    {
        if (driver.ButtonAt(point) is { } button)
            throw new PlayException($"step \"{step.text}\": cell {GameDriver.Cell(cell)} lies under the {button} button, where a tap presses the button");
    }

    void PressButton(RectTransform? button, PlayStep step, string what)
    {
        if (button is null || !button.gameObject.activeInHierarchy)
            throw new PlayException($"step \"{step.text}\": the game screen has no {what} button");
        var rect = button.GetScreenRect();
        driver.touch.Tap(new Vector2(rect.x + rect.width * 0.5f, rect.y + rect.height * 0.5f));
    }

    /// <summary>Selects the piece on a cell as a tap would and returns its path (without its own tile) and, on a god tile, the powered cells it may go to.</summary>
    public (List<Vector2> path, List<Vector2> god) PathOf(Vector2 cell)
    {
        var piece = driver.PieceOn(cell) ?? throw new PlayException($"no piece stands on {GameDriver.Cell(cell)}");
        var input = InputManager.instance!;
        if (input.selectedPlayerType != PlayerType.None) input.clearPath();
        if (driver.ButtonAt(driver.ScreenPointOfPiece(piece)) is { } button)
            throw new PlayException($"cell {GameDriver.Cell(cell)} lies under the {button} button, where a tap presses the button");
        driver.TapPiece(piece);
        if (input.selectedPlayerType != piece.type) throw new PlayException($"the piece on {GameDriver.Cell(cell)} could not be selected");
        var path = piece.traversePath.Skip(1).Select(t => t.gridPosition).ToList();
        var god = new List<Vector2>();
        var under = TileUtility.getTileForGridPosition(piece.currentGridPosition);
        if (under is not null && under.tileElementType == ElementType.GodTile)
            foreach (var p in under.godPoweredTiles)
                if (PathManager.IsGodDestination(under, p)) god.Add(p);
        return (path, god);
    }

    static JsonArray CellJson(Vector2 cell) => new((int)cell.X, (int)cell.Y);

    /// <summary>The board after the played steps, as one JSON document.</summary>
    public JsonObject Describe()
    {
        var levels = driver.levels;
        var steps = new JsonArray();
        foreach (var r in results) steps.Add(new JsonObject { ["step"] = r.step, ["recorded"] = r.recorded });

        var pieces = new JsonObject();
        foreach (var (type, p) in levels.playersDict.OrderBy(kv => (int)kv.Key))
        {
            var stack = new JsonArray();
            foreach (var s in p.stackedPlayers) stack.Add(s.ToString());
            pieces[type.ToString()] = new JsonObject
            {
                ["cell"] = CellJson(p.currentGridPosition),
                ["stack"] = stack,
                ["carried"] = PlayerUtility.isStacked(p),
                ["active"] = p.gameObject.activeSelf,
            };
        }

        var finished = new JsonArray();
        foreach (var p in levels.finishedPlayer) finished.Add(p.type.ToString());

        var tiles = new JsonObject();
        foreach (var row in levels.mapData)
            foreach (var t in row)
            {
                if (t.tileElementType == ElementType.None && t.standingPlayerType == PlayerType.None) continue;
                tiles[LevelManager.Key((int)t.gridPosition.X, (int)t.gridPosition.Y)] = new JsonObject
                {
                    ["element"] = t.tileElementType.ToString(),
                    ["on"] = t.elementState,
                    ["stay"] = t.tileStatus.isPlayerCanStay,
                    ["next"] = t.tileStatus.isNextStepAllowed,
                    ["occupant"] = t.standingPlayerType.ToString(),
                    ["isLeft"] = t.tileElementType == ElementType.Trigger ? JsonValue.Create(t.isLeft) : null,
                    ["interchangeUsed"] = t.interchangeUsed,
                };
            }

        return new JsonObject
        {
            ["steps"] = steps,
            ["pieces"] = pieces,
            ["finishedPlayersCount"] = levels.finishedPlayersCount,
            ["finished"] = finished,
            ["levelDone"] = LevelDone,
            ["undoCount"] = UndoManager.instance?.undoList.Count ?? 0,
            ["tiles"] = tiles,
        };
    }

    public static string Write(JsonNode node) => node.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

    public static JsonObject PathJson(List<Vector2> path, List<Vector2> god)
    {
        var p = new JsonArray();
        foreach (var c in path) p.Add(CellJson(c));
        var g = new JsonArray();
        foreach (var c in god) g.Add(CellJson(c));
        return new JsonObject { ["path"] = p, ["god"] = g };
    }

    public void Dispose() => driver.Dispose();
}
