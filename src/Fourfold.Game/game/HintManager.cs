using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;

namespace Fourfold.Game;

/// <summary>
/// Hint mode: the level goes back to its start, then the stored solution is shown one step at a
/// time (the piece selected with its path, the target marked by a looping tap) and the player
/// carries out each step by tapping the target. Any other tap leaves hint mode.
/// </summary>
public partial class HintManager : Component
{
    public static HintManager? instance;

    /// <summary>The step being shown: [[start x, start y], [target x, target y]].</summary>
    public int[][]? currentHintMove;
    /// <summary>The hint-count badge of the hint button; hidden, since hints are unlimited.</summary>
    public Text? hintLable;
    public string hintImage = "Images/hint";
    public Sequence? seq;
    public bool hintMode;
    public int hintIndex;

    public const float MarkerDotScale = 0.3895139f;

    protected override void Awake()
    {
        instance ??= this;
        // The hint and undo buttons belong to the game screen; the scene that runs hints has them.
        if (gameObject.GetComponent<GameScreen>() is null) gameObject.AddComponent<GameScreen>();
    }

    protected override void OnDestroy()
    {
        dropSearch();
        if (instance == this) instance = null;
    }

    static GameManagerScript? Controller => GameManagerScript.instance;
    static LevelData? Level => Controller?.currentLevel ?? LevelManager.instance?.currentLevel;

    /// <summary>The hint button: refused while hint mode is on, while a portal dissolve holds undo off and while the board is locked.</summary>
    public void hintAction()
    {
        Controller?.resetGlitchTimer();
        // A move shown from here gives way to the stored solution.
        if (showingFromHere) leaveFromHere();
        if (hintMode || (UndoManager.instance?.undoOff ?? false) || !InputManager.clickAllow) return;
        if (Controller?.hintButton is { } button) DataManager.buttonClickAnimation(button);
        world.analytics.Design("Hint_Reused_" + PlayerPrefManager.getCurrentBookInt(), PlayerPrefManager.getCurrentLevelInt());
        Tweens.Sequence().AppendCallback(startHint);
    }

    /// <summary>Puts the level back to its start and enters hint mode; the first step shows 0.1 s later.</summary>
    public void startHint()
    {
        var undo = UndoManager.instance;
        undo?.stopHighlightButton();
        GameManagerScript.SetTouchable(Controller?.hintButton, false);
        GameManagerScript.FadeGroup(Controller?.hintButton, 0.25f, 0.2f);
        InputManager.instance?.clearPath();
        if (Controller is { } controller) controller.resetTheLevel();
        else if (undo is not null)
            while (undo.undoList.Count > 0) undo.undo();
        dropSearch();
        fromHere = false;
        hintIndex = 0;
        hintMode = true;
        // No tap may reach the board before the first step is shown.
        InputManager.clickAllow = false;
        Tweens.DelayedCall(0.1f, () => InputManager.clickAllow = true);
    }

    /// <summary>Shows the next step of the stored solution; after the last one nothing more is shown.</summary>
    public void setNewStep()
    {
        stopAnimation();
        if (fromHere)
        {
            endFromHere();
            return;
        }
        var steps = Level?.hintList;
        if (steps is null || hintIndex >= steps.Count) return;
        var step = steps[hintIndex];
        currentHintMove = step;
        hintIndex += 1;
        if (step.Length < 2 || step[0].Length < 2 || step[1].Length < 2) return;
        var start = TileUtility.getTileForGridPosition(new Vector2(step[0][0], step[0][1]));
        var target = TileUtility.getTileForGridPosition(new Vector2(step[1][0], step[1][1]));
        if (start is null || target is null || start.standingPlayerType == PlayerType.None) return;
        if (LevelManager.instance?.playersDict.TryGetValue(start.standingPlayerType, out var piece) != true || piece is null) return;

        PathManager.FindTraversePath(piece);
        TweenAnimations.instance?.selectedAnimation(piece);
        TileUtility.selectTile(target);
        seq = tapAnimationLoop(target);
    }

