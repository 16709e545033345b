using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.UI;
using Fourfold.Game.Board;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;

namespace Fourfold.Desktop;

/// <summary>
/// Plays the open level's stored solution as a player's finger would, through the window's own
/// pointer path: each frame it says whether the pointer is down and where (window pixels from the
/// top-left), tapping the piece of a step and then its destination at the points the camera shows
/// them, and waiting for the board to come to rest between steps. After a win it taps the title
/// screen's go button, and after a book the next book's first level in the level selection, so
/// the game goes on from level to level.
/// </summary>
public sealed class Autoplayer
{
    /// <summary>Frames the pointer stays up after a tap before the next one, so the game has taken the last.</summary>
    public const int FramesBetweenTaps = 3;
    /// <summary>How often a step may be tried again before the autoplay gives the level up.</summary>
    public const int TriesPerStep = 3;

    enum Phase { SelectPiece, TapTarget, AwaitMove }

    Phase phase;
    object? level;
    int step, tries, movesBefore, quietFrames, waitedFrames;
    bool releaseNext, gaveUp;
    Vector2 lastPoint;
    GameController? controller;
    int wins;
    string playing = "";

    /// <summary>The step of the level's solution to be played next (from 0).</summary>
    public int StepIndex => step;

    /// <summary>The pointer for this frame: down or up, and where, in window pixels from the top-left.</summary>
    public PointerSample Next(GameWorld world, int screenHeight)
    {
        if (releaseNext)
        {
            releaseNext = false;
            quietFrames = FramesBetweenTaps;
            return new PointerSample(false, lastPoint);
        }
        if (quietFrames > 0) { quietFrames--; return new PointerSample(false, lastPoint); }

        var target = Decide(world);
        if (target is not Vector2 bottomLeft) return new PointerSample(false, lastPoint);
        lastPoint = new Vector2(bottomLeft.X, screenHeight - bottomLeft.Y);
        releaseNext = true;
        return new PointerSample(true, lastPoint);
    }

    /// <summary>Where to tap now (screen pixels from the bottom-left), or null to wait.</summary>
    Vector2? Decide(GameWorld world)
    {
        if (GameController.Instance is { } game && !game.GameObject.Destroyed && game.World == world) return InGame(game);
        if (HomeManager.Instance is { } home && !home.GameObject.Destroyed && home.World == world) return AtHome(home);
        return null;
    }

    Vector2? InGame(GameController game)
    {
        int done = game.LevelDoneCount + game.GameFinishedCount;
        if (!ReferenceEquals(game, controller)) { controller = game; wins = done; }
        if (done > wins)
        {
            wins = done;
            Log.Info($"Autoplay: level {playing} solved at {game.World.Time.Elapsed:0.0} s of game time.");
        }

        // The title after a win waits for its go button.
        if (game.ScreenType == 3 && TitleScreen.GoButton(game.MainPanel) is { } go && go.GameObject.ActiveInHierarchy)
            return Centre(go);

        if (game.CurrentLevel is not { } current) return null;
        if (!ReferenceEquals(current, level))
        {
            level = current;
            playing = game.EndLevel ? "the closing level" : $"{PlayerSettings.GetCurrentBookInt()}/{PlayerSettings.GetCurrentLevelInt()}";
            step = 0;
            tries = 0;
            phase = Phase.SelectPiece;
            gaveUp = false;
        }
        var hints = current.HintList;
        if (gaveUp || step >= hints.Count) return null;
        if (!BoardAtRest(game)) { waitedFrames = 0; return null; }

        var undo = UndoManager.Instance;
        int moves = undo?.UndoList.Count ?? 0;
        // Every move made here is one step of the solution; fewer moves than steps means the board
        // went back (an undo, a restart): the solution goes on from where the board now stands.
        if (moves < step) { step = moves; tries = 0; phase = Phase.SelectPiece; }
        if (phase == Phase.AwaitMove)
        {
            // At rest again: the move was made, or the tap did not take and the step is tried again.
            if (moves > movesBefore) { step++; tries = 0; phase = Phase.SelectPiece; return null; }
            if (++waitedFrames < FramesBetweenTaps) return null;
            if (++tries >= TriesPerStep) { GiveUp(); return null; }
            phase = Phase.SelectPiece;
        }

        var h = hints[step];
        if (h is not { Length: >= 2 } || h[0] is not { Length: 2 } || h[1] is not { Length: 2 })
        {
            gaveUp = true;
            Log.Error($"Autoplay: step {step + 1} of the level's solution is not a pair of cells.");
            return null;
        }
        var from = new Vector2(h[0][0], h[0][1]);
        var to = new Vector2(h[1][0], h[1][1]);
        var piece = TouchPoints.PieceOn(from);
        var input = InputManager.Instance;
        if (piece is null || input is null)
        {
            gaveUp = true;
            Log.Error($"Autoplay: no piece stands on {h[0][0]},{h[0][1]} for step {step + 1}.");
            return null;
        }
        bool selected = input.SelectedPlayerType == piece.Type;
        if (phase == Phase.TapTarget && !selected)
        {
            // The tap on the piece did not select it: try the step again.
            if (++tries >= TriesPerStep) { GiveUp(); return null; }
            phase = Phase.SelectPiece;
        }
        if (selected) return Target(TouchPoints.OfCell(to), moves);
        phase = Phase.TapTarget;
        return TouchPoints.OfPiece(piece);
    }

    void GiveUp()
    {
        gaveUp = true;
        Log.Error($"Autoplay: step {step + 1} of the level could not be played; the level is left as it is.");
    }

    Vector2 Target(Vector2 point, int moves)
    {
        movesBefore = moves;
        waitedFrames = 0;
        phase = Phase.AwaitMove;
        return point;
    }

    static bool BoardAtRest(GameController game) =>
        game.ScreenType == 0 && InputManager.ClickAllow && !game.MoreScreenShown && !(UndoManager.Instance?.UndoOff ?? false);

    Vector2? AtHome(HomeManager home)
    {
        // After a book the level selection comes up on the next book: its current level is tapped.
        if (BackNavigation.CurrentScreen != 1 || home.LoadingGame || home.Carousel is not { } carousel) return null;
        int book = PlayerSettings.GetCurrentBookInt(), levelNumber = PlayerSettings.GetCurrentLevelInt();
        if (carousel.CurrentIndex != book || book >= carousel.Children.Count) return null;
        var levels = carousel.Children[book].Transform.ChildCount > 0 ? carousel.Children[book].Transform.GetChild(0) : null;
        if (levels is null) return null;
        for (int i = 0; i < levels.ChildCount; i++)
        {
            var button = levels.GetChild(i).GameObject;
            if (button.Name == levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture)
                && button.GetComponent<RectTransform>() is { } rect)
                return Centre(rect);
        }
        return null;
    }

    static Vector2 Centre(RectTransform rect)
    {
        var r = rect.GetScreenRect();
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }
}
