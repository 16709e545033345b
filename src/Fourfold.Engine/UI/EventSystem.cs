using System.Numerics;
using System.Runtime.CompilerServices;
using Fourfold.Engine.Core;
using Fourfold.Engine.Input;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.UI;

/// <summary>What a touch is doing, handed to the UI handlers. Positions and movement are screen pixels, origin bottom-left.</summary>
public sealed class PointerEventData
{
    public int pointerId { get; internal set; }
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the previous event of this touch.</summary>
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    /// <summary>The object whose handler took the press (null once a drag took over).</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>The topmost object hit when the touch began.</summary>
    public GameObject? rawPointerPress { get; internal set; }
    public GameObject? pointerDrag { get; internal set; }
    /// <summary>The topmost UI object under the touch now.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }
    public bool dragging { get; internal set; }
    public bool eligibleForClick { get; internal set; }
    /// <summary>A handler may set it to tell the ones after it that the event is dealt with.</summary>
    public bool used { get; set; }
}

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>A UI object found under a screen point, topmost first.</summary>
public readonly record struct UIHit(GameObject gameObject, Graphic graphic);

/// <summary>
/// Touch handling for the UI of one world (reach it with <see cref="Of"/> or <see cref="current"/>).
/// Once a frame (run by the first canvas to update) it reads the world's touches, finds the topmost
/// raycast-target graphic under each (canvases by sort order, later children over earlier ones,
/// skipping inactive objects, disabled graphics and graphics below a canvas group that does not
/// block raycasts) and sends press, release, click and drag events up the hierarchy to the first
/// object with a handler. A click needs the touch to begin and end on the same handler without a
/// drag in between. The board's own input asks <see cref="IsPointerOverUI"/> to leave such touches alone.
/// </summary>
public sealed class EventSystem
{
    static readonly ConditionalWeakTable<GameWorld, EventSystem> systems = new();

    readonly Dictionary<int, PointerEventData> pointers = new();
    long lastFrame = -1;

    EventSystem(GameWorld world) { this.world = world; }

    public static EventSystem Of(GameWorld world) => systems.GetValue(world, w => new EventSystem(w));

    /// <summary>The event system of the world running on this thread.</summary>
    public static EventSystem? current => GameWorld.Current is { } w ? Of(w) : null;

    public GameWorld world { get; }

    /// <summary>Pixels a touch must travel from where it began before it counts as a drag.</summary>
    public float pixelDragThreshold { get; set; } = 10f;

    // Reused by every ray cast: a tap casts several times, and a fresh list each time is garbage.
    readonly List<UIDrawItem> raycastItems = new();

