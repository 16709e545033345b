namespace Fourfold.Game;

public partial class GameManagerScript
{
    /// <summary>
    /// Whether the restart key may act: with the more panel open, when its restart button could be
    /// pressed; on the game screen, when the board is idle and the more panel (with its restart)
    /// could be opened.
    /// </summary>
    public bool canRestartByKey
    {
        get
        {
            var focus = Engine.UI.UIFocus.Of(world);
            if (moreScreenShown) return screenType == 1 && focus.CanPress(ButtonOf(reloadButton));
            return screenType == 0 && !endLevel && InputManager.clickAllow && !(UndoManager.instance?.undoOff ?? false)
                && focus.CanPress(ButtonOf(moreButton));
        }
    }

    /// <summary>
    /// The restart key: in the open more panel it presses the restart button; on the game screen it
    /// does what that button does (hint mode ends, the level leaves and comes back from its start)
    /// without opening the panel first.
    /// </summary>
    public bool restartByKey()
    {
        if (!canRestartByKey) return false;
        if (moreScreenShown) return Engine.UI.UIFocus.Of(world).Press(ButtonOf(reloadButton));
        screenType = -1;
        UndoManager.instance?.stopHighlightButton();
        bool withHint = HintManager.instance is { hintMode: true };
        LeaveHintForRestart();
        world.analytics.Design(withHint ? "Restart Level With Hint" : "Restart Level");
        HintManager.instance?.clearHintMode();
        InputManager.instance?.clearPath();
        goToLevel(false);
        return true;
    }

    static Engine.UI.Selectable? ButtonOf(Engine.UI.RectTransform? rect) => rect?.gameObject.GetComponent<Engine.UI.Selectable>();
}
