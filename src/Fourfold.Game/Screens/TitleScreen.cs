using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.UI;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Screens;

/// <summary>
/// The level title screen laid over the board. Its children are reached by index:
/// 0 the chapter title, 1 the level counter, 2 the small title shown during play (0 its chapter
/// name, 1 a holder of the counter text), 3 the go button (a fading group; child 1 holds its mark
/// image). The panel's own image is the screen's backdrop and never takes touches itself: only the
/// go button does, gated by the panel's fading group.
/// </summary>
public static class TitleScreen
{
    public static readonly Vector3 TitleRestPosition = new(0f, 160f, 0f);
    public static readonly Vector3 CounterRestPosition = new(0f, -160f, 0f);
    public static readonly Vector3 TitleGoPosition = new(0f, 326f, 0f);
    public static readonly Vector3 CounterGoPosition = new(0f, 6f, 0f);

    public const int TitleFontSize = 130;
    public const int CounterFontSize = 110;
    public static readonly Vector2 GoButtonSize = new(300f, 150f);
    public static readonly Vector2 GoButtonPosition = new(0f, -330f);

    public static RectTransform Build(Transform canvas)
    {
        var panel = RectTransform.Create("MainPanel", canvas);
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.SizeDelta = Vector2.Zero;
        panel.AnchoredPosition = Vector2.Zero;
        var backdrop = panel.GameObject.AddComponent<Image>();
        backdrop.RaycastTarget = false;
        backdrop.Color = new Color(0f, 0f, 0f, 0f);
        panel.GameObject.AddComponent<CanvasGroup>();

        var title = MakeText("ChapterTitle", panel.Transform, new Vector2(1800f, 360f), TitleFontSize);
        Widen(title);
        title.Transform.LocalPosition = TitleRestPosition;
        var counter = MakeText("LevelCounter", panel.Transform, new Vector2(1800f, 300f), CounterFontSize);
        Widen(counter);
        counter.Transform.LocalPosition = CounterRestPosition;

        // The small title at the top of the screen while a level is played.
        var inGame = RectTransform.Create("InGameTitle", panel.Transform, new Vector2(900f, 180f));
        inGame.AnchorMin = inGame.AnchorMax = new Vector2(0.5f, 1f);
        inGame.AnchoredPosition = new Vector2(0f, -110f);
        var inGameGroup = inGame.GameObject.AddComponent<CanvasGroup>();
        inGameGroup.Alpha = 0f;
        inGameGroup.BlocksRaycasts = false;
        var inGameName = MakeText("Name", inGame.Transform, new Vector2(900f, 90f), 60);
        inGameName.Transform.LocalPosition = new Vector3(0f, 30f, 0f);
        var counterHolder = RectTransform.Create("CounterHolder", inGame.Transform, new Vector2(900f, 70f));
        counterHolder.Transform.LocalPosition = new Vector3(0f, -45f, 0f);
        MakeText("Counter", counterHolder.Transform, new Vector2(900f, 70f), 44);

        var go = RectTransform.Create("GoButton", panel.Transform, GoButtonSize);
        go.AnchoredPosition = GoButtonPosition;
        var goImage = go.GameObject.AddComponent<Image>();
        go.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        go.GameObject.AddComponent<Button>().TargetGraphic = goImage;
        var frame = RectTransform.Create("Frame", go.Transform, GoButtonSize + new Vector2(16f, 16f));
        var frameImage = frame.GameObject.AddComponent<Image>();
        frameImage.RaycastTarget = false;
        frameImage.Color = new Color(1f, 1f, 1f, 0.08f);
        var markHolder = RectTransform.Create("Mark", go.Transform, new Vector2(70f, 70f));
        var mark = RectTransform.Create("Image", markHolder.Transform, new Vector2(60f, 60f));
        mark.Transform.LocalRotation = Rotation.Euler(0f, 0f, 45f);
        mark.GameObject.AddComponent<Image>().RaycastTarget = false;
        go.GameObject.SetActive(false);

        Colour(panel);
        return panel;
    }

    /// <summary>
    /// The big titles span the screen less a margin and shrink to fit it, so a long line (a
    /// congratulation at its large size, a long chapter name) never runs off the edges.
    /// </summary>
    static void Widen(Text text)
    {
        var rect = text.RectTransform;
        rect.AnchorMin = new Vector2(0f, 0.5f);
        rect.AnchorMax = new Vector2(1f, 0.5f);
        rect.SizeDelta = new Vector2(-120f, rect.SizeDelta.Y);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.BestFit = true;
        text.ResizeTextMinSize = 20;
        SetSize(text, text.FontSize);
    }

