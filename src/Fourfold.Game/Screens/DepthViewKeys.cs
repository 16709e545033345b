using System.Numerics;
using Fourfold.Engine.Input;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Screens;

/// <summary>
/// The depth view under keys and a gamepad. Its boxes are things in the world, not buttons, so the
/// focus ring of the menus cannot reach them: this takes the keys while a box is focused. The
/// arrows move over the open boxes of the book in front as they lie on the screen; Left or Right
/// with no box that way turns to the book before or after, as a drag would; Enter or Space taps
/// the focused box, through the same touch path as a finger. Up from the top row, and Tab past
/// the last box (Shift+Tab before the first), hand the keys back to the ring on the screen's
/// buttons; an arrow from one of those buttons towards the boxes takes them again. The back key
/// stays the screen's own. A touch of a finger drops the focus, as it drops the ring.
/// </summary>
public sealed class DepthViewKeys : Component
{
    /// <summary>Side of the focus frame against a box's side.</summary>
    public const float MarkSize = 1.22f;

    DepthViewController? view;
    GameObject? mark;
    Sequence? pulse;
    long handledFrame = -1;
    bool claim;
    // Where the focus last stood on a spread book: a book with no open box keeps it for the next turn.
    Vector2 stood;

    /// <summary>The focused level of the book in front (counted from 1), or 0 when the keys are here but that book has no open level; null when the keys are not here.</summary>
    public int? FocusedLevel { get; private set; }

    public static DepthViewKeys? Instance;

    protected override void Awake()
    {
        Instance = this;
        view = GetComponent<DepthViewController>();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        var focus = UIFocus.Of(World);
        if (focus.Claimed == HasKeys) focus.Claimed = null;
        pulse?.Kill();
    }

    protected override void Update()
    {
        var focus = UIFocus.Of(World);
        focus.Claimed ??= HasKeys;
        Handle();
        ShowMark();
    }

    /// <summary>Whether the depth view takes this frame's keys; asked by the ring before it reads them.</summary>
    public bool HasKeys()
    {
        Handle();
        return claim;
    }

    bool Shown =>
        view is not null && HomeManager.Instance is { } home && home.DepthViewChosen && home.DepthView == view
        && view.GameObject.ActiveInHierarchy && home.DepthDrag is { } drag && drag.GameObject.ActiveInHierarchy
        && BackNavigation.CurrentScreen == 1;

    static readonly GameAction[] Steps = { GameAction.Next, GameAction.Previous, GameAction.Up, GameAction.Down, GameAction.Left, GameAction.Right };

    /// <summary>Reads the frame's touches and keys once, whoever asks first.</summary>
    void Handle()
    {
        if (handledFrame == World.Time.FrameCount) return;
        handledFrame = World.Time.FrameCount;
        var input = World.Input;
        if (!Shown || input.PlayerTouchBegan)
        {
            FocusedLevel = null;
            claim = false;
            return;
        }
        GameAction? step = null;
        foreach (var a in Steps)
            if (input.WasPressed(a)) { step = a; break; }
        bool confirm = input.WasPressed(GameAction.Confirm);

        if (FocusedLevel is null)
        {
            claim = step is { } s && Enter(s);
            return;
        }
        claim = true;
        if (step is { } move) claim = Move(move);
        else if (confirm && FocusedLevel > 0) TapFocused();
        if (!claim) FocusedLevel = null;
    }

    /// <summary>A key while the ring (or nothing) is focused: whether it brings the keys onto the boxes.</summary>
    bool Enter(GameAction step)
    {
        var open = OpenBoxes();
        if (open.Count == 0) return false;
        var focus = UIFocus.Of(World);
        if (focus.Focused is null)
        {
            // The first key of all starts on the level the player is at, or the book's first open one.
            int current = PlayerSettings.GetCurrentBookInt() == view!.CurrentIndex ? PlayerSettings.GetCurrentLevelInt() : -1;
            FocusedLevel = open.Any(b => b.level == current) ? current : step == GameAction.Previous ? open[^1].level : open[0].level;
            return true;
        }
        if (!KeyMap.IsArrow(step) || focus.Focused.GameObject.GetComponent<RectTransform>() is not { } rt) return false;
        var from = rt.GetScreenRect().Center;
        var direction = KeyMap.Direction(step);
        var box = Best(open.Select(b => (b.level, ScreenOf(b.transform))), from, direction, -1);
        if (box is null) return false;
        var button = Best(focus.Candidates().Where(c => c != focus.Focused)
            .Select((c, i) => (i, c.GameObject.GetComponent<RectTransform>()!.GetScreenRect().Center)), from, direction, -1);
        if (button is not null && button.Value.score <= box.Value.score) return false;
        FocusedLevel = box.Value.key;
        return true;
    }

