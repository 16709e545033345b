using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;
using Fourfold.Game.Levels;
using Fourfold.Game.Presentation;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Board;

/// <summary>
/// Hint mode: the level goes back to its start, then the stored solution is shown one step at a
/// time (the piece selected with its path, the target marked by a looping tap) and the player
/// carries out each step by tapping the target. Any other tap leaves hint mode.
/// </summary>
public partial class HintManager : Component
{
    public static HintManager? Instance;

    /// <summary>The step being shown: [[start x, start y], [target x, target y]].</summary>
    public int[][]? CurrentHintMove;
    /// <summary>The hint-count badge of the hint button; hidden, since hints are unlimited.</summary>
    public Text? HintLabel;
    public string HintImage = "Images/hint";
    public Sequence? Sequence;
    public bool HintMode;
    public int HintIndex;

    public const float MarkerDotScale = 0.3895139f;

    protected override void Awake()
    {
        Instance ??= this;
        // The hint and undo buttons belong to the game screen; the scene that runs hints has them.
        if (GameObject.GetComponent<GameScreen>() is null) GameObject.AddComponent<GameScreen>();
    }

    protected override void OnDestroy()
    {
        DropSearch();
        if (Instance == this) Instance = null;
    }

    static GameController? Controller => GameController.Instance;
    static LevelData? Level => Controller?.CurrentLevel ?? LevelManager.Instance?.CurrentLevel;

    /// <summary>The hint button: refused while hint mode is on, while a portal dissolve holds undo off and while the board is locked.</summary>
    public void HintAction()
    {
        Controller?.ResetGlitchTimer();
        // A move shown from here gives way to the stored solution.
        if (ShowingFromHere) LeaveFromHere();
        if (HintMode || (UndoManager.Instance?.UndoOff ?? false) || !InputManager.ClickAllow) return;
        if (Controller?.HintButton is { } button) DataManager.ButtonClickAnimation(button);
        World.Analytics.Design("Hint_Reused_" + PlayerSettings.GetCurrentBookInt(), PlayerSettings.GetCurrentLevelInt());
        Tweens.Sequence().AppendCallback(StartHint);
    }

    /// <summary>Puts the level back to its start and enters hint mode; the first step shows 0.1 s later.</summary>
    public void StartHint()
    {
        var undo = UndoManager.Instance;
        undo?.StopHighlightButton();
        GameController.SetTouchable(Controller?.HintButton, false);
        GameController.FadeGroup(Controller?.HintButton, 0.25f, 0.2f);
        InputManager.Instance?.ClearPath();
        if (Controller is { } controller) controller.ResetTheLevel();
        else if (undo is not null)
            while (undo.UndoList.Count > 0) undo.Undo();
        DropSearch();
        FromHere = false;
        HintIndex = 0;
        HintMode = true;
        // No tap may reach the board before the first step is shown.
        InputManager.ClickAllow = false;
        Tweens.DelayedCall(0.1f, () => InputManager.ClickAllow = true);
    }

    /// <summary>Shows the next step of the stored solution; after the last one nothing more is shown.</summary>
    public void SetNewStep()
    {
        StopAnimation();
        if (FromHere)
        {
            EndFromHere();
            return;
        }
        var steps = Level?.HintList;
        if (steps is null || HintIndex >= steps.Count) return;
        var step = steps[HintIndex];
        CurrentHintMove = step;
        HintIndex += 1;
        if (step.Length < 2 || step[0].Length < 2 || step[1].Length < 2) return;
        var start = TileUtility.GetTileForGridPosition(new Vector2(step[0][0], step[0][1]));
        var target = TileUtility.GetTileForGridPosition(new Vector2(step[1][0], step[1][1]));
        if (start is null || target is null || start.StandingPlayerType == PlayerType.None) return;
        if (LevelManager.Instance?.PlayersByKind.TryGetValue(start.StandingPlayerType, out var piece) != true || piece is null) return;

        PathManager.FindTraversePath(piece);
        TweenAnimations.Instance?.SelectedAnimation(piece);
        TileUtility.SelectTile(target);
        Sequence = TapAnimationLoop(target);
    }

