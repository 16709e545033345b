using Fourfold.Engine.Core;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.UI;

/// <summary>A list of listeners called in the order they were added.</summary>
public sealed class UIEvent
{
    readonly List<Action> listeners = new();
    public void AddListener(Action listener) => listeners.Add(listener);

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
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.784f, 0.784f, 0.784f, 1f);
    public Color DisabledColor { get; set; } = new(0.784f, 0.784f, 0.784f, 0.5f);
    public float ColorMultiplier { get; set; } = 1f;
    /// <summary>Seconds a change of tint takes.</summary>
    public float FadeDuration { get; set; } = 0.1f;
}

/// <summary>
/// Base of touchable widgets: interactable unless switched off itself or by an enclosing canvas
/// group, and tinting its <see cref="TargetGraphic"/> for the normal, pressed and disabled states.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, ISeenOnly
{
    Color fromTint = Color.White;
    float fadeElapsed = float.MaxValue;
    Color lastGoal = Color.White;
    bool hasState;

    Graphic? target;
    bool targetChosen;

    public bool Interactable { get; set; } = true;

    /// <summary>
    /// Where the keyboard's focus lands first when its screen comes up (a panel's close rather than
    /// its restart, the chosen language rather than the first one); otherwise the top-left button.
    /// </summary>
    public bool FocusFirst { get; set; }

    /// <summary>The graphic tinted by the states: the one set, else the graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => targetChosen ? target : GameObject.GetComponent<Graphic>();
        set { target = value; targetChosen = true; }
    }
    public ColorBlock Colors { get; set; } = new();
    public bool IsPressed { get; private set; }

    /// <summary>Interactable itself and under canvas groups that all allow interaction.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t is not null; t = t.Parent)
            foreach (var g in t.GameObject.GetComponents<CanvasGroup>())
            {
                if (!g.Enabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        return true;
    }

    protected internal override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }

    // Switched off, the widget forgets its state and shows its normal look; it takes up its
    // current state again, without a fade, at its next update.
    protected internal override void OnDisable()
    {
        IsPressed = false;
        hasState = false;
        if (TargetGraphic is { } g) g.Tint = Scaled(Colors.NormalColor);
    }

    public virtual void OnPointerDown(PointerEventData eventData) { if (IsInteractable()) IsPressed = true; }
    public virtual void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    Color Goal() => Scaled(!IsInteractable() ? Colors.DisabledColor : IsPressed ? Colors.PressedColor : Colors.NormalColor);

    Color Scaled(Color c)
    {
        var m = Colors.ColorMultiplier;
        return new Color(Math.Min(1f, c.R * m), Math.Min(1f, c.G * m), Math.Min(1f, c.B * m), Math.Min(1f, c.A * m));
    }

    protected internal override void Update()
    {
        var g = TargetGraphic;
        if (g is null) return;
        var goal = Goal();
        if (!hasState)
        {
            hasState = true;
            g.Tint = lastGoal = goal;
            fadeElapsed = float.MaxValue;
            return;
        }
        if (goal != lastGoal) { lastGoal = goal; fromTint = g.Tint; fadeElapsed = 0f; }
        if (fadeElapsed == float.MaxValue) return;
        fadeElapsed += World.Time.DeltaTime;
        float d = Colors.FadeDuration;
        if (d <= 0f || fadeElapsed >= d) { g.Tint = goal; fadeElapsed = float.MaxValue; }
        else g.Tint = Color.Lerp(fromTint, goal, fadeElapsed / d);
    }
}

/// <summary>A button: clicked when a touch begins and ends on it without dragging, while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}

/// <summary>An on/off switch: each click flips <see cref="IsOn"/>, shows or hides <see cref="Graphic"/> and tells the listeners.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool on = true;

    public Graphic? Graphic { get; set; }
    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => on;
        set
        {
            if (on == value) return;
            on = value;
            if (Graphic is not null) Graphic.Enabled = value;
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without calling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        on = value;
        if (Graphic is not null) Graphic.Enabled = value;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) IsOn = !IsOn;
    }
}
