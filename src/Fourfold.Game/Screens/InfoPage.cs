using System.Numerics;
using System.Text;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Screens;

/// <summary>
/// The information page: the credits, with a link button beside each credit the game has an
/// address for, the licences in a scrolling column, and a close button. It opens over the home
/// screen or the settings panel and closes back to the screen under it.
/// </summary>
public class InfoPageController : Component
{
    public RectTransform? CloseBut;

    HomeManager? Home => GetComponent<HomeManager>() ?? HomeManager.Instance;

    /// <summary>The address given to the system, the last one handed over (for tests and logs).</summary>
    public string? LastOpened { get; private set; }

    public void InfoButtonClicked()
    {
        if (Home is not { InfoPanel: { } panel } home) return;
        BackNavigation.SetScreen(-1);
        World.Analytics.Design("Info Page Open");
        home.ScreenChanging = true;
        if (home.InfoButton is not null) DataManager.ButtonClickAnimation(home.InfoButton);
        var group = HomeManager.Group(panel)!;
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        panel.GameObject.SetActive(true);
        group.FadeTo(1f, 0.5f).OnComplete(() =>
        {
            BackNavigation.SetScreen(3);
            group.BlocksRaycasts = true;
        });
    }

    public void CloseButton()
    {
        if (Home is not { InfoPanel: { } panel } home) return;
        BackNavigation.SetScreen(-1);
        home.ScreenChanging = true;
        if (CloseBut is not null) DataManager.ButtonClickAnimation(CloseBut.GameObject);
        bool titleFollows = DataManager.TransitionToHomeType == 4;
        if (titleFollows)
        {
            DataManager.TransitionToHomeType = 0;
            home.AnimationStart = false;
        }
        var group = HomeManager.Group(panel)!;
        group.BlocksRaycasts = false;
        group.FadeTo(0f, 0.5f).OnComplete(() =>
        {
            // After the game's end the title animation runs now, and it gives the back key its screen.
            if (!titleFollows) BackNavigation.SetScreen(home.MorePanel is { } more && more.GameObject.ActiveSelf ? 2 : 0);
            panel.GameObject.SetActive(false);
        });
    }

    /// <summary>A link button: opens its address, if it is one of the game's own, through the system.</summary>
    public void LinkClicked(RectTransform button, string address)
    {
        DataManager.ButtonClickAnimation(button);
        OpenUrl(address);
    }

    /// <summary>Opens one of the game's own addresses, escaped; any other address is refused.</summary>
    public bool OpenUrl(string url)
    {
        if (!Credits.Addresses.Contains(url)) return false;
        var escaped = EscapeUri(url);
        LastOpened = escaped;
        return World.UrlOpener?.Open(escaped) ?? false;
    }

    /// <summary>
    /// Escapes an address as URI text: letters, digits and the characters URIs reserve or leave
    /// unreserved stay; every other character is written as percent-escaped UTF-8 bytes.
    /// </summary>
    public static string EscapeUri(string text)
    {
        const string Allowed = "-._~:/?#[]@!$&'()*+,;=%";
        var result = new StringBuilder(text.Length);
        Span<byte> bytes = stackalloc byte[4];
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.IsAscii && (char.IsAsciiLetterOrDigit((char)rune.Value) || Allowed.Contains((char)rune.Value))) { result.Append((char)rune.Value); continue; }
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
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.SizeDelta = Vector2.Zero;
        var image = panel.GameObject.AddComponent<Image>();
        image.Color = Back;
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        home.InfoPanel = panel;
        var info = home.GameObject.GetComponent<InfoPageController>()!;

