using Fourfold.Engine.Core;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.UI;

/// <summary>A list of listeners called in the order they were added.</summary>
public sealed class UIEvent
{
    readonly List<Action> listeners = new();
    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int listenerCount => listeners.Count;

    /// <summary>Calls every listener; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        foreach (var l in listeners.ToList())
        {
            try { l(); }
            catch (Exception e) { Faults.Report($"A UI listener failed: {e}", e); }
        }
    }
}

/// <summary>A list of listeners taking one value.</summary>
public sealed class UIEvent<T>
{
    readonly List<Action<T>> listeners = new();
    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int listenerCount => listeners.Count;

    public void Invoke(T value)
    {
        foreach (var l in listeners.ToList())
        {
            try { l(value); }
            catch (Exception e) { Faults.Report($"A UI listener failed: {e}", e); }
        }
    }
}

/// <summary>The tints a selectable gives its target graphic in each state.</summary>
public sealed class ColorBlock
{
    public Color normalColor { get; set; } = Color.white;
    public Color pressedColor { get; set; } = new(0.784f, 0.784f, 0.784f, 1f);
    public Color disabledColor { get; set; } = new(0.784f, 0.784f, 0.784f, 0.5f);
    public float colorMultiplier { get; set; } = 1f;
    /// <summary>Seconds a change of tint takes.</summary>
    public float fadeDuration { get; set; } = 0.1f;
}

/// <summary>
/// Base of touchable widgets: interactable unless switched off itself or by an enclosing canvas
/// group, and tinting its <see cref="targetGraphic"/> for the normal, pressed and disabled states.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    Color fromTint = Color.white;
    float fadeElapsed = float.MaxValue;
    Color lastGoal = Color.white;
    bool hasState;

    Graphic? target;
    bool targetChosen;

    public bool interactable { get; set; } = true;

    /// <summary>
    /// Where the keyboard's focus lands first when its screen comes up (a panel's close rather than
    /// its restart, the chosen language rather than the first one); otherwise the top-left button.
    /// </summary>
    public bool focusFirst { get; set; }

    /// <summary>The graphic tinted by the states: the one set, else the graphic on the same object.</summary>
    public Graphic? targetGraphic
    {
        get => targetChosen ? target : gameObject.GetComponent<Graphic>();
        set { target = value; targetChosen = true; }
    }
    public ColorBlock colors { get; set; } = new();
    public bool isPressed { get; private set; }

    /// <summary>Interactable itself and under canvas groups that all allow interaction.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (var t = transform; t is not null; t = t.parent)
            foreach (var g in t.gameObject.GetComponents<CanvasGroup>())
            {
                if (!g.enabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        return true;
    }

    protected internal override void Awake()
    {
        if (gameObject.GetComponent<RectTransform>() is null) gameObject.AddComponent<RectTransform>();
    }

    // Switched off, the widget forgets its state and shows its normal look; it takes up its
    // current state again, without a fade, at its next update.
    protected internal override void OnDisable()
    {
        isPressed = false;
        hasState = false;
        if (targetGraphic is { } g) g.tint = Scaled(colors.normalColor);
    }

    public virtual void OnPointerDown(PointerEventData eventData) { if (IsInteractable()) isPressed = true; }
    public virtual void OnPointerUp(PointerEventData eventData) => isPressed = false;

    Color Goal() => Scaled(!IsInteractable() ? colors.disabledColor : isPressed ? colors.pressedColor : colors.normalColor);

    Color Scaled(Color c)
    {
        var m = colors.colorMultiplier;
        return new Color(Math.Min(1f, c.r * m), Math.Min(1f, c.g * m), Math.Min(1f, c.b * m), Math.Min(1f, c.a * m));
    }

    protected internal override void Update()
    {
        var g = targetGraphic;
        if (g is null) return;
        var goal = Goal();
        if (!hasState)
        {
            hasState = true;
            g.tint = lastGoal = goal;
            fadeElapsed = float.MaxValue;
            return;
        }
        if (goal != lastGoal) { lastGoal = goal; fromTint = g.tint; fadeElapsed = 0f; }
        if (fadeElapsed == float.MaxValue) return;
        fadeElapsed += world.time.deltaTime;
        float d = colors.fadeDuration;
        if (d <= 0f || fadeElapsed >= d) { g.tint = goal; fadeElapsed = float.MaxValue; }
        else g.tint = Color.Lerp(fromTint, goal, fadeElapsed / d);
    }
}

/// <summary>A button: clicked when a touch begins and ends on it without dragging, while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) onClick.Invoke();
    }
}

/// <summary>An on/off switch: each click flips <see cref="isOn"/>, shows or hides <see cref="graphic"/> and tells the listeners.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool on = true;

    public Graphic? graphic { get; set; }
    public UIEvent<bool> onValueChanged { get; } = new();

    public bool isOn
    {
        get => on;
        set
        {
            if (on == value) return;
            on = value;
            if (graphic is not null) graphic.enabled = value;
            onValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without calling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        on = value;
        if (graphic is not null) graphic.enabled = value;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) isOn = !isOn;
    }
}
