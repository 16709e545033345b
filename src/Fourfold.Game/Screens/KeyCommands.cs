using Fourfold.Engine.Input;
using Fourfold.Engine.Scene;
using Fourfold.Engine.UI;
using Fourfold.Game.Board;
using Fourfold.Game.Presentation;

namespace Fourfold.Game.Screens;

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
        var input = World.Input;
        if (input.Actions.Count == 0) return;
        var focus = UIFocus.Of(World);
        var gm = GameController.Instance;
        if (gm is not null && gm.World != World) gm = null;

        if (input.WasPressed(GameAction.Undo) && gm is not null) focus.Press(ButtonOf(gm.UndoButton));
        if (input.WasPressed(GameAction.Hint) && gm is not null) focus.Press(ButtonOf(gm.HintButton));
        if (input.WasPressed(GameAction.HintFromHere) && gm is not null && focus.CanPress(ButtonOf(gm.HintButton)))
            HintManager.Instance?.HintFromHere();
        if (input.WasPressed(GameAction.Restart) && gm is not null) gm.RestartByKey();
        if (input.WasPressed(GameAction.Music)) ToggleMusic();
    }

    void ToggleMusic()
    {
        var sound = SoundManager.Instance;
        if (sound is null || sound.GameObject.Destroyed) return;
        // The switch of the screen in front knows how to show itself; pressed hidden, it still switches.
        if (ButtonOf(sound.MusicButton) is Button button && !button.GameObject.Destroyed) button.OnClick.Invoke();
        else sound.MusicButtonClicked();
    }

    static Selectable? ButtonOf(RectTransform? rect) => rect?.GameObject.GetComponent<Selectable>();
}
