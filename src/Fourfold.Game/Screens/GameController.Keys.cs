using Fourfold.Game.Board;

namespace Fourfold.Game.Screens;

public partial class GameController
{
    /// <summary>
    /// Whether the restart key may act: with the more panel open, when its restart button could be
    /// pressed; on the game screen, when the board is idle and the more panel (with its restart)
    /// could be opened.
    /// </summary>
    public bool CanRestartByKey
    {
        get
        {
            var focus = Engine.UI.UIFocus.Of(World);
            if (MoreScreenShown) return ScreenType == 1 && focus.CanPress(ButtonOf(ReloadButton));
            return ScreenType == 0 && !EndLevel && InputManager.ClickAllow && !(UndoManager.Instance?.UndoOff ?? false)
                && focus.CanPress(ButtonOf(MoreButton));
        }
    }

    /// <summary>
    /// The restart key: in the open more panel it presses the restart button; on the game screen it
    /// does what that button does (hint mode ends, the level leaves and comes back from its start)
    /// without opening the panel first.
    /// </summary>
    public bool RestartByKey()
    {
        if (!CanRestartByKey) return false;
        if (MoreScreenShown) return Engine.UI.UIFocus.Of(World).Press(ButtonOf(ReloadButton));
        ScreenType = -1;
        UndoManager.Instance?.StopHighlightButton();
        bool withHint = HintManager.Instance is { HintMode: true };
        LeaveHintForRestart();
        World.Analytics.Design(withHint ? "Restart Level With Hint" : "Restart Level");
        HintManager.Instance?.ClearHintMode();
        InputManager.Instance?.ClearPath();
        GoToLevel(false);
        return true;
    }

    static Engine.UI.Selectable? ButtonOf(Engine.UI.RectTransform? rect) => rect?.GameObject.GetComponent<Engine.UI.Selectable>();
}