    /// <summary>The tap marker over a tile, looping: the dot fades in and shrinks as the ring grows and fades.</summary>
    public Sequence tapAnimationLoop(Tile tile)
    {
        var marker = Marker();
        float h = 0.25f;
        if (tile.standingPlayerType != PlayerType.None && LevelManager.instance?.playersDict.TryGetValue(tile.standingPlayerType, out var standing) == true)
            h = (standing.stackedPlayers.Count + 1) * 0.56f + 0.02f;
        marker.transform.position = tile.transform.position + new Vector3(0f, h, 0f);
        var dot = marker.transform.GetChild(0);
        var ring = marker.transform.GetChild(1);
        var dotSprite = dot.gameObject.GetComponent<SpriteRenderer>()!;
        var ringSprite = ring.gameObject.GetComponent<SpriteRenderer>()!;
        void Reset()
        {
            dotSprite.color = new Color(0f, 0f, 0f, 0f);
            dot.localScale = new Vector3(MarkerDotScale);
            ring.localScale = Vector3.Zero;
            ringSprite.color = Color.white;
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
        Tweens.To(() => sprite.color.a, a => sprite.color = sprite.color.WithAlpha(a), alpha, duration).SetTarget(sprite);

    /// <summary>The controller's tap marker, made on first use when the scene has none: a dot (child 0) and a ring (child 1).</summary>
    GameObject Marker()
    {
        var gm = Controller;
        if (gm?.tapAnimationObject is { destroyed: false } existing && existing.transform.childCount > 1) return existing;
        var marker = new GameObject("TapMarker", world);
        marker.transform.rotation = Rotation.Euler(90f, 0f, 0f);
        foreach (var (name, size) in new[] { ("Dot", 0.9f), ("Ring", 1.1f) })
        {
            var child = new GameObject(name, world);
            child.transform.SetParent(marker.transform, worldPositionStays: false);
            var sprite = child.AddComponent<SpriteRenderer>();
            sprite.size = new Vector2(size);
            sprite.sprite = name == "Dot" ? "Images/dot" : "Images/ring";
            sprite.sortingOrder = 10;
            sprite.material = new Material(name, Color.white) { renderQueue = 3005 };
        }
        marker.SetActive(false);
        if (gm is not null) gm.tapAnimationObject = marker;
        return marker;
    }

    public void stopAnimation()
    {
        seq?.Kill();
        seq = null;
        Controller?.tapAnimationObject?.SetActive(false);
    }

    /// <summary>Leaves hint mode and takes back the hinted piece's selection.</summary>
    public void clearHintMode()
    {
        if (!hintMode) return;
        hintMode = false;
        fromHere = false;
        var step = currentHintMove;
        if (step is null || step.Length < 1 || step[0].Length < 2) return;
        var start = TileUtility.getTileForGridPosition(new Vector2(step[0][0], step[0][1]));
        if (start is null || start.standingPlayerType == PlayerType.None) return;
        if (LevelManager.instance?.playersDict.TryGetValue(start.standingPlayerType, out var piece) != true || piece is null) return;
        PathManager.clearPlayerPath(piece);
        TweenAnimations.instance?.deSelectAnimation(piece);
        PathManager.clearPlayerPath(piece);
        PathManager.clearBoxColliderTrigger(piece, piece.currentGridPosition);
        TileUtility.desselectTail();
    }

    /// <summary>Shows the hint picture on the hint button and hides the count badge.</summary>
    public void hintImageUpdate()
    {
        var button = Controller?.hintButton;
        if (button is not null && button.transform.childCount > 0 && button.transform.GetChild(0).childCount > 0
            && button.transform.GetChild(0).GetChild(0).gameObject.GetComponent<Image>() is { } image)
            image.sprite = hintImage;
        hintLable?.transform.parent?.gameObject.SetActive(false);
    }
}
