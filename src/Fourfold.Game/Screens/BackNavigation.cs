using Fourfold.Engine.Scene;

namespace Fourfold.Game.Screens;

/// <summary>
/// The back key of the home scene. Every screen change writes the screen in front into
/// <see cref="ScreenType"/> (−1 while the change runs) and the back key performs that screen's
/// close or back action; a press during a change is dropped, never queued.
/// </summary>
public class BackNavigation : Component
{
    public static BackNavigation? Instance;

    /// <summary>−1 a change is running, 0 home, 1 level selection, 2 settings, 3 information page, 4 language panel, 5 quit panel.</summary>
    public int ScreenType = -1;

    protected override void Awake()
    {
        // The navigation of an earlier home scene (or of another world) must not answer for this one.
        if (Instance is null || Instance.GameObject.Destroyed || Instance.World != World) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Writes the screen in front, when this scene has a navigation object.</summary>
    public static void SetScreen(int type)
    {
        if (Instance is { } nav && !nav.GameObject.Destroyed) nav.ScreenType = type;
    }

    public static int CurrentScreen => Instance is { } nav && !nav.GameObject.Destroyed ? nav.ScreenType : -1;

    protected override void Update()
    {
        if (World.Input.BackPressed) BackButtonClicked();
    }

    public void BackButtonClicked()
    {
        if (ScreenType == -1 || HomeManager.Instance is not { } home) return;
        switch (ScreenType)
        {
            case 0: ApplicationQuit(); break;
            case 1: home.BackButtonAction(); break;
            case 2: home.CloseMorePanel(); break;
            case 3: home.GetComponent<InfoPageController>()?.CloseButton(); break;
            case AchievementBoard.ScreenType: AchievementBoard.Instance?.Close(); break;
            case 4:
                if (home.LanguagePanel?.GameObject.GetComponent<Engine.UI.CanvasGroup>() is { BlocksRaycasts: true })
                    home.LanguagePanelClose();
                break;
            case QuitPanel.Screen: QuitPanel.Close(home); break;
        }
    }

    /// <summary>
    /// A desktop has no task to send the game to the background: the back key on the home screen
    /// asks first, in a small panel, whether to leave.
    /// </summary>
    public void ApplicationQuit()
    {
        if (HomeManager.Instance is { } home) QuitPanel.Open(home);
    }
}