    /// <summary>An arrow or Tab while a box is focused; false when it hands the keys back to the ring.</summary>
    bool Move(GameAction step)
    {
        var open = OpenBoxes();
        int at = open.FindIndex(b => b.level == FocusedLevel);
        if (step is GameAction.Next or GameAction.Previous)
        {
            int next = at < 0 ? (step == GameAction.Next ? 0 : open.Count - 1) : at + (step == GameAction.Next ? 1 : -1);
            if (next < 0 || next >= open.Count) return false;
            FocusedLevel = open[next].level;
            return true;
        }
        var direction = KeyMap.Direction(step);
        if (at >= 0)
        {
            var from = Layout(open[at].transform);
            var best = Best(open.Where(b => b.level != FocusedLevel).Select(b => (b.level, Layout(b.transform))), from, direction, -1);
            if (best is { } b)
            {
                FocusedLevel = b.key;
                return true;
            }
        }
        if (step is GameAction.Left or GameAction.Right)
        {
            var from = at >= 0 ? Layout(open[at].transform) : stood;
            stood = from;
            if (view!.TurnBook(step == GameAction.Left ? -1 : 1))
            {
                // On the new book the focus goes to the open box nearest to where it stood.
                var next = OpenBoxes();
                FocusedLevel = next.Count == 0 ? 0 : next.MinBy(b => Vector2.DistanceSquared(Layout(b.transform), from)).level;
            }
            return true;
        }
        // Down from the bottom row has nothing further; Up from the top goes to the screen's buttons.
        return step != GameAction.Up;
    }

    void TapFocused()
    {
        if (view is null || World.Input.TapPending || Camera.Main is null) return;
        // A box is tapped only when the view stands still, as for a finger.
        if (view.Init && Vector3.Distance(view.Transform.LocalPosition, view.TargetPos) >= 0.1f) return;
        var box = OpenBoxes().FirstOrDefault(b => b.level == FocusedLevel).transform;
        if (box is null) return;
        World.Input.QueueTap(ScreenOf(box));
    }

    /// <summary>The open boxes of the book in front, in level order.</summary>
    List<(int level, Transform transform)> OpenBoxes()
    {
        var list = new List<(int, Transform)>();
        if (view is null || view.CurrentIndex < 0 || view.CurrentIndex >= view.BookCount) return list;
        foreach (var levelBox in view.Transform.GetChild(view.CurrentIndex).Children)
            if (levelBox.ChildCount > 0 && levelBox.GetChild(0).GameObject.GetComponent<Engine.Physics.BoxCollider>() is { Enabled: true })
                list.Add((int.Parse(levelBox.GameObject.Name, System.Globalization.CultureInfo.InvariantCulture), levelBox));
        return list;
    }

    /// <summary>Where a box stands once its book is spread, on the screen's axes (right and up).</summary>
    static Vector2 Layout(Transform levelBox)
    {
        var p = levelBox.GameObject.GetComponent<DepthViewLevelBox>()!.Position;
        return new Vector2(p.X, p.Y);
    }

    static Vector2 ScreenOf(Transform t)
    {
        var p = Camera.Main!.WorldToScreenPoint(t.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The point that way from <paramref name="from"/>, straight ahead beating a nearer one far off to the side (as the ring chooses).</summary>
    static (int key, float score)? Best(IEnumerable<(int key, Vector2 at)> points, Vector2 from, Vector2 direction, int none)
    {
        (int, float)? best = null;
        foreach (var (key, at) in points)
        {
            if (key == none) continue;
            var v = at - from;
            float along = Vector2.Dot(v, direction);
            if (along <= 0.01f) continue;
            float across = MathF.Abs(v.X * direction.Y - v.Y * direction.X);
            float score = along + 2f * across;
            if (best is null || score < best.Value.Item2) best = (key, score);
        }
        return best;
    }

    /// <summary>The focus frame: a white frame a little larger than the box, breathing gently, drawn over the box it stands on.</summary>
    void ShowMark()
    {
        var box = FocusedLevel is > 0 ? OpenBoxes().FirstOrDefault(b => b.level == FocusedLevel).transform : null;
        if (box is null)
        {
            if (mark is { Destroyed: false } hidden && hidden.ActiveSelf) hidden.SetActive(false);
            return;
        }
        mark ??= MakeMark();
        if (mark.Transform.Parent != box)
        {
            mark.Transform.SetParent(box, false);
            mark.Transform.LocalPosition = new Vector3(0f, 0f, -0.3f);
            mark.Transform.LocalRotation = Rotation.Euler(-90f, 0f, 0f);
            pulse?.Kill();
            float side = DepthViewScene.BoxSide * MarkSize;
            mark.Transform.LocalScale = new Vector3(side, 1f, side);
            pulse = Tweens.Sequence()
                .Append(mark.Transform.ScaleTo(new Vector3(side * 1.06f, 1f, side * 1.06f), 0.6f).SetEase(Ease.InOutSine))
                .Append(mark.Transform.ScaleTo(new Vector3(side, 1f, side), 0.6f).SetEase(Ease.InOutSine))
                .SetLoops(-1);
        }
        if (!mark.ActiveSelf) mark.SetActive(true);
    }

    GameObject MakeMark()
    {
        var obj = new GameObject("KeyFocus", World);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = MeshKind.Quad;
        r.Material = new Material("KeyFocus", Color.White) { Texture = "Images/frame", Shader = "Unlit", RenderQueue = 3004 };
        return obj;
    }
}
