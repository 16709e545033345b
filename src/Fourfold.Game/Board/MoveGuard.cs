using Fourfold.Engine.Core;
using Fourfold.Engine.Scene;
using Fourfold.Game.Presentation;

namespace Fourfold.Game.Board;

/// <summary>
/// Keeps a broken move from locking the board for ever. A move is a chain of completion steps,
/// and the engine catches (and logs) an exception in any of them, so the chain simply stops with
/// the board locked and its state half changed. When that happens the guard ends the move on the
/// next frame: the move's remaining steps are killed and the level is built again from its start,
/// unlocked. A half-run chain leaves nothing an undo could trust, so the start of the level is the
/// one position known to be whole. Only the move's own failures count: a step of its chain (the
/// tweens and routines it made, and those they made in turn) or a callback of the board's own
/// components (a tile's trigger, a piece, the rules' controllers). A decoration or a leftover of
/// another scene failing meanwhile leaves the move alone.
/// </summary>
public class MoveGuard : Component
{
    public static MoveGuard? Instance;

    bool running;
    bool broken;
    long mark;
    object? chain;

    /// <summary>How many moves broke off and were ended by the guard since the scene started.</summary>
    public int Recoveries { get; private set; }

    protected override void Awake()
    {
        Instance ??= this;
        Faults.Caught += OnFault;
    }

    protected override void OnDestroy()
    {
        Faults.Caught -= OnFault;
        if (Instance == this) Instance = null;
    }

    /// <summary>A move starts: from here until the board is unlocked a failure ends it.</summary>
    public static void Begin()
    {
        if (Instance is not { } guard || guard.GameObject.Destroyed) return;
        guard.running = true;
        guard.broken = false;
        guard.mark = guard.World.Tweens.Mark;
        // The move's steps are made from here on, in this call and in the steps it makes.
        guard.chain = new object();
        guard.World.Chain = guard.chain;
    }

    /// <summary>
    /// Whether the running move still has steps to come: the board is locked, or a piece still
    /// dissolves into the portal (undo waits for it). A finished level has left the board behind.
    /// </summary>
    bool MoveOpen =>
        running
        && (!InputManager.ClickAllow || (UndoManager.Instance?.UndoOff ?? false))
        && !(LevelManager.Instance is { } levels && levels.PlayersByKind.Count > 0 && levels.FinishedPlayersCount >= levels.PlayersByKind.Count);

    void OnFault(Fault fault)
    {
        if (fault.World == World && MoveOpen && (fault.Chain == chain && chain is not null || OnTheBoard(fault.Source))) broken = true;
    }

    static bool OnTheBoard(Component? source) => source switch
    {
        null => false,
        LevelManager or MovementManager or InputManager or ElementManager or PlayerUtility or UndoManager or HintManager or TweenAnimations => true,
        _ => source.GameObject.GetComponentInParent<Tile>() is not null || source.GameObject.GetComponentInParent<Player>() is not null,
    };

    // Not inside the failing callback: the engine is still walking its tweens there.
    protected override void Update()
    {
        if (!broken)
        {
            if (running && !MoveOpen) running = false;
            return;
        }
        broken = false;
        running = false;
        Recoveries++;
        Log.Warning("A move broke off half way; the level starts again so that the board is whole.");
        World.Tweens.KillMadeSince(mark);
        if (HintManager.Instance is { HintMode: true } hints)
        {
            hints.StopAnimation();
            InputManager.LeaveHintMode();
        }
        if (InputManager.Instance is { } input)
        {
            input.SelectedPlayerType = PlayerType.None;
            input.MovingPlayerType = PlayerType.None;
        }
        if (UndoManager.Instance is { } undo) undo.UndoOff = false;
        TileUtility.DeselectTile();
        if (LevelManager.Instance is { CurrentLevel: { } level } levels)
        {
            levels.GatherPieces();
            levels.CreateLevel(level, animation: false);
        }
        InputManager.ClickAllow = true;
    }
}