    /// <summary>Every raycast-target UI object under the point, topmost first.</summary>
    public List<UIHit> RaycastAll(Vector2 screenPoint)
    {
        var items = UIDrawList.Collect(world);
        var hits = new List<UIHit>();
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (!item.blocksRaycasts || !item.graphic.raycastTarget) continue;
            if (UIDrawList.Hits(item, screenPoint)) hits.Add(new UIHit(item.graphic.gameObject, item.graphic));
        }
        return hits;
    }

    /// <summary>The topmost raycast-target UI object under the point, or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        var items = raycastItems;
        items.Clear();
        UIDrawList.Collect(world, items);
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.blocksRaycasts && item.graphic.raycastTarget && UIDrawList.Hits(item, screenPoint)) return item.graphic.gameObject;
        }
        return null;
    }

    /// <summary>Whether a screen point (pixels, origin bottom-left) lands on a UI object that takes touches.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    /// <summary>Whether any touch of this frame lands on a UI object that takes touches.</summary>
    public bool IsPointerOverGameObject()
    {
        foreach (var t in world.input.Touches) if (IsPointerOverUI(t.position)) return true;
        return false;
    }

    /// <summary>Whether the touch with this finger id lands on a UI object this frame.</summary>
    public bool IsPointerOverGameObject(int fingerId)
    {
        foreach (var t in world.input.Touches) if (t.fingerId == fingerId) return IsPointerOverUI(t.position);
        return false;
    }

    /// <summary>The first object from <paramref name="start"/> upwards with an enabled handler of kind T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.transform; t is not null; t = t.parent)
            foreach (var c in t.gameObject.Components)
                if (c is T && c.isActiveAndEnabled) return t.gameObject;
        return null;
    }

    /// <summary>Calls <paramref name="call"/> on every enabled handler of kind T on the object; false when there were none.</summary>
    public static bool Execute<T>(GameObject? target, Action<T> call) where T : class
    {
        if (target is null || target.destroyed) return false;
        bool any = false;
        foreach (var c in target.Components.ToList())
        {
            if (c is not T handler || !c.isActiveAndEnabled) continue;
            any = true;
            try { call(handler); }
            catch (Exception e) { Faults.Report($"{c.GetType().Name} on '{c.name}' failed handling a touch: {e}", e, c); }
        }
        return any;
    }

    /// <summary>Runs this frame's touch handling once, however many canvases ask.</summary>
    public void ProcessFrame()
    {
        if (lastFrame == world.time.frameCount) return;
        lastFrame = world.time.frameCount;
        foreach (var touch in world.input.Touches.ToList()) Process(touch);
    }

    void Process(Touch touch)
    {
        switch (touch.phase)
        {
            case TouchPhase.Began:
                if (pointers.TryGetValue(touch.fingerId, out var stale)) Release(stale, touch.position, canceled: true);
                Press(touch);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (pointers.TryGetValue(touch.fingerId, out var held)) Move(held, touch.position);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                if (pointers.TryGetValue(touch.fingerId, out var ending))
                {
                    Move(ending, touch.position);
                    Release(ending, touch.position, touch.phase == TouchPhase.Canceled);
                }
                break;
        }
    }

    void Press(Touch touch)
    {
        var hit = Raycast(touch.position);
        var data = new PointerEventData
        {
            pointerId = touch.fingerId, position = touch.position, pressPosition = touch.position,
            rawPointerPress = hit, pointerCurrentRaycast = hit, eligibleForClick = true,
        };
        pointers[touch.fingerId] = data;
        var press = GetEventHandler<IPointerDownHandler>(hit) ?? GetEventHandler<IPointerClickHandler>(hit);
        data.pointerPress = press;
        Execute<IPointerDownHandler>(press, h => h.OnPointerDown(data));
        data.pointerDrag = GetEventHandler<IDragHandler>(hit);
    }

    void Move(PointerEventData data, Vector2 position)
    {
        data.delta = position - data.position;
        data.position = position;
        if (data.pointerDrag is null) return;
        if (!data.dragging && Vector2.Distance(position, data.pressPosition) >= pixelDragThreshold)
        {
            data.dragging = true;
            Execute<IBeginDragHandler>(data.pointerDrag, h => h.OnBeginDrag(data));
            if (data.pointerPress != data.pointerDrag)
            {
                // Dragging takes the touch: a button it began on is let go without a click.
                Execute<IPointerUpHandler>(data.pointerPress, h => h.OnPointerUp(data));
                data.pointerPress = null;
                data.eligibleForClick = false;
            }
        }
        if (data.dragging && data.delta != Vector2.Zero) Execute<IDragHandler>(data.pointerDrag, h => h.OnDrag(data));
    }

    void Release(PointerEventData data, Vector2 position, bool canceled)
    {
        pointers.Remove(data.pointerId);
        data.position = position;
        var hit = canceled ? null : Raycast(position);
        data.pointerCurrentRaycast = hit;
        Execute<IPointerUpHandler>(data.pointerPress, h => h.OnPointerUp(data));
        var clickTarget = GetEventHandler<IPointerClickHandler>(hit);
        if (!canceled && data.eligibleForClick && data.pointerPress is not null && clickTarget == data.pointerPress)
            Execute<IPointerClickHandler>(clickTarget, h => h.OnPointerClick(data));
        if (data.dragging) Execute<IEndDragHandler>(data.pointerDrag, h => h.OnEndDrag(data));
        data.dragging = false;
        data.pointerPress = null;
    }
}