    /// <summary>The tap marker over a tile, looping: the dot fades in and shrinks as the ring grows and fades.</summary>
    public Sequence TapAnimationLoop(Tile tile)
    {
        var marker = Marker();
        float h = 0.25f;
        if (tile.StandingPlayerType != PlayerType.None && LevelManager.Instance?.PlayersByKind.TryGetValue(tile.StandingPlayerType, out var standing) == true)
            h = (standing.StackedPlayers.Count + 1) * 0.56f + 0.02f;
        marker.Transform.Position = tile.Transform.Position + new Vector3(0f, h, 0f);
        var dot = marker.Transform.GetChild(0);
        var ring = marker.Transform.GetChild(1);
        var dotSprite = dot.GameObject.GetComponent<SpriteRenderer>()!;
        var ringSprite = ring.GameObject.GetComponent<SpriteRenderer>()!;
        void Reset()
        {
            dotSprite.Color = new Color(0f, 0f, 0f, 0f);
            dot.LocalScale = new Vector3(MarkerDotScale);
            ring.LocalScale = Vector3.Zero;
            ringSprite.Color = Color.White;
        }
        Reset();
        marker.SetActive(true);

        var loop = Tweens.Sequence();
        loop.AppendInterval(0.2f);
        loop.Append(SpriteAlpha(dotSprite, 0.75f, 0.15f));
        loop.Append(dot.ScaleTo(0f, 0.25f));
        loop.Join(ring.ScaleTo(1f, 0.25f));
        loop.Append(ring.ScaleTo(0.98f, 0.15f));
        loop.Join(SpriteAlpha(ringSprite, 0f, 0.25f));
        loop.AppendInterval(0.8f);
        loop.AppendCallback(Reset);
        // At rest the marker shows its dot, as it does just before each pulse.
        loop.SetLoops(-1, LoopType.Restart).SetRestPose(0.35f);
        loop.SetTarget(this);
        return loop;
    }

    static Tweener SpriteAlpha(SpriteRenderer sprite, float alpha, float duration) =>
        Tweens.To(() => sprite.Color.A, a => sprite.Color = sprite.Color.WithAlpha(a), alpha, duration).SetTarget(sprite);

    /// <summary>The controller's tap marker, made on first use when the scene has none: a dot (child 0) and a ring (child 1).</summary>
    GameObject Marker()
    {
        var gm = Controller;
        if (gm?.TapAnimationObject is { Destroyed: false } existing && existing.Transform.ChildCount > 1) return existing;
        var marker = new GameObject("TapMarker", World);
        marker.Transform.Rotation = Rotation.Euler(90f, 0f, 0f);
        foreach (var (name, size) in new[] { ("Dot", 0.9f), ("Ring", 1.1f) })
        {
            var child = new GameObject(name, World);
            child.Transform.SetParent(marker.Transform, worldPositionStays: false);
            var sprite = child.AddComponent<SpriteRenderer>();
            sprite.Size = new Vector2(size);
            sprite.Sprite = name == "Dot" ? "Images/dot" : "Images/ring";
            sprite.SortingOrder = 10;
            sprite.Material = new Material(name, Color.White) { RenderQueue = 3005 };
        }
        marker.SetActive(false);
        if (gm is not null) gm.TapAnimationObject = marker;
        return marker;
    }

    public void StopAnimation()
    {
        Sequence?.Kill();
        Sequence = null;
        Controller?.TapAnimationObject?.SetActive(false);
    }

    /// <summary>Leaves hint mode and takes back the hinted piece's selection.</summary>
    public void ClearHintMode()
    {
        if (!HintMode) return;
        HintMode = false;
        FromHere = false;
        var step = CurrentHintMove;
        if (step is null || step.Length < 1 || step[0].Length < 2) return;
        var start = TileUtility.GetTileForGridPosition(new Vector2(step[0][0], step[0][1]));
        if (start is null || start.StandingPlayerType == PlayerType.None) return;
        if (LevelManager.Instance?.PlayersByKind.TryGetValue(start.StandingPlayerType, out var piece) != true || piece is null) return;
        PathManager.ClearPlayerPath(piece);
        TweenAnimations.Instance?.DeSelectAnimation(piece);
        PathManager.ClearPlayerPath(piece);
        PathManager.ClearBoxColliderTrigger(piece, piece.CurrentGridPosition);
        TileUtility.DeselectTile();
    }

    /// <summary>Shows the hint picture on the hint button and hides the count badge.</summary>
    public void HintImageUpdate()
    {
        var button = Controller?.HintButton;
        if (button is not null && button.Transform.ChildCount > 0 && button.Transform.GetChild(0).ChildCount > 0
            && button.Transform.GetChild(0).GetChild(0).GameObject.GetComponent<Image>() is { } image)
            image.Sprite = HintImage;
        HintLabel?.Transform.Parent?.GameObject.SetActive(false);
    }
}
