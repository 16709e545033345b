using System.Numerics;
using System.Runtime.CompilerServices;
using Fourfold.Engine.Core;
using Fourfold.Engine.Input;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.UI;

/// <summary>What a touch is doing, handed to the UI handlers. Positions and movement are screen pixels, origin bottom-left.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous event of this touch.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object whose handler took the press (null once a drag took over).</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The topmost object hit when the touch began.</summary>
    public GameObject? RawPointerPress { get; internal set; }
    public GameObject? PointerDrag { get; internal set; }
    /// <summary>The topmost UI object under the touch now.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
}

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>A UI object found under a screen point, topmost first.</summary>
public readonly record struct UIHit(GameObject GameObject, Graphic Graphic);

/// <summary>
/// Touch handling for the UI of one world (reach it with <see cref="Of"/> or <see cref="Current"/>).
/// Once a frame (run by the first canvas to update) it reads the world's touches, finds the topmost
/// raycast-target graphic under each (canvases by sort order, later children over earlier ones,
/// skipping inactive objects, disabled graphics and graphics below a canvas group that does not
/// block raycasts) and sends press, release, click and drag events up the hierarchy to the first
/// object with a handler. A click needs the touch to begin and end on the same handler without a
/// drag in between. The board's own input asks <see cref="IsPointerOverUI"/> to leave such touches alone.
/// </summary>
public sealed class EventSystem
{
    static readonly ConditionalWeakTable<GameWorld, EventSystem> Systems = new();

    readonly Dictionary<int, PointerEventData> pointers = new();
    long lastFrame = -1;

    EventSystem(GameWorld world) { this.World = world; }

    public static EventSystem Of(GameWorld world) => Systems.GetValue(world, w => new EventSystem(w));

    /// <summary>The event system of the world running on this thread.</summary>
    public static EventSystem? Current => GameWorld.Current is { } w ? Of(w) : null;

    public GameWorld World { get; }

    /// <summary>Pixels a touch must travel from where it began before it counts as a drag.</summary>
    public float PixelDragThreshold { get; set; } = 10f;

    // Reused by every ray cast: a tap casts several times, and a fresh list each time is garbage.
    readonly List<UIDrawItem> raycastItems = new();

    /// <summary>The topmost raycast-target UI object under the point, or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        var items = raycastItems;
        items.Clear();
        UIDrawList.Collect(World, items);
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.BlocksRaycasts && item.Graphic.RaycastTarget && UIDrawList.Hits(item, screenPoint)) return item.Graphic.GameObject;
        }
        return null;
    }

    /// <summary>Whether a screen point (pixels, origin bottom-left) lands on a UI object that takes touches.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    /// <summary>Whether any touch of this frame lands on a UI object that takes touches.</summary>
    public bool IsPointerOverGameObject()
    {
        var input = World.Input;
        for (int i = 0; i < input.TouchCount; i++) if (IsPointerOverUI(input.GetTouch(i).Position)) return true;
        return false;
    }

    /// <summary>The first object from <paramref name="start"/> upwards with an enabled handler of kind T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is T && c.IsActiveAndEnabled) return t.GameObject;
        return null;
    }

    /// <summary>Calls <paramref name="call"/> on every enabled handler of kind T on the object; false when there were none.</summary>
    public static bool Execute<T>(GameObject? target, Action<T> call) where T : class
    {
        if (target is null || target.Destroyed) return false;
        bool any = false;
        foreach (var c in target.Components.ToList())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            any = true;
            try { call(handler); }
            catch (Exception e) { Faults.Report($"{c.GetType().Name} on '{c.Name}' failed handling a touch: {e}", e, c); }
        }
        return any;
    }

    /// <summary>Runs this frame's touch handling once, however many canvases ask.</summary>
    public void ProcessFrame()
    {
        if (lastFrame == World.Time.FrameCount) return;
        lastFrame = World.Time.FrameCount;
        // A copy, as a handler may write the touches; kept between frames, as most frames have none.
        frameTouches.Clear();
        frameTouches.AddRange(World.Input.Touches);
        foreach (var touch in frameTouches) Process(touch);
    }

    readonly List<Touch> frameTouches = new();

    void Process(Touch touch)
    {
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                if (pointers.TryGetValue(touch.FingerId, out var stale)) Release(stale, touch.Position, canceled: true);
                Press(touch);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (pointers.TryGetValue(touch.FingerId, out var held)) Move(held, touch.Position);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                if (pointers.TryGetValue(touch.FingerId, out var ending))
                {
                    Move(ending, touch.Position);
                    Release(ending, touch.Position, touch.Phase == TouchPhase.Canceled);
                }
                break;
        }
    }

    void Press(Touch touch)
    {
        var hit = Raycast(touch.Position);
        var data = new PointerEventData
        {
            PointerId = touch.FingerId, Position = touch.Position, PressPosition = touch.Position,
            RawPointerPress = hit, PointerCurrentRaycast = hit, EligibleForClick = true,
        };
        pointers[touch.FingerId] = data;
        var press = GetEventHandler<IPointerDownHandler>(hit) ?? GetEventHandler<IPointerClickHandler>(hit);
        data.PointerPress = press;
        Execute<IPointerDownHandler>(press, h => h.OnPointerDown(data));
        data.PointerDrag = GetEventHandler<IDragHandler>(hit);
    }

    void Move(PointerEventData data, Vector2 position)
    {
        data.Delta = position - data.Position;
        data.Position = position;
        if (data.PointerDrag is null) return;
        if (!data.Dragging && Vector2.Distance(position, data.PressPosition) >= PixelDragThreshold)
        {
            data.Dragging = true;
            Execute<IBeginDragHandler>(data.PointerDrag, h => h.OnBeginDrag(data));
            if (data.PointerPress != data.PointerDrag)
            {
                // Dragging takes the touch: a button it began on is let go without a click.
                Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
                data.PointerPress = null;
                data.EligibleForClick = false;
            }
        }
        if (data.Dragging && data.Delta != Vector2.Zero) Execute<IDragHandler>(data.PointerDrag, h => h.OnDrag(data));
    }

    void Release(PointerEventData data, Vector2 position, bool canceled)
    {
        pointers.Remove(data.PointerId);
        data.Position = position;
        var hit = canceled ? null : Raycast(position);
        data.PointerCurrentRaycast = hit;
        Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
        var clickTarget = GetEventHandler<IPointerClickHandler>(hit);
        if (!canceled && data.EligibleForClick && data.PointerPress is not null && clickTarget == data.PointerPress)
            Execute<IPointerClickHandler>(clickTarget, h => h.OnPointerClick(data));
        if (data.Dragging) Execute<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));
        data.Dragging = false;
        data.PointerPress = null;
    }
}
