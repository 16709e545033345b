using System.Numerics;
using System.Text;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;

namespace Fourfold.Game;

/// <summary>
/// The information page: the credits, with a link button beside each credit the game has an
/// address for, the licences in a scrolling column, and a close button. It opens over the home
/// screen or the settings panel and closes back to the screen under it.
/// </summary>
public class InfoPageController : Component
{
    public RectTransform? closeBut;

    HomeManager? Home => GetComponent<HomeManager>() ?? HomeManager.instance;

    /// <summary>The address given to the system, the last one handed over (for tests and logs).</summary>
    public string? lastOpened { get; private set; }

    public void infoButtonClicked()
    {
        if (Home is not { infoPanel: { } panel } home) return;
        AndroidPageNavigation.SetScreen(-1);
        world.analytics.Design("Info Page Open");
        home.screenChanging = true;
        if (home.infoButton is not null) DataManager.buttonClickAnimation(home.infoButton);
        var group = HomeManager.Group(panel)!;
        group.alpha = 0f;
        group.blocksRaycasts = false;
        panel.gameObject.SetActive(true);
        group.FadeTo(1f, 0.5f).OnComplete(() =>
        {
            AndroidPageNavigation.SetScreen(3);
            group.blocksRaycasts = true;
        });
    }

    public void closeButton()
    {
        if (Home is not { infoPanel: { } panel } home) return;
        AndroidPageNavigation.SetScreen(-1);
        home.screenChanging = true;
        if (closeBut is not null) DataManager.buttonClickAnimation(closeBut.gameObject);
        bool titleFollows = DataManager.transitionToHomeType == 4;
        if (titleFollows)
        {
            DataManager.transitionToHomeType = 0;
            home.animationStart = false;
        }
        var group = HomeManager.Group(panel)!;
        group.blocksRaycasts = false;
        group.FadeTo(0f, 0.5f).OnComplete(() =>
        {
            // After the game's end the title animation runs now, and it gives the back key its screen.
            if (!titleFollows) AndroidPageNavigation.SetScreen(home.morePanel is { } more && more.gameObject.activeSelf ? 2 : 0);
            panel.gameObject.SetActive(false);
        });
    }

    /// <summary>A link button: opens its address, if it is one of the game's own, through the system.</summary>
    public void linkClicked(RectTransform button, string address)
    {
        DataManager.buttonClickAnimation(button);
        openUrl(address);
    }

    /// <summary>Opens one of the game's own addresses, escaped; any other address is refused.</summary>
    public bool openUrl(string url)
    {
        if (!Credits.Addresses.Contains(url)) return false;
        var escaped = EscapeUri(url);
        lastOpened = escaped;
        return world.urlOpener?.Open(escaped) ?? false;
    }

    /// <summary>
    /// Escapes an address as URI text: letters, digits and the characters URIs reserve or leave
    /// unreserved stay; every other character is written as percent-escaped UTF-8 bytes.
    /// </summary>
    public static string EscapeUri(string text)
    {
        const string allowed = "-._~:/?#[]@!$&'()*+,;=%";
        var result = new StringBuilder(text.Length);
        Span<byte> bytes = stackalloc byte[4];
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.IsAscii && (char.IsAsciiLetterOrDigit((char)rune.Value) || allowed.Contains((char)rune.Value))) { result.Append((char)rune.Value); continue; }
            int n = rune.EncodeToUtf8(bytes);
            for (int i = 0; i < n; i++) result.Append('%').Append(bytes[i].ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return result.ToString();
    }
}

/// <summary>Builds the information page under the home canvas.</summary>
public static class InfoPage
{
    public static readonly Color Back = new(0.04f, 0.045f, 0.07f, 1f);
    public static readonly Color Ink = new(0.9f, 0.92f, 0.98f, 1f);

    public static void Build(HomeManager home, Transform root)
    {
        var panel = RectTransform.Create("InfoPanel", root);
        panel.anchorMin = Vector2.Zero;
        panel.anchorMax = Vector2.One;
        panel.sizeDelta = Vector2.Zero;
        var image = panel.gameObject.AddComponent<Image>();
        image.color = Back;
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        home.infoPanel = panel;
        var info = home.gameObject.GetComponent<InfoPageController>()!;

        // The column scrolls inside the space between the top and the close button.
        var view = RectTransform.Create("View", panel.transform);
        view.anchorMin = new Vector2(0f, 0f);
        view.anchorMax = new Vector2(1f, 1f);
        view.offsetMin = new Vector2(60f, 260f);
        view.offsetMax = new Vector2(-60f, -60f);
        view.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
        view.gameObject.AddComponent<RectMask2D>();
        var content = RectTransform.Create("Content", view.transform, new Vector2(0f, 100f));
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(0f, 100f);
        content.anchoredPosition = Vector2.Zero;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        var column = view.gameObject.AddComponent<InfoColumn>();
        column.content = content;

        foreach (var line in Credits.Lines)
        {
            var text = Label(content.transform, line.text, line.heading ? 58 : 36, line.heading);
            RectTransform? link = null;
            if (line.address is { } address)
            {
                link = RectTransform.Create("Link", content.transform, new Vector2(70f, 70f));
                link.anchorMin = link.anchorMax = new Vector2(1f, 1f);
                var ring = link.gameObject.AddComponent<Image>();
                ring.sprite = "Images/ring";
                var button = link.gameObject.AddComponent<Button>();
                button.targetGraphic = ring;
                var arrow = RectTransform.Create("Arrow", link.transform, new Vector2(40f, 40f)).gameObject.AddComponent<Image>();
                arrow.sprite = "Images/external";
                arrow.raycastTarget = false;
                var own = link;
                button.onClick.AddListener(() => info.linkClicked(own, address));
            }
            column.rows.Add((text, link, line.heading ? 24f : 6f));
        }
        KeyList.Build(content.transform, column);
        foreach (var licence in Credits.Licences)
        {
            var text = Label(content.transform, licence.Replace("\r", ""), 26, false);
            text.alignment = Engine.Rendering.TextAnchor.UpperLeft;
            text.color = Ink.WithAlpha(0.75f);
            column.rows.Add((text, null, 30f));
        }

        var close = RectTransform.Create("CloseButton", panel.transform, new Vector2(150f, 150f));
        close.anchorMin = close.anchorMax = new Vector2(0.5f, 0f);
        close.anchoredPosition = new Vector2(0f, 140f);
        var closeRing = close.gameObject.AddComponent<Image>();
        closeRing.sprite = "Images/ring";
        close.gameObject.AddComponent<CanvasGroup>();
        close.gameObject.AddComponent<Button>().targetGraphic = closeRing;
        var cross = RectTransform.Create("Cross", close.transform, new Vector2(80f, 80f)).gameObject.AddComponent<Image>();
        cross.sprite = "Images/cross";
        cross.raycastTarget = false;
        close.gameObject.GetComponent<Button>()!.onClick.AddListener(info.closeButton);
        info.closeBut = close;
        var version = TitleScreen.MakeText("Version", panel.transform, new Vector2(400f, 60f), 30, Ink.WithAlpha(0.6f));
        version.rectTransform.anchorMin = version.rectTransform.anchorMax = version.rectTransform.pivot = new Vector2(1f, 0f);
        version.rectTransform.anchoredPosition = new Vector2(-40f, 30f);
        version.alignment = Engine.Rendering.TextAnchor.LowerRight;
        version.text = "Fourfold " + GameVersion.text;
        panel.gameObject.SetActive(false);
    }

