using System.Collections;
using Fourfold.Engine.Core;
using Fourfold.Game.Levels;
using Fourfold.Game.Presentation;
using Fourfold.Game.Settings;
using Fourfold.Game.Solver;

namespace Fourfold.Game.Board;

/// <summary>
/// The hint from where the player stands: the solver looks for a shortest way on from the board
/// as it is, on a worker thread, and its first move is shown as a hint step (the piece selected
/// with its path, the target under the looping tap), with nothing undone. Carrying the move out,
/// or any other tap, ends it. When there is no way on, a toast says so.
/// </summary>
public partial class HintManager
{
    /// <summary>The toast's key when no way on exists from the board as it stands.</summary>
    public const string NoWayFromHere = "No Way From Here";
    /// <summary>The search gives up past this many positions; the shipped levels have a few thousand at most.</summary>
    public const int FromHereSearchLimit = 1_000_000;

    /// <summary>The step on show is a move from the current position, not one of the stored solution.</summary>
    public bool FromHere;

    Task<SolveResult>? search;
    CancellationTokenSource? searchCancel;
    LevelData? boardLevel;
    SolverBoard? solverBoard;

    /// <summary>The worker's search, while one is under way (the headless tests wait on it).</summary>
    internal Task? FromHereSearch => search;

    /// <summary>A search for the move from here is under way.</summary>
    public bool SearchingFromHere => search is not null;

    /// <summary>A move from here is on show.</summary>
    public bool ShowingFromHere => HintMode && FromHere;

    /// <summary>Whether a hint from here may be asked for: the board idle, no hint on show and no search under way.</summary>
    public bool CanHintFromHere =>
        !HintMode && search is null && InputManager.ClickAllow && !(UndoManager.Instance?.UndoOff ?? false)
        && Controller is not { EndLevel: true } && Controller is not { MoreScreenShown: true }
        && LevelManager.Instance is not null && Level is not null;

    /// <summary>
    /// The long press of the hint button and Shift+H: starts the search from the board as it
    /// stands. False when it may not be asked for now, or the board cannot be read.
    /// </summary>
    public bool HintFromHere()
    {
        Controller?.ResetGlitchTimer();
        if (!CanHintFromHere) return false;
        var level = Level!;
        var board = BoardOf(level);
        if (board is null) return false;
        var start = LivePosition.Read(board, LevelManager.Instance!);
        if (start is null)
        {
            Log.Error("The board in play does not match its level; no hint from here.");
            return false;
        }
        if (Controller?.HintButton is { } button) DataManager.ButtonClickAnimation(button);
        World.Analytics.Design("Hint_FromHere_" + PlayerSettings.GetCurrentBookInt(), PlayerSettings.GetCurrentLevelInt());
        var cancel = new CancellationTokenSource();
        var position = start.Value;
        var task = Task.Run(() => Search.Solve(board, position, FromHereSearchLimit, cancel.Token), cancel.Token);
        search = task;
        searchCancel = cancel;
        StartRoutine(AwaitSearch(task, level, board, position));
        return true;
    }

    /// <summary>The solver's view of a level, kept while the level stays the same.</summary>
    SolverBoard? BoardOf(LevelData level)
    {
        if (boardLevel == level && solverBoard is not null) return solverBoard;
        try
        {
            solverBoard = SolverBoard.FromLevelData(level);
            boardLevel = level;
            return solverBoard;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            Log.Error($"The level cannot be solved from here: {e.Message}");
            return null;
        }
    }

    // Waits for the worker frame by frame. Anything that changes the board meanwhile (a move, an
    // undo, a restart, another level) makes the answer stale: the search is cancelled and nothing shows.
    IEnumerator AwaitSearch(Task<SolveResult> task, LevelData level, SolverBoard board, GameState start)
    {
        do
        {
            yield return null;
            if (search != task) yield break;
            if (!InputManager.ClickAllow || HintMode || Level != level || GameObject.Destroyed)
            {
                DropSearch();
                yield break;
            }
        } while (!task.IsCompleted);
        search = null;
        searchCancel?.Dispose();
        searchCancel = null;
        if (task.IsCanceled) yield break;
        if (task.IsFaulted)
        {
            Log.Error($"The search for a move from here failed: {task.Exception?.GetBaseException().Message}");
            yield break;
        }
        if (LevelManager.Instance is not { } levels || LivePosition.Read(board, levels) != start) yield break;
        var result = task.Result;
        if (result.Solution is { Count: > 0 } moves) ShowFromHere(moves[0]);
        else if (!result.Solved && result.StatesExplored < FromHereSearchLimit) Toast.ShowToastWithString(NoWayFromHere);
    }

    /// <summary>Cancels a search under way; its answer, if it still comes, is dropped.</summary>
    public void DropSearch()
    {
        searchCancel?.Cancel();
        searchCancel = null;
        search = null;
    }

    /// <summary>Shows a move as a hint step: its piece selected with its path, the target marked.</summary>
    void ShowFromHere(SolverMove move)
    {
        var start = TileUtility.GetTileForGridPosition(LivePosition.GridPositionOf(move.From));
        var target = TileUtility.GetTileForGridPosition(LivePosition.GridPositionOf(move.To));
        if (start is null || target is null || start.StandingPlayerType == PlayerType.None) return;
        if (LevelManager.Instance?.PlayersByKind.TryGetValue(start.StandingPlayerType, out var piece) != true || piece is null) return;
        // The player's own selection gives way to the hinted piece.
        InputManager.Instance?.ClearPath();
        StopAnimation();
        CurrentHintMove = new[]
        {
            new[] { SolverBoard.X(move.From), SolverBoard.Y(move.From) },
            new[] { SolverBoard.X(move.To), SolverBoard.Y(move.To) },
        };
        FromHere = true;
        HintMode = true;
        PathManager.FindTraversePath(piece);
        TweenAnimations.Instance?.SelectedAnimation(piece);
        TileUtility.SelectTile(target);
        Sequence = TapAnimationLoop(target);
    }

    /// <summary>The move shown from here has been made: the board is the player's again.</summary>
    void EndFromHere()
    {
        StopAnimation();
        HintMode = false;
        FromHere = false;
        TileUtility.DeselectTile();
    }

    /// <summary>Takes back a move shown from here, as a tap elsewhere would, before undo or the stored hint acts.</summary>
    public void LeaveFromHere()
    {
        if (!ShowingFromHere) return;
        StopAnimation();
        ClearHintMode();
    }
}
