using System.Numerics;
using System.Runtime.CompilerServices;
using Fourfold.Engine.Core;
using Fourfold.Engine.Input;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.UI;

/// <summary>
/// A widget holding buttons that are not all on the screen at once (a carousel): when an arrow finds
/// no button that way from a focused button inside it, it may bring more into view. Answers whether it did.
/// </summary>
public interface IFocusEdgeHandler : IEventSystemHandler { bool OnFocusEdge(Vector2 direction); }

/// <summary>
/// Keyboard and gamepad focus over the buttons of the screen in front, for every screen of a world
/// (reach it with <see cref="Of"/>). The buttons that can take focus are those a finger could press
/// now: active, interactable, visible and not covered, with their centre on the screen. They are
/// ordered by position, top row first and left to right within a row. Tab and Shift+Tab step
/// through that order; an arrow moves to the nearest button that way; Confirm presses the focused
/// button as a tap on it does. The ring shows from the first such key on and goes away at the next
/// touch of a finger; while it shows, a screen change moves it onto the first button of the new
/// screen. While <see cref="Claimed"/> answers true (the board takes the keys) no ring shows and the
/// keys are left alone, but using them there brings the ring up on the next screen of buttons.
/// </summary>
public sealed class UIFocus
{
    static readonly ConditionalWeakTable<GameWorld, UIFocus> Focuses = new();

    /// <summary>Least drawn alpha a button (its own graphics and its children's) needs to be seen; a dimmed switch still counts.</summary>
    public const float VisibleAlpha = 0.1f;

    readonly List<UIDrawItem> items = new();
    long itemsFrame = -1;
    long lastFrame = -1;

    UIFocus(GameWorld world) { this.World = world; }

    public static UIFocus Of(GameWorld world) => Focuses.GetValue(world, w => new UIFocus(w));

    public GameWorld World { get; }

    /// <summary>The focused button, or null when no ring shows.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>The keys have moved the focus since the last touch: the ring follows the screens.</summary>
    public bool KeyboardMode { get; private set; }

    /// <summary>While this answers true, another part of the game takes the keys and no ring shows.</summary>
    public Func<bool>? Claimed { get; set; }

    // Where the ring stood when an arrow turned a page under it, and the button it went to since.
    Vector2? turnedFrom;
    /// <summary>The ring stands where a screen change put it, not where the player moved it.</summary>
    bool placedByScreen;
    Selectable? turnedTo;
    Vector2 turnedToCentre;

    bool IsClaimed => Claimed?.Invoke() ?? false;

    static readonly GameAction[] Steps = { GameAction.Next, GameAction.Previous, GameAction.Up, GameAction.Down, GameAction.Left, GameAction.Right };

    /// <summary>Reads this frame's keys and touches once, however many canvases ask.</summary>
    public void ProcessFrame()
    {
        if (lastFrame == World.Time.FrameCount) return;
        lastFrame = World.Time.FrameCount;
        var input = World.Input;
        if (input.PlayerTouchBegan)
        {
            KeyboardMode = false;
            Focused = null;
        }
        GameAction? step = null;
        foreach (var a in Steps)
            if (input.WasPressed(a)) { step = a; break; }
        bool confirm = input.WasPressed(GameAction.Confirm);
        if (IsClaimed)
        {
            // A player on the keys there is one here too: the next screen of buttons gets the ring at once.
            if (step is not null || confirm) KeyboardMode = true;
            Focused = null;
            return;
        }
        if (step is null && !confirm && !KeyboardMode) return;

        var candidates = Candidates();
        if (Focused is not null && !candidates.Contains(Focused)) Focused = null;
        if (step is { } s)
        {
            KeyboardMode = true;
            placedByScreen = false;
            turnedFrom = null;
            Focused = Focused is null ? First(candidates, s) : Step(candidates, Focused, s);
            return;
        }
        if (confirm && Focused is not null)
        {
            Press(Focused);
            return;
        }
        // The screen in front changed under the ring: it moves onto the new screen's first button,
        // or, after a page turned under it, onto the button nearest to where it stood.
        if (KeyboardMode && turnedFrom is { } at && candidates.Count > 0 && (Focused is null || Focused == turnedTo))
        {
            // The new page may still be sliding in: the choice follows it until it stands still.
            var nearest = NearestTo(candidates, at);
            var centre = Centre(nearest);
            if (nearest == turnedTo && centre == turnedToCentre) turnedFrom = null;
            Focused = turnedTo = nearest;
            turnedToCentre = centre;
        }
        else if (KeyboardMode && Focused is null && candidates.Count > 0)
        {
            Focused = Preferred(candidates) ?? candidates[0];
            placedByScreen = true;
            turnedFrom = null;
        }
        else if (placedByScreen && Preferred(candidates) is { } preferred && preferred != Focused)
        {
            // The marked button may fade in after the screen's first buttons: the ring, not yet
            // moved by the player, goes on to it.
            Focused = preferred;
        }
    }