    /// <summary>Sets a title's size, the largest it may be drawn at.</summary>
    public static void SetSize(Text text, int size)
    {
        text.FontSize = size;
        text.ResizeTextMaxSize = size;
    }

    /// <summary>A bold, centred, one-line text that takes no touches (titles of the game and home screens).</summary>
    internal static Text MakeText(string name, Transform parent, Vector2 size, int fontSize, Color? color = null)
    {
        var rect = RectTransform.Create(name, parent, size);
        var text = rect.GameObject.AddComponent<Text>();
        text.RaycastTarget = false;
        text.Alignment = TextAnchor.MiddleCenter;
        text.FontSize = fontSize;
        text.FontStyle = FontStyle.Bold;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        // Hidden until the controller shows a title, unless a colour is given.
        text.Color = color ?? new Color(1f, 1f, 1f, 0f);
        return text;
    }

    public static Text? TextAt(RectTransform? panel, int child) =>
        panel is not null && panel.Transform.ChildCount > child ? panel.Transform.GetChild(child).GameObject.GetComponent<Text>() : null;

    public static RectTransform? ChildRect(RectTransform? panel, int child) =>
        panel is not null && panel.Transform.ChildCount > child ? panel.Transform.GetChild(child).GameObject.GetComponent<RectTransform>() : null;

    /// <summary>The title group's chapter-name text and counter text.</summary>
    public static (Text? name, Text? counter) InGameTexts(RectTransform? panel)
    {
        var group = ChildRect(panel, 2);
        if (group is null || group.Transform.ChildCount < 2) return (null, null);
        var name = group.Transform.GetChild(0).GameObject.GetComponent<Text>();
        var holder = group.Transform.GetChild(1);
        var counter = holder.ChildCount > 0 ? holder.GetChild(0).GameObject.GetComponent<Text>() : null;
        return (name, counter);
    }

    public static RectTransform? GoButton(RectTransform? panel) => ChildRect(panel, 3);

    /// <summary>The contrast the titles keep against the title screen's backdrop (that of large, bold print).</summary>
    public const float TitleContrast = 4.5f;

    /// <summary>
    /// A book's title colour, lightened towards white just as far as it takes to read against the
    /// backdrop: the book's hue stays, a colour that already reads is left as it is.
    /// </summary>
    public static Color Readable(Color text, Color backdrop)
    {
        var c = text;
        for (int step = 1; Contrast(c, backdrop) < TitleContrast && step <= 20; step++)
            c = Color.Lerp(text, Color.White.WithAlpha(text.A), step / 20f);
        return c;
    }

    /// <summary>The ratio of the lighter colour's relative luminance to the darker's, each plus 0.05 (1 to 21).</summary>
    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    static float Luminance(Color c)
    {
        static float Linear(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);
    }

    /// <summary>Colours the panel in the current book's theme (the backdrop keeps its alpha).</summary>
    public static void Colour(RectTransform panel)
    {
        static Color Theme(string name, Color fallback) =>
            DataManager.TryGetCurrentThemeColorWithName(name, out var c) ? c : fallback;
        var bg = Theme("loadingBG", new Color(0.09f, 0.05f, 0.14f));
        var button = Theme("loadingText1", new Color(0.28f, 0.19f, 0.39f));
        var mark = Theme("loadingText2", new Color(0.5f, 0.34f, 0.71f));
        // The titles are read across the screen; the go button keeps the book's own pair.
        var text1 = Readable(button, bg);
        var text2 = Readable(mark, bg);
        if (panel.GameObject.GetComponent<Image>() is { } backdrop) backdrop.Color = bg.WithAlpha(backdrop.Color.A);
        if (TextAt(panel, 0) is { } title) title.Color = text1.WithAlpha(title.Color.A);
        if (TextAt(panel, 1) is { } counter) counter.Color = text2.WithAlpha(counter.Color.A);
        var (name, small) = InGameTexts(panel);
        if (name is not null) name.Color = Color.White.WithAlpha(0.85f);
        if (small is not null) small.Color = Color.White.WithAlpha(0.55f);
        if (GoButton(panel) is { } go)
        {
            if (go.GameObject.GetComponent<Image>() is { } goImage) goImage.Color = button;
            if (go.Transform.ChildCount > 1 && go.Transform.GetChild(1).ChildCount > 0
                && go.Transform.GetChild(1).GetChild(0).GameObject.GetComponent<Image>() is { } markImage)
                markImage.Color = mark;
        }
    }
}
