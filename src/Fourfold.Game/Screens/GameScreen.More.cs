using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Scene;
using Fourfold.Engine.UI;
using Fourfold.Game.Presentation;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Screens;

public partial class GameScreen
{
    /// <summary>Distance of the more button's centre from the top-right corner, in canvas units.</summary>
    public static readonly Vector2 MoreInset = new(-150f, -150f);
    public static readonly Vector2 PanelButtonSize = new(260f, 260f);

    /// <summary>
    /// The more button, the title screen over the board, the more panel with its close button, and
    /// the toast on top of everything.
    /// </summary>
    void BuildMore(Transform root)
    {
        MoreButton = MakeButton(root, "MoreButton", "Images/more", new Vector2(1f, 1f), MoreInset);
        MoreButton.GameObject.GetComponent<Button>()!.OnClick.AddListener(() => GameController.Instance?.MoreAction());

        MainPanel = TitleScreen.Build(root);
        var go = TitleScreen.GoButton(MainPanel)!;
        go.GameObject.GetComponent<Button>()!.OnClick.AddListener(() => GameController.Instance?.GoButtonAction());

        // The more panel: a backdrop (child 0 a second image), child 1 the group of its buttons.
        MorePanel = RectTransform.Create("MorePanel", root);
        MorePanel.AnchorMin = Vector2.Zero;
        MorePanel.AnchorMax = Vector2.One;
        MorePanel.SizeDelta = Vector2.Zero;
        MorePanel.AnchoredPosition = Vector2.Zero;
        MorePanel.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        MorePanel.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        // The backdrop behind both rows of buttons (the first at 0, the second 330 lower).
        var inner = RectTransform.Create("Inner", MorePanel.Transform, new Vector2(1060f, 720f));
        inner.AnchoredPosition = new Vector2(0f, -165f);
        var innerImage = inner.GameObject.AddComponent<Image>();
        innerImage.Color = new Color(0f, 0f, 0f, 0f);
        innerImage.RaycastTarget = false;
        var group = RectTransform.Create("Buttons", MorePanel.Transform, new Vector2(1000f, 300f));
        group.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        ReloadButton = MakeButton(group.Transform, "ReloadButton", "Images/restart", new Vector2(0.5f, 0.5f), new Vector2(-330f, 0f));
        ReloadButton.SizeDelta = PanelButtonSize;
        ReloadButton.GameObject.GetComponent<Button>()!.OnClick.AddListener(() => GameController.Instance?.Reload());
        SoundButton = MakeButton(group.Transform, "SoundButton", "Images/ring", new Vector2(0.5f, 0.5f), Vector2.Zero);
        Label(SoundButton, "Images/sound");
        SoundButton.SizeDelta = PanelButtonSize;
        SoundButton.GameObject.GetComponent<Button>()!.OnClick.AddListener(() => SoundManager.Instance?.SoundButtonClicked());
        MusicButton = MakeButton(group.Transform, "MusicButton", "Images/ring", new Vector2(0.5f, 0.5f), new Vector2(330f, 0f));
        Label(MusicButton, "Images/music");
        MusicButton.SizeDelta = PanelButtonSize;
        MusicButton.GameObject.GetComponent<Button>()!.OnClick.AddListener(() => SoundManager.Instance?.MusicButtonClicked());
        // A second row leads out of the level: home, and the level selection of the home screen.
        HomeButton = MakeButton(group.Transform, "HomeButton", "Images/home", new Vector2(0.5f, 0.5f), new Vector2(-165f, -330f));
        HomeButton.SizeDelta = PanelButtonSize;
        HomeButton.GameObject.GetComponent<Button>()!.OnClick.AddListener(() => GameController.Instance?.Home());
        LevelSelectionButton = MakeButton(group.Transform, "LevelSelectionButton", "Images/levels", new Vector2(0.5f, 0.5f), new Vector2(165f, -330f));
        LevelSelectionButton.SizeDelta = PanelButtonSize;
        LevelSelectionButton.GameObject.GetComponent<Button>()!.OnClick.AddListener(() => GameController.Instance?.LevelSelection());
        MorePanel.GameObject.SetActive(false);

        MoreCloseButton = MakeButton(root, "MoreCloseButton", "Images/ring", new Vector2(1f, 1f), MoreInset);
        Label(MoreCloseButton, "Images/X", 0.45f);
        var close = MoreCloseButton.GameObject.GetComponent<Button>()!;
        close.OnClick.AddListener(() => GameController.Instance?.MoreClose());
        // Enter right after the panel opens closes it again; it never restarts the level by surprise.
        close.FocusFirst = true;
        MoreCloseButton.GameObject.GetComponent<CanvasGroup>()!.Alpha = 0f;
        MoreCloseButton.GameObject.GetComponent<CanvasGroup>()!.BlocksRaycasts = false;
        MoreCloseButton.Transform.LocalScale = new Vector3(1f, 0f, 1f);

        Toast = Toast.Build(root);
    }

    /// <summary>The picture inside a ringed button.</summary>
    static void Label(RectTransform button, string sprite, float size = 0.6f)
    {
        var label = RectTransform.Create("Label", button.Transform, button.SizeDelta * size);
        var image = label.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
    }

    /// <summary>Shows the switches of the more panel as the store has them.</summary>
    public void RefreshSwitches()
    {
        try
        {
            SoundManager.ShowSwitch(SoundButton, PlayerSettings.SoundIsOn());
            SoundManager.ShowSwitch(MusicButton, PlayerSettings.MusicIsOn());
        }
        catch (InvalidOperationException)
        {
            // No settings store (a tool's world): the switches keep their look.
        }
    }
}
