/*
 * Builds one hidden panel that covers its root, then fades it in and out on request. Build has to
 * run first, because it stores the panel in home.quitPanel, and Open and Close return at once
 * while that is null. Both set the back key's screen to -1 and turn the panel's raycasts off for
 * the length of the fade, and set the real screen number only when it completes. The home screen
 * gives up touches as opening starts and gets them back once closing has finished.
 */
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;

namespace Fourfold.Game;

/// <summary>
/// The small panel the back key opens on the home screen, in pictures only: an open door asks
/// whether to leave, the tick leaves, the cross (or the back key again) stays. Progress is in the
/// store already, so leaving loses nothing.
/// </summary>
public static class QuitPanel
{
    /// <summary>The back key's screen while the quit panel is open.</summary>
    public const int Screen = 5;
    public const float FadeTime = 0.25f;

    public static void Build(HomeManager home, Transform root)
    {
        var panel = RectTransform.Create("QuitPanel", root);
        // Anchors on opposite corners with a zero sizeDelta keep the panel exactly as large as its
        // root, whatever size that has.
        panel.anchorMin = Vector2.Zero;
        panel.anchorMax = Vector2.One;
        panel.sizeDelta = Vector2.Zero;
        var dim = panel.gameObject.AddComponent<Image>();
        dim.color = new Color(0f, 0f, 0f, 0.6f);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        var card = RectTransform.Create("Card", panel.transform, new Vector2(620f, 460f));
        var cardImage = card.gameObject.AddComponent<Image>();
        cardImage.sprite = "Images/panel";
        cardImage.color = new Color(0.1f, 0.11f, 0.17f, 1f);
        var door = RectTransform.Create("Door", card.transform, new Vector2(170f, 170f));
        door.anchoredPosition = new Vector2(0f, 95f);
        var doorImage = door.gameObject.AddComponent<Image>();
        doorImage.sprite = "Images/door";
        doorImage.raycastTarget = false;
        home.quitPanel = panel;
        // With centres at x 130 and -130 and buttons 170 wide, 90 units stay free between the two,
        // and their outer edges at 215 lie inside the card's half width of 310.
        var yes = Choice(card.transform, "Quit", "Images/tick", new Vector2(130f, -110f), new Color(0.3f, 0.75f, 0.45f, 1f));
        var no = Choice(card.transform, "Stay", "Images/cross", new Vector2(-130f, -110f), new Color(0.85f, 0.35f, 0.35f, 1f));
        yes.gameObject.GetComponent<Button>()!.onClick.AddListener(() => Quit(home, yes));
        no.gameObject.GetComponent<Button>()!.onClick.AddListener(() => Close(home, no));
        panel.gameObject.SetActive(false);
    }

    static RectTransform Choice(Transform parent, string name, string picture, Vector2 position, Color colour)
    {
        var button = RectTransform.Create(name, parent, new Vector2(170f, 170f));
        button.anchoredPosition = position;
        var ring = button.gameObject.AddComponent<Image>();
        ring.sprite = "Images/ring";
        ring.color = colour;
        button.gameObject.AddComponent<Button>().targetGraphic = ring;
        var icon = RectTransform.Create("Icon", button.transform, new Vector2(96f, 96f)).gameObject.AddComponent<Image>();
        icon.sprite = picture;
        icon.color = colour;
        // The icon lies over the ring, so it is left out of raycasts and a touch on it reaches the
        // button underneath.
        icon.raycastTarget = false;
        return button;
    }

    public static void Open(HomeManager home)
    {
        if (home.quitPanel is not { } panel) return;
        AndroidPageNavigation.SetScreen(-1);
        HomeManager.SetTouchable(home.homeScreenPanel, false);
        panel.gameObject.SetActive(true);
        var group = HomeManager.Group(panel)!;
        group.alpha = 0f;
        group.blocksRaycasts = false;
        group.FadeTo(1f, FadeTime).OnComplete(() =>
        {
            group.blocksRaycasts = true;
            AndroidPageNavigation.SetScreen(Screen);
        });
    }

    /// <summary>
    /// Pass the button that was pressed to have it play its click animation; null closes without
    /// one. On an inactive panel the call does nothing, so the current screen number is kept.
    /// </summary>
    public static void Close(HomeManager home, RectTransform? pressed = null)
    {
        if (home.quitPanel is not { } panel || !panel.gameObject.activeSelf) return;
        AndroidPageNavigation.SetScreen(-1);
        if (pressed is not null) DataManager.buttonClickAnimation(pressed);
        var group = HomeManager.Group(panel)!;
        group.blocksRaycasts = false;
        group.FadeTo(0f, FadeTime).OnComplete(() =>
        {
            // Deactivating waits for the fade's end, since an inactive panel would vanish at once.
            panel.gameObject.SetActive(false);
            HomeManager.SetTouchable(home.homeScreenPanel, true);
            AndroidPageNavigation.SetScreen(0);
        });
    }

    /// <summary>
    /// Only raises the world's quit flag: the panel stays up and the screen stays at -1.
    /// </summary>
    static void Quit(HomeManager home, RectTransform pressed)
    {
        AndroidPageNavigation.SetScreen(-1);
        DataManager.buttonClickAnimation(pressed);
        home.world.quitRequested = true;
    }
}
