using System.Collections;
using Fourfold.Engine.Routines;
using Fourfold.Engine.Scene;
using Fourfold.Engine.UI;
using Fourfold.Game.Board;

namespace Fourfold.Game.Screens;

/// <summary>
/// The hint button held down: once the finger has stayed on it for <see cref="HoldTime"/> the hint
/// from the current position is asked for, and the click that comes with the finger's release is
/// swallowed. A shorter press is the button's ordinary click, the stored hint.
/// </summary>
public sealed class HintButtonHold : Component, IPointerDownHandler, IPointerUpHandler
{
    public const float HoldTime = 0.5f;

    PointerEventData? press;
    Routine? waiting;
    bool acted;

    public void OnPointerDown(PointerEventData eventData)
    {
        acted = false;
        press = eventData;
        if (waiting is not null) StopRoutine(waiting);
        waiting = StartRoutine(Hold(eventData));
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        press = null;
        if (waiting is not null) StopRoutine(waiting);
        waiting = null;
    }

    IEnumerator Hold(PointerEventData data)
    {
        yield return new WaitForSeconds(HoldTime);
        waiting = null;
        if (press != data) yield break;
        var button = GameObject.GetComponent<Selectable>();
        var rect = GameObject.GetComponent<RectTransform>();
        if (button is null || !button.IsInteractable() || rect is null || !rect.ContainsScreenPoint(data.Position)) yield break;
        acted = true;
        HintManager.Instance?.HintFromHere();
    }

    /// <summary>Whether the click now arriving ends a hold that has already acted; asking clears it.</summary>
    public bool TakeHold()
    {
        bool held = acted;
        acted = false;
        return held;
    }
}
