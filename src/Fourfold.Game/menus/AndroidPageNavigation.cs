using Fourfold.Engine.Scene;

namespace Fourfold.Game;

/// <summary>
/// The back key of the home scene. Every screen change writes the screen in front into
/// <see cref="screenType"/> (−1 while the change runs) and the back key performs that screen's
/// close or back action; a press during a change is dropped, never queued.
/// </summary>
public class AndroidPageNavigation : Component
{
    public static AndroidPageNavigation? instance;

    /// <summary>−1 a change is running, 0 home, 1 level selection, 2 settings, 3 information page, 4 language panel, 5 quit panel.</summary>
    public int screenType = -1;

    protected override void Awake()
    {
        // The navigation of an earlier home scene (or of another world) must not answer for this one.
        if (instance is null || instance.gameObject.destroyed || instance.world != world) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Writes the screen in front, when this scene has a navigation object.</summary>
    public static void SetScreen(int type)
    {
        if (instance is { } nav && !nav.gameObject.destroyed) nav.screenType = type;
    }

    public static int CurrentScreen => instance is { } nav && !nav.gameObject.destroyed ? nav.screenType : -1;

    protected override void Update()
    {
        if (world.input.backPressed) backButtonClicked();
    }

    public void backButtonClicked()
    {
        if (screenType == -1 || HomeManager.instance is not { } home) return;
        switch (screenType)
        {
            case 0: applicationQuit(); break;
            case 1: home.backButtonAction(); break;
            case 2: home.closeMorePanel(); break;
            case 3: home.GetComponent<InfoPageController>()?.closeButton(); break;
            case AchievementBoard.ScreenType: AchievementBoard.instance?.Close(); break;
            case 4:
                if (home.languagePanel?.gameObject.GetComponent<Engine.UI.CanvasGroup>() is { blocksRaycasts: true })
                    home.languagePanelClose();
                break;
            case QuitPanel.Screen: QuitPanel.Close(home); break;
        }
    }

    /// <summary>
    /// A desktop has no task to send the game to the background: the back key on the home screen
    /// asks first, in a small panel, whether to leave.
    /// </summary>
    public void applicationQuit()
    {
        if (HomeManager.instance is { } home) QuitPanel.Open(home);
    }
}
