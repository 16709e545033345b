using Fourfold.Engine.Input;
using Fourfold.Engine.Scene;
using Fourfold.Engine.UI;

namespace Fourfold.Game;

/// <summary>
/// The keys that stand for buttons: Z (and Ctrl+Z) undo and H hint, each only when its button is
/// shown and a finger could press it, and then by pressing it; R restart, as the more panel's restart
/// does, whenever that could be pressed with the board idle; M the music switch, on any screen.
/// Shift+H asks for the hint from the current position, whenever the hint button could be pressed. The back key is the
/// scenes' own (Escape and the pad's B arrive as it).
/// </summary>
public sealed class KeyCommands : Component
{
    protected override void Update()
    {
        var input = world.input;
        if (input.Actions.Count == 0) return;
        var focus = UIFocus.Of(world);
        var gm = GameManagerScript.instance;
        if (gm is not null && gm.world != world) gm = null;

        if (input.WasPressed(GameAction.Undo) && gm is not null) focus.Press(ButtonOf(gm.undoButton));
        if (input.WasPressed(GameAction.Hint) && gm is not null) focus.Press(ButtonOf(gm.hintButton));
        if (input.WasPressed(GameAction.HintFromHere) && gm is not null && focus.CanPress(ButtonOf(gm.hintButton)))
            HintManager.instance?.hintFromHere();
        if (input.WasPressed(GameAction.Restart) && gm is not null) gm.restartByKey();
        if (input.WasPressed(GameAction.Music)) ToggleMusic();
    }

    void ToggleMusic()
    {
        var sound = SoundManager.instance;
        if (sound is null || sound.gameObject.destroyed) return;
        // The switch of the screen in front knows how to show itself; pressed hidden, it still switches.
        if (ButtonOf(sound.musicButton) is Button button && !button.gameObject.destroyed) button.onClick.Invoke();
        else sound.musicButtonClicked();
    }

    static Selectable? ButtonOf(RectTransform? rect) => rect?.gameObject.GetComponent<Selectable>();
}