    // Not a lambda over the point: its captured variable would be made on every frame the ring is looked at, used or not.
    static Selectable NearestTo(List<Selectable> candidates, Vector2 at)
    {
        var nearest = candidates[0];
        float best = float.MaxValue;
        foreach (var c in candidates)
        {
            float d = Vector2.DistanceSquared(Centre(c), at);
            if (d < best) { best = d; nearest = c; }
        }
        return nearest;
    }

    static Selectable? First(List<Selectable> candidates, GameAction step) =>
        candidates.Count == 0 ? null : Preferred(candidates) ?? (step == GameAction.Previous ? candidates[^1] : candidates[0]);

    static Selectable? Preferred(List<Selectable> candidates) => candidates.Find(c => c.FocusFirst);

    Selectable? Step(List<Selectable> candidates, Selectable from, GameAction step)
    {
        int i = candidates.IndexOf(from);
        if (step == GameAction.Next) return candidates[(i + 1) % candidates.Count];
        if (step == GameAction.Previous) return candidates[(i - 1 + candidates.Count) % candidates.Count];
        var direction = KeyMap.Direction(step);
        var origin = Centre(from);
        // A button inside a carousel or a scrolling view first looks among that widget's buttons,
        // and at their edge the widget turns its page; only then do the buttons around it count.
        var tried = new HashSet<Component>();
        for (var t = from.Transform.Parent; t is not null; t = t.Parent)
        {
            var handlers = t.GameObject.Components.Where(c => c is IFocusEdgeHandler && c.IsActiveAndEnabled).ToList();
            if (handlers.Count == 0) continue;
            var inside = Nearest(candidates.Where(c => IsSelfOrBelow(c.Transform, t)), from, origin, direction);
            if (inside is not null) return inside;
            bool moved = false;
            foreach (var c in handlers)
                if (tried.Add(c) && ((IFocusEdgeHandler)c).OnFocusEdge(direction)) moved = true;
            if (moved) { turnedFrom = origin; return from; }
        }
        if (Nearest(candidates, from, origin, direction) is { } best) return best;
        // Nothing that way: a carousel or a scrolling view in front on the screen may bring more into view.
        foreach (var c in World.ComponentsOf<Component>().ToList())
            if (c is IFocusEdgeHandler h && !tried.Contains(c) && c.IsActiveAndEnabled && InFront(c) && h.OnFocusEdge(direction))
            {
                turnedFrom = origin;
                return from;
            }
        return from;
    }