        // The column scrolls inside the space between the top and the close button.
        var view = RectTransform.Create("View", panel.Transform);
        view.AnchorMin = new Vector2(0f, 0f);
        view.AnchorMax = new Vector2(1f, 1f);
        view.OffsetMin = new Vector2(60f, 260f);
        view.OffsetMax = new Vector2(-60f, -60f);
        view.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        view.GameObject.AddComponent<RectMask2D>();
        var content = RectTransform.Create("Content", view.Transform, new Vector2(0f, 100f));
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, 100f);
        content.AnchoredPosition = Vector2.Zero;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        var column = view.GameObject.AddComponent<InfoColumn>();
        column.Content = content;

        foreach (var line in Credits.Lines)
        {
            var text = Label(content.Transform, line.Text, line.Heading ? 58 : 36, line.Heading);
            RectTransform? link = null;
            if (line.Address is { } address)
            {
                link = RectTransform.Create("Link", content.Transform, new Vector2(70f, 70f));
                link.AnchorMin = link.AnchorMax = new Vector2(1f, 1f);
                var ring = link.GameObject.AddComponent<Image>();
                ring.Sprite = "Images/ring";
                var button = link.GameObject.AddComponent<Button>();
                button.TargetGraphic = ring;
                var arrow = RectTransform.Create("Arrow", link.Transform, new Vector2(40f, 40f)).GameObject.AddComponent<Image>();
                arrow.Sprite = "Images/external";
                arrow.RaycastTarget = false;
                var own = link;
                button.OnClick.AddListener(() => info.LinkClicked(own, address));
            }
            column.Rows.Add((text, link, line.Heading ? 24f : 6f));
        }
        KeyList.Build(content.Transform, column);
        foreach (var licence in Credits.Licences)
        {
            var text = Label(content.Transform, licence.Replace("\r", ""), 26, false);
            text.Alignment = Engine.Rendering.TextAnchor.UpperLeft;
            text.Color = Ink.WithAlpha(0.75f);
            column.Rows.Add((text, null, 30f));
        }

        var close = RectTransform.Create("CloseButton", panel.Transform, new Vector2(150f, 150f));
        close.AnchorMin = close.AnchorMax = new Vector2(0.5f, 0f);
        close.AnchoredPosition = new Vector2(0f, 140f);
        var closeRing = close.GameObject.AddComponent<Image>();
        closeRing.Sprite = "Images/ring";
        close.GameObject.AddComponent<CanvasGroup>();
        close.GameObject.AddComponent<Button>().TargetGraphic = closeRing;
        var cross = RectTransform.Create("Cross", close.Transform, new Vector2(80f, 80f)).GameObject.AddComponent<Image>();
        cross.Sprite = "Images/cross";
        cross.RaycastTarget = false;
        close.GameObject.GetComponent<Button>()!.OnClick.AddListener(info.CloseButton);
        info.CloseBut = close;
        var version = TitleScreen.MakeText("Version", panel.Transform, new Vector2(400f, 60f), 30, Ink.WithAlpha(0.6f));
        version.RectTransform.AnchorMin = version.RectTransform.AnchorMax = version.RectTransform.Pivot = new Vector2(1f, 0f);
        version.RectTransform.AnchoredPosition = new Vector2(-40f, 30f);
        version.Alignment = Engine.Rendering.TextAnchor.LowerRight;
        version.Content = "Fourfold " + GameVersion.Text;
        panel.GameObject.SetActive(false);
    }

    internal static Text Label(Transform parent, string content, int size, bool heading)
    {
        var text = TitleScreen.MakeText("Line", parent, new Vector2(100f, 100f), size, heading ? Ink : Ink.WithAlpha(0.9f));
        text.RectTransform.AnchorMin = new Vector2(0f, 1f);
        text.RectTransform.AnchorMax = new Vector2(1f, 1f);
        text.RectTransform.Pivot = new Vector2(0.5f, 1f);
        text.FontStyle = heading ? FontStyle.Bold : FontStyle.Normal;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.Alignment = heading ? Engine.Rendering.TextAnchor.MiddleCenter : Engine.Rendering.TextAnchor.MiddleLeft;
        text.Content = content;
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
    public RectTransform? Content;
    public readonly List<(Text text, RectTransform? link, float gap)> Rows = new();
    float laidWidth = -1f;

    public const float LinkRoom = 130f, Margin = 30f;

    /// <summary>Lays the column out again at the next frame (its texts changed).</summary>
    public void Relayout() => laidWidth = -1f;

    protected override void Update()
    {
        if (Content is null) return;
        float width = Content.Rect.Width;
        if (MathF.Abs(width - laidWidth) < 0.5f) return;
        laidWidth = width;
        float y = -Margin;
        foreach (var (text, link, gap) in Rows)
        {
            float right = link is null ? Margin : LinkRoom;
            float textWidth = MathF.Max(100f, width - Margin - right);
            float height = Height(text.Content, text.FontSize, textWidth) + 8f;
            text.RectTransform.OffsetMin = new Vector2(Margin, 0f);
            text.RectTransform.OffsetMax = new Vector2(-right, 0f);
            text.RectTransform.SizeDelta = new Vector2(text.RectTransform.SizeDelta.X, height);
            text.RectTransform.AnchoredPosition = new Vector2(text.RectTransform.AnchoredPosition.X, y);
            if (link is not null) link.AnchoredPosition = new Vector2(-LinkRoom * 0.5f, y - height * 0.5f);
            y -= height + gap;
        }
        Content.SizeDelta = new Vector2(Content.SizeDelta.X, -y + Margin);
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
    public CanvasGroup? Group;

    protected override void Update()
    {
        if (Group is null || HomeManager.Instance is not { } home) return;
        int screen = BackNavigation.CurrentScreen;
        bool homeInFront = home.HomeScreenPanel is { } panel && panel.GameObject.ActiveInHierarchy && panel.Transform.LocalPosition.X > -1f;
        float target = homeInFront && (screen is 0 or 2 or 3 or 4 || (screen == -1 && HomeManager.Group(home.LevelSelectionButton)?.Alpha > 0.5f)) ? 1f
            : homeInFront && home.MorePanel is { } more && more.GameObject.ActiveSelf ? 1f : 0f;
        Group.Alpha += Math.Clamp(target - Group.Alpha, -World.Time.DeltaTime * 4f, World.Time.DeltaTime * 4f);
        Group.BlocksRaycasts = screen is 0 or 2;
    }
}
