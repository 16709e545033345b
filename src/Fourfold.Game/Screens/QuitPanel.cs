/*
 * Builds a quit dialogue once, keeps it hidden, and fades it in and out over the home screen.
 * Build has to run first, because it stores the panel on the HomeManager, where Open and Close
 * look for it. The back key's screen number follows the panel's state: -1 during either fade,
 * Screen once the panel is fully open, 0 after it has closed. Touches change hands in the same
 * order, so the home screen gets them back only when the panel is gone.
 */
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Screens;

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
        // Anchors on the parent's two corners and a zero SizeDelta stretch the panel over the
        // whole of root, so the dim image covers it all.
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.SizeDelta = Vector2.Zero;
        var dim = panel.GameObject.AddComponent<Image>();
        dim.Color = new Color(0f, 0f, 0f, 0.6f);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var card = RectTransform.Create("Card", panel.Transform, new Vector2(620f, 460f));
        var cardImage = card.GameObject.AddComponent<Image>();
        cardImage.Sprite = "Images/panel";
        cardImage.Color = new Color(0.1f, 0.11f, 0.17f, 1f);
        var door = RectTransform.Create("Door", card.Transform, new Vector2(170f, 170f));
        door.AnchoredPosition = new Vector2(0f, 95f);
        var doorImage = door.GameObject.AddComponent<Image>();
        doorImage.Sprite = "Images/door";
        doorImage.RaycastTarget = false;
        home.QuitPanel = panel;
        var yes = Choice(card.Transform, "Quit", "Images/tick", new Vector2(130f, -110f), new Color(0.3f, 0.75f, 0.45f, 1f));
        var no = Choice(card.Transform, "Stay", "Images/cross", new Vector2(-130f, -110f), new Color(0.85f, 0.35f, 0.35f, 1f));
        yes.GameObject.GetComponent<Button>()!.OnClick.AddListener(() => Quit(home, yes));
        no.GameObject.GetComponent<Button>()!.OnClick.AddListener(() => Close(home, no));
        panel.GameObject.SetActive(false);
    }

    /// <summary>
    /// Build relies on the returned rect carrying a Button, since it fetches that component without
    /// a null check. The icon ignores touches, which leaves them to the ring behind it.
    /// </summary>
    static RectTransform Choice(Transform parent, string name, string picture, Vector2 position, Color colour)
    {
        var button = RectTransform.Create(name, parent, new Vector2(170f, 170f));
        button.AnchoredPosition = position;
        var ring = button.GameObject.AddComponent<Image>();
        ring.Sprite = "Images/ring";
        ring.Color = colour;
        button.GameObject.AddComponent<Button>().TargetGraphic = ring;
        var icon = RectTransform.Create("Icon", button.Transform, new Vector2(96f, 96f)).GameObject.AddComponent<Image>();
        icon.Sprite = picture;
        icon.Color = colour;
        icon.RaycastTarget = false;
        return button;
    }

    public static void Open(HomeManager home)
    {
        if (home.QuitPanel is not { } panel) return;
        BackNavigation.SetScreen(-1);
        HomeManager.SetTouchable(home.HomeScreenPanel, false);
        panel.GameObject.SetActive(true);
        var group = HomeManager.Group(panel)!;
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        // Touches and the Screen number wait for the fade to finish, so neither choice can be
        // pressed while the panel is still partly transparent.
        group.FadeTo(1f, FadeTime).OnComplete(() =>
        {
            group.BlocksRaycasts = true;
            BackNavigation.SetScreen(Screen);
        });
    }

    public static void Close(HomeManager home, RectTransform? pressed = null)
    {
        // An unbuilt or inactive panel ends the call here, before the back key's number or the
        // home screen's touches are changed.
        if (home.QuitPanel is not { } panel || !panel.GameObject.ActiveSelf) return;
        BackNavigation.SetScreen(-1);
        if (pressed is not null) DataManager.ButtonClickAnimation(pressed);
        var group = HomeManager.Group(panel)!;
        group.BlocksRaycasts = false;
        group.FadeTo(0f, FadeTime).OnComplete(() =>
        {
            panel.GameObject.SetActive(false);
            HomeManager.SetTouchable(home.HomeScreenPanel, true);
            BackNavigation.SetScreen(0);
        });
    }

    /// <summary>
    /// Leaves the panel open and the back key's number at -1; the exit itself is only requested,
    /// through a flag on the world.
    /// </summary>
    static void Quit(HomeManager home, RectTransform pressed)
    {
        BackNavigation.SetScreen(-1);
        DataManager.ButtonClickAnimation(pressed);
        home.World.QuitRequested = true;
    }
}