    internal static Text Label(Transform parent, string content, int size, bool heading)
    {
        var text = TitleScreen.MakeText("Line", parent, new Vector2(100f, 100f), size, heading ? Ink : Ink.WithAlpha(0.9f));
        text.rectTransform.anchorMin = new Vector2(0f, 1f);
        text.rectTransform.anchorMax = new Vector2(1f, 1f);
        text.rectTransform.pivot = new Vector2(0.5f, 1f);
        text.fontStyle = heading ? FontStyle.Bold : FontStyle.Normal;
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.alignment = heading ? Engine.Rendering.TextAnchor.MiddleCenter : Engine.Rendering.TextAnchor.MiddleLeft;
        text.text = content;
        return text;
    }
}

/// <summary>
/// Lays the information page's column out for the width it gets: each text as tall as its lines
/// need at that width (wrapped at an average glyph width), one under the other, link buttons
/// beside their credits, and the scrolling content as tall as all of them.
/// </summary>
public class InfoColumn : Component
{
    public RectTransform? content;
    public readonly List<(Text text, RectTransform? link, float gap)> rows = new();
    float laidWidth = -1f;

    public const float LinkRoom = 130f, Margin = 30f;

    /// <summary>Lays the column out again at the next frame (its texts changed).</summary>
    public void Relayout() => laidWidth = -1f;

    protected override void Update()
    {
        if (content is null) return;
        float width = content.rect.width;
        if (MathF.Abs(width - laidWidth) < 0.5f) return;
        laidWidth = width;
        float y = -Margin;
        foreach (var (text, link, gap) in rows)
        {
            float right = link is null ? Margin : LinkRoom;
            float textWidth = MathF.Max(100f, width - Margin - right);
            float height = Height(text.text, text.fontSize, textWidth) + 8f;
            text.rectTransform.offsetMin = new Vector2(Margin, 0f);
            text.rectTransform.offsetMax = new Vector2(-right, 0f);
            text.rectTransform.sizeDelta = new Vector2(text.rectTransform.sizeDelta.X, height);
            text.rectTransform.anchoredPosition = new Vector2(text.rectTransform.anchoredPosition.X, y);
            if (link is not null) link.anchoredPosition = new Vector2(-LinkRoom * 0.5f, y - height * 0.5f);
            y -= height + gap;
        }
        content.sizeDelta = new Vector2(content.sizeDelta.X, -y + Margin);
    }

    /// <summary>The height of a text wrapped at <paramref name="width"/>, glyphs taken as 0.56 of the size wide.</summary>
    public static float Height(string text, int size, float width)
    {
        int perLine = Math.Max(1, (int)(width / (size * 0.56f)));
        int lines = text.Split('\n').Sum(l => Math.Max(1, (l.Length + perLine - 1) / perLine));
        return lines * size * 1.25f;
    }
}

/// <summary>
/// The information button's corner, drawn over the settings panel: shown and taking touches on
/// the home screen and the settings panel, hidden elsewhere.
/// </summary>
public class InfoCorner : Component
{
    public CanvasGroup? group;

    protected override void Update()
    {
        if (group is null || HomeManager.instance is not { } home) return;
        int screen = AndroidPageNavigation.CurrentScreen;
        bool homeInFront = home.homeScreenPanel is { } panel && panel.gameObject.activeInHierarchy && panel.transform.localPosition.X > -1f;
        float target = homeInFront && (screen is 0 or 2 or 3 or 4 || (screen == -1 && HomeManager.Group(home.levelSelectionButton)?.alpha > 0.5f)) ? 1f
            : homeInFront && home.morePanel is { } more && more.gameObject.activeSelf ? 1f : 0f;
        group.alpha += Math.Clamp(target - group.alpha, -world.time.deltaTime * 4f, world.time.deltaTime * 4f);
        group.blocksRaycasts = screen is 0 or 2;
    }
}