    /// <summary>The button that way from <paramref name="origin"/>: straight ahead beats a nearer one far off to the side.</summary>
    static Selectable? Nearest(IEnumerable<Selectable> candidates, Selectable from, Vector2 origin, Vector2 direction)
    {
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c == from) continue;
            var v = Centre(c) - origin;
            float along = Vector2.Dot(v, direction);
            if (along <= 0.5f) continue;
            float across = MathF.Abs(v.X * direction.Y - v.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    // The widget is on the screen, seen, and its middle is not covered by anything else that takes touches.
    bool InFront(Component c)
    {
        var rt = c.GameObject.GetComponent<RectTransform>();
        if (rt is null) return false;
        var centre = rt.GetScreenRect().Center;
        if (centre.X < 0f || centre.Y < 0f || centre.X > World.Screen.Width || centre.Y > World.Screen.Height) return false;
        var draw = Items();
        bool seen = false, top = false, topFound = false;
        for (int i = draw.Count - 1; i >= 0; i--)
        {
            var item = draw[i];
            bool below = IsSelfOrBelow(item.Graphic.Transform, c.Transform);
            if (below && item.Color.A >= VisibleAlpha && UIDrawList.Hits(item, item.ScreenRect.Center)) seen = true;
            if (!topFound && item.BlocksRaycasts && item.Graphic.RaycastTarget && UIDrawList.Hits(item, centre))
            {
                topFound = true;
                top = below;
            }
        }
        return seen && top;
    }

    /// <summary>The buttons a finger could press now, in focus order.</summary>
    public List<Selectable> Candidates()
    {
        var draw = Items();
        var found = new List<(Selectable s, Rect r)>();
        foreach (var s in World.ComponentsOf<Selectable>())
            if (s is IPointerClickHandler && Pressable(s, draw, out var rect)) found.Add((s, rect));
        return Order(found);
    }

    /// <summary>Whether a finger could press this button now: what a key standing for it checks first.</summary>
    public bool CanPress(Selectable? button) => button is not null && Pressable(button, Items(), out _);

    /// <summary>Presses the button as a tap on its centre does (down, up, click); false when it could not be pressed.</summary>
    public bool Press(Selectable? button)
    {
        if (button is null || !Pressable(button, Items(), out var rect)) return false;
        var centre = rect.Center;
        var data = new PointerEventData
        {
            PointerId = InputState.SyntheticFingerId, Position = centre, PressPosition = centre,
            RawPointerPress = button.GameObject, PointerCurrentRaycast = button.GameObject, PointerPress = button.GameObject,
            EligibleForClick = true,
        };
        var target = button.GameObject;
        EventSystem.Execute<IPointerDownHandler>(target, h => h.OnPointerDown(data));
        EventSystem.Execute<IPointerUpHandler>(target, h => h.OnPointerUp(data));
        EventSystem.Execute<IPointerClickHandler>(target, h => h.OnPointerClick(data));
        itemsFrame = -1;
        return true;
    }

    /// <summary>The screen rectangle (pixels, origin bottom-left) the ring goes round, when one shows.</summary>
    public bool TryGetRing(out Rect rect)
    {
        rect = default;
        if (Focused is null || IsClaimed || Focused.GameObject.Destroyed) return false;
        if (!Pressable(Focused, Items(), out rect)) return false;
        return true;
    }

    List<UIDrawItem> Items()
    {
        if (itemsFrame != World.Time.FrameCount)
        {
            items.Clear();
            UIDrawList.Collect(World, items);
            itemsFrame = World.Time.FrameCount;
        }
        return items;
    }

    bool Pressable(Selectable s, List<UIDrawItem> draw, out Rect rect)
    {
        rect = default;
        if (s.GameObject.Destroyed || !s.IsInteractable()) return false;
        var rt = s.GameObject.GetComponent<RectTransform>();
        if (rt is null) return false;
        rect = rt.GetScreenRect();
        if (rect.Width < 1f || rect.Height < 1f) return false;
        var centre = rect.Center;
        if (centre.X < 0f || centre.Y < 0f || centre.X > World.Screen.Width || centre.Y > World.Screen.Height) return false;

        float alpha = 0f;
        bool drawn = false;
        GameObject? top = null;
        for (int i = draw.Count - 1; i >= 0; i--)
        {
            var item = draw[i];
            var go = item.Graphic.GameObject;
            if (IsSelfOrBelow(go.Transform, s.Transform))
            {
                drawn = true;
                alpha = MathF.Max(alpha, item.Color.A);
            }
            if (top is null && item.BlocksRaycasts && item.Graphic.RaycastTarget && UIDrawList.Hits(item, centre)) top = go;
        }
        if (!drawn || alpha < VisibleAlpha) return false;
        // Covered by something else that takes the touch (a panel, another button): not pressable.
        return EventSystem.GetEventHandler<IPointerClickHandler>(top) == s.GameObject;
    }

    static bool IsSelfOrBelow(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    static Vector2 Centre(Selectable s) => s.GameObject.GetComponent<RectTransform>()!.GetScreenRect().Center;

    /// <summary>Top row first, left to right within a row; a row holds the buttons whose centres lie within half a button's height of its first.</summary>
    static List<Selectable> Order(List<(Selectable s, Rect r)> found)
    {
        found.Sort((a, b) => b.r.Center.Y.CompareTo(a.r.Center.Y));
        var ordered = new List<Selectable>(found.Count);
        int start = 0;
        while (start < found.Count)
        {
            var first = found[start].r;
            int end = start + 1;
            while (end < found.Count && first.Center.Y - found[end].r.Center.Y < MathF.Min(first.Height, found[end].r.Height) * 0.5f) end++;
            ordered.AddRange(found.GetRange(start, end - start).OrderBy(p => p.r.Center.X).Select(p => p.s));
            start = end;
        }
        return ordered;
    }
}
