using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Scene;
using Fourfold.Engine.UI;

namespace Fourfold.Game;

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
        moreButton = MakeButton(root, "MoreButton", "Images/more", new Vector2(1f, 1f), MoreInset);
        moreButton.gameObject.GetComponent<Button>()!.onClick.AddListener(() => GameManagerScript.instance?.moreAction());

        mainPanel = TitleScreen.Build(root);
        var go = TitleScreen.GoButton(mainPanel)!;
        go.gameObject.GetComponent<Button>()!.onClick.AddListener(() => GameManagerScript.instance?.goButtonAciion());

        // The more panel: a backdrop (child 0 a second image), child 1 the group of its buttons.
        morePanel = RectTransform.Create("MorePanel", root);
        morePanel.anchorMin = Vector2.Zero;
        morePanel.anchorMax = Vector2.One;
        morePanel.sizeDelta = Vector2.Zero;
        morePanel.anchoredPosition = Vector2.Zero;
        morePanel.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
        morePanel.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        // The backdrop behind both rows of buttons (the first at 0, the second 330 lower).
        var inner = RectTransform.Create("Inner", morePanel.transform, new Vector2(1060f, 720f));
        inner.anchoredPosition = new Vector2(0f, -165f);
        var innerImage = inner.gameObject.AddComponent<Image>();
        innerImage.color = new Color(0f, 0f, 0f, 0f);
        innerImage.raycastTarget = false;
        var group = RectTransform.Create("Buttons", morePanel.transform, new Vector2(1000f, 300f));
        group.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        reloadButton = MakeButton(group.transform, "ReloadButton", "Images/restart", new Vector2(0.5f, 0.5f), new Vector2(-330f, 0f));
        reloadButton.sizeDelta = PanelButtonSize;
        reloadButton.gameObject.GetComponent<Button>()!.onClick.AddListener(() => GameManagerScript.instance?.reload());
        soundButton = MakeButton(group.transform, "SoundButton", "Images/ring", new Vector2(0.5f, 0.5f), Vector2.Zero);
        Label(soundButton, "Images/sound");
        soundButton.sizeDelta = PanelButtonSize;
        soundButton.gameObject.GetComponent<Button>()!.onClick.AddListener(() => SoundManager.instance?.soundButtonClicked());
        musicButton = MakeButton(group.transform, "MusicButton", "Images/ring", new Vector2(0.5f, 0.5f), new Vector2(330f, 0f));
        Label(musicButton, "Images/music");
        musicButton.sizeDelta = PanelButtonSize;
        musicButton.gameObject.GetComponent<Button>()!.onClick.AddListener(() => SoundManager.instance?.musicButtonClicked());
        // A second row leads out of the level: home, and the level selection of the home screen.
        homeButton = MakeButton(group.transform, "HomeButton", "Images/home", new Vector2(0.5f, 0.5f), new Vector2(-165f, -330f));
        homeButton.sizeDelta = PanelButtonSize;
        homeButton.gameObject.GetComponent<Button>()!.onClick.AddListener(() => GameManagerScript.instance?.home());
        levelSelectionButton = MakeButton(group.transform, "LevelSelectionButton", "Images/levels", new Vector2(0.5f, 0.5f), new Vector2(165f, -330f));
        levelSelectionButton.sizeDelta = PanelButtonSize;
        levelSelectionButton.gameObject.GetComponent<Button>()!.onClick.AddListener(() => GameManagerScript.instance?.levelSelection());
        morePanel.gameObject.SetActive(false);

        moreCloseButton = MakeButton(root, "MoreCloseButton", "Images/ring", new Vector2(1f, 1f), MoreInset);
        Label(moreCloseButton, "Images/X", 0.45f);
        var close = moreCloseButton.gameObject.GetComponent<Button>()!;
        close.onClick.AddListener(() => GameManagerScript.instance?.moreClose());
        // Enter right after the panel opens closes it again; it never restarts the level by surprise.
        close.focusFirst = true;
        moreCloseButton.gameObject.GetComponent<CanvasGroup>()!.alpha = 0f;
        moreCloseButton.gameObject.GetComponent<CanvasGroup>()!.blocksRaycasts = false;
        moreCloseButton.transform.localScale = new Vector3(1f, 0f, 1f);

        toast = ShowToast.Build(root);
    }

    /// <summary>The picture inside a ringed button.</summary>
    static void Label(RectTransform button, string sprite, float size = 0.6f)
    {
        var label = RectTransform.Create("Label", button.transform, button.sizeDelta * size);
        var image = label.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.raycastTarget = false;
    }

    /// <summary>Shows the switches of the more panel as the store has them.</summary>
    public void RefreshSwitches()
    {
        try
        {
            SoundManager.ShowSwitch(soundButton, PlayerPrefManager.soundIsOn());
            SoundManager.ShowSwitch(musicButton, PlayerPrefManager.musicIsOn());
        }
        catch (InvalidOperationException)
        {
            // No settings store (a tool's world): the switches keep their look.
        }
    }
}
