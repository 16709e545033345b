using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.UI;

namespace Fourfold.Game;

/// <summary>
/// Builds the home scene: one canvas whose panels are the home screen, the level selection with
/// its book carousel, the settings panel, the language panel, the arrival curtain and the loading
/// curtain, in that drawing order, handed to <see cref="HomeManager"/>.
/// </summary>
public static class HomeScene
{
    public const string Name = "Home";

    public static readonly Vector2 LevelButtonSize = new(150f, 150f);
    public const int LevelColumns = 5;
    public const float LevelGap = 26f;
    public static readonly Vector2 LanguageButtonSize = new(440f, 110f);
    public static readonly Color Backdrop = new(0.035f, 0.04f, 0.06f, 1f);
    public const float SelectionBackdropAlpha = 0.94f;
    /// <summary>Where the book title of the level selection rests, under the top edge (canvas units from its anchor).</summary>
    public static readonly Vector2 ChapterTitleAt = new(0f, -130f);
    public static readonly Color SelectionBackdrop = new(0.13f, 0.16f, 0.25f, 1f);
    /// <summary>The filled disc of a switch that is on.</summary>
    public static readonly Color SwitchAccent = new(0.33f, 0.47f, 0.93f, 1f);
    /// <summary>How strongly the hint text under the buttons shows.</summary>
    public const float HintAlpha = 0.75f;
    /// <summary>Where the title leaves room for the home screen's buttons, in canvas units from the middle.</summary>
    public static readonly Vector2 CornerInset = new(120f, 120f);

    /// <summary>Drops the home scene's single instances, so an earlier world's do not answer for the next one.</summary>
    public static void ForgetInstances()
    {
        HomeManager.instance = null;
        ScreenTransition.instance = null;
        AndroidPageNavigation.instance = null;
        HomeTweenAnimations.instance = null;
        PowerSaveController.instance = null;
        AchievementBoard.instance = null;
        iCloudManager.instance = null;
    }

    public static void Build(GameWorld world)
    {
        var root = new GameObject("HomeCanvas", world);
        var canvas = root.AddComponent<Canvas>();
        var controller = new GameObject("HomeManager", world);
        var home = controller.AddComponent<HomeManager>();
        HomeCloud.Manager(world);
        controller.AddComponent<ScreenTransition>();
        controller.AddComponent<AndroidPageNavigation>();
        controller.AddComponent<KeyCommands>();
        controller.AddComponent<HomeTweenAnimations>();
        controller.AddComponent<InfoPageController>();
        home.powerSave = controller.AddComponent<PowerSaveController>();
        HomeWorld.Build(world, home);

        // The screen's edges darken; the middle leaves the floor and the title in view.
        home.gredeint = Stretch("Gradient", root.transform).gameObject.AddComponent<Image>();
        home.gredeint.sprite = "Images/vignette";
        home.gredeint.color = Color.white;
        home.gredeint.raycastTarget = false;

        BuildHome(home, root.transform);
        BuildLevelSelection(home, root.transform);
        BuildSettings(home, root.transform);
        BuildCorner(home, root.transform);
        BuildLanguages(home, root.transform);
        InfoPage.Build(home, root.transform);
        QuitPanel.Build(home, root.transform);
        HomeCloud.Build(home, root.transform);
        home.transitionPanel = Curtain("TransitionPanel", root.transform);
        home.LoadingPanel = Curtain("LoadingPanel", root.transform);
        BuildSplash(world, root.transform);
        ShowToast.Build(root.transform);
        home.Wire();
        _ = canvas;
    }

    static RectTransform Stretch(string name, Transform parent)
    {
        var rect = RectTransform.Create(name, parent);
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        rect.anchoredPosition = Vector2.Zero;
        return rect;
    }

    static Text MakeText(string name, Transform parent, Vector2 size, int fontSize, Color color) =>
        TitleScreen.MakeText(name, parent, size, fontSize, color);

    static RectTransform Anchored(RectTransform rect, Vector2 anchor, Vector2 position)
    {
        rect.anchorMin = rect.anchorMax = anchor;
        rect.anchoredPosition = position;
        return rect;
    }

    /// <summary>A ringed button with its picture inside.</summary>
    static RectTransform Ringed(Transform parent, string name, string picture, Vector2 anchor, Vector2 position, float size = 200f)
    {
        var button = GameScreen.MakeButton(parent, name, "Images/ring", anchor, position);
        button.sizeDelta = new Vector2(size, size);
        var label = RectTransform.Create("Label", button.transform, new Vector2(size, size) * 0.55f);
        var image = label.gameObject.AddComponent<Image>();
        image.sprite = picture;
        image.raycastTarget = false;
        return button;
    }

    /// <summary>
    /// A switch: a ring (the button's image) round a filled disc (child 0) carrying the picture
    /// (its child 0), the three parts the dimmed look fades. It has no fading group of its own, so
    /// only the dimmed look tells on from off.
    /// </summary>
    static RectTransform Switch(Transform parent, string name, string picture, Vector2 position)
    {
        var button = RectTransform.Create(name, parent, new Vector2(220f, 220f));
        button.anchoredPosition = position;
        var ring = button.gameObject.AddComponent<Image>();
        ring.sprite = "Images/ring";
        button.gameObject.AddComponent<Button>().targetGraphic = ring;
        var disc = RectTransform.Create("Disc", button.transform, new Vector2(150f, 150f));
        var discImage = disc.gameObject.AddComponent<Image>();
        discImage.sprite = "Images/dot";
        discImage.color = SwitchAccent;
        discImage.raycastTarget = false;
        var icon = RectTransform.Create("Icon", disc.transform, new Vector2(110f, 110f));
        var iconImage = icon.gameObject.AddComponent<Image>();
        iconImage.sprite = picture;
        // Light on the accent disc when on; when off the disc goes and the dimmed symbol still shows what the switch is.
        iconImage.color = new Color(0.96f, 0.97f, 1f, 1f);
        iconImage.raycastTarget = false;
        return button;
    }

    static void BuildHome(HomeManager home, Transform root)
    {
        var panel = Stretch("HomeScreenPanel", root);
        panel.gameObject.AddComponent<CanvasGroup>();
        home.homeScreenPanel = panel;
        home.levelSelectionButton = Ringed(panel.transform, "PlayButton", "Images/levels", new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), 300f);
        home.moreButton = Ringed(panel.transform, "MoreButton", "Images/more", new Vector2(0.5f, 0f), new Vector2(0f, 230f), 160f);
        // The achievement board's button: the cloud mirror's owner gives it its behaviour.
        home.achievementButton = Ringed(panel.transform, "AchievementButton", "Images/button", new Vector2(1f, 1f), new Vector2(-CornerInset.X, -CornerInset.Y), 150f);
        home.achievementButton.gameObject.SetActive(false);
        var hint = MakeText("HeadPhoneText", panel.transform, new Vector2(1000f, 70f), 40, new Color(0.8f, 0.84f, 0.95f, 0f));
        hint.fontStyle = FontStyle.Normal;
        Anchored(hint.rectTransform, new Vector2(0.5f, 0f), new Vector2(30f, 80f));
        home.headPhoneText = hint;
    }

    /// <summary>The information button, drawn over the settings panel so that it serves both screens.</summary>
    static void BuildCorner(HomeManager home, Transform root)
    {
        var corner = Stretch("Corner", root);
        var group = corner.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        home.infoButton = Ringed(corner.transform, "InfoButton", "Images/info", new Vector2(0f, 1f), new Vector2(CornerInset.X, -CornerInset.Y), 150f);
        corner.gameObject.AddComponent<InfoCorner>().group = group;
    }

    static void BuildSplash(GameWorld world, Transform root)
    {
        var holder = Stretch("Splash", root);
        var image = holder.gameObject.AddComponent<Image>();
        // The splash fades from black to clear over the mark, which stands in the world so the glitch breaks it.
        image.color = Backdrop.WithAlpha(0f);
        var child = RectTransform.Create("SplashController", holder.transform, Vector2.One);
        var splash = child.gameObject.AddComponent<SplaseScreenController>();
        var mark = new GameObject("SplashMark", world);
        mark.transform.position = new Vector3(0f, 0.4f, -3f);
        foreach (var (name, sprite) in new[] { ("Straight", "Images/titleplus"), ("Diagonal", "Images/titlecross") })
        {
            var part = new GameObject(name, world);
            part.transform.SetParent(mark.transform, false);
            var s = part.AddComponent<SpriteRenderer>();
            s.sprite = sprite;
            s.size = new Vector2(3.2f, 3.2f);
        }
        mark.SetActive(false);
        splash.mark = mark;
    }

    static void BuildLevelSelection(HomeManager home, Transform root)
    {
        var panel = Stretch("LevelSelectionPanel", root);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        home.levelSelectionPanel = panel;
        var backdrop = Stretch("Backdrop", panel.transform).gameObject.AddComponent<Image>();
        // A deep blue, lighter in the middle, so dark books still stand out; the motes show through a little.
        backdrop.sprite = "Images/backdrop";
        backdrop.color = SelectionBackdrop.WithAlpha(0f);
        // The backdrop takes the swipes that miss the pages; the carousel's own rectangle takes the rest.
        backdrop.raycastTarget = false;

        home.chapterTitle = MakeText("ChapterTitle", panel.transform, new Vector2(1000f, 160f), 90, Color.white.WithAlpha(0f));
        Anchored(home.chapterTitle.rectTransform, new Vector2(0.5f, 1f), ChapterTitleAt);
        home.chapterTitle.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        home.chapterTitleTemp = MakeText("ChapterTitleTemp", panel.transform, new Vector2(1000f, 160f), 90, Color.white.WithAlpha(0f));
        Anchored(home.chapterTitleTemp.rectTransform, new Vector2(0.5f, 1f), ChapterTitleAt);

        var content = RectTransform.Create("Content", panel.transform, new Vector2(ScrollCont.CellWidth, ScrollCont.CellHeight));
        content.anchoredPosition = new Vector2(0f, -20f);
        var contentImage = content.gameObject.AddComponent<Image>();
        contentImage.color = new Color(0f, 0f, 0f, 0f);
        for (int book = 0; book < DataManager.levelsCount.Length; book++) BuildPage(content.transform, book);
        content.gameObject.AddComponent<ScrollCont>();
        content.gameObject.AddComponent<CanvasGroup>();
        DepthViewScene.Build(root.gameObject.world, home, panel);
        home.levelViewButton = Ringed(panel.transform, "LevelViewButton", "Images/depth", new Vector2(1f, 1f), new Vector2(-CornerInset.X, -CornerInset.Y), 130f);

        home.levelSelectionBack = Ringed(panel.transform, "BackButton", "Images/home", new Vector2(0.5f, 0f), new Vector2(0f, 150f), 160f);
        home.levelSelectionBack.gameObject.GetComponent<CanvasGroup>()!.alpha = 0f;
        panel.gameObject.SetActive(false);
    }

    /// <summary>
    /// A book page: child 0 the level group, whose children are the level buttons named by their
    /// number; each has "Main" (background, frame, lock, label) and a dimming overlay.
    /// </summary>
    static void BuildPage(Transform content, int book)
    {
        var page = RectTransform.Create("Book" + book, content, new Vector2(ScrollCont.CellWidth, ScrollCont.CellHeight));
        page.gameObject.AddComponent<CanvasGroup>();
        var levels = RectTransform.Create("Levels", page.transform, new Vector2(ScrollCont.CellWidth, ScrollCont.CellHeight));
        int count = DataManager.levelsCount[book];
        int rows = (count + LevelColumns - 1) / LevelColumns;
        float pitch = LevelButtonSize.X + LevelGap;
        for (int i = 1; i <= count; i++)
        {
            int row = (i - 1) / LevelColumns, column = (i - 1) % LevelColumns;
            int inRow = Math.Min(LevelColumns, count - row * LevelColumns);
            var button = RectTransform.Create(i.ToString(System.Globalization.CultureInfo.InvariantCulture), levels.transform, LevelButtonSize);
            button.anchoredPosition = new Vector2((column - (inRow - 1) * 0.5f) * pitch, ((rows - 1) * 0.5f - row) * pitch);
            var hit = button.gameObject.AddComponent<Image>();
            hit.color = new Color(1f, 1f, 1f, 0f);
            button.gameObject.AddComponent<Button>().targetGraphic = hit;
            var main = RectTransform.Create("Main", button.transform, LevelButtonSize);
            var mainImage = main.gameObject.AddComponent<Image>();
            mainImage.sprite = "Images/frame";
            mainImage.raycastTarget = false;
            Part(main.transform, "Background", null, LevelButtonSize - new Vector2(14f, 14f));
            Part(main.transform, "Frame", "Images/frame", LevelButtonSize - new Vector2(24f, 24f));
            Part(main.transform, "Lock", "Images/lockbody", new Vector2(124f, 124f)).gameObject.SetActive(false);
            var label = MakeText("Label", main.transform, LevelButtonSize, 70, Color.white);
            label.fontStyle = FontStyle.Bold;
            Part(button.transform, "Overlay", null, LevelButtonSize).color = ScrollCont.gray.WithAlpha(0f);
        }
        page.gameObject.SetActive(false);
    }

    static Image Part(Transform parent, string name, string? sprite, Vector2 size)
    {
        var image = RectTransform.Create(name, parent, size).gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.raycastTarget = false;
        return image;
    }

    public static readonly Vector2 SheetSize = new(1040f, 560f);

    /// <summary>The settings sheet's round switches in one centred row, however many of them are shown.</summary>
    public static void ArrangeSwitches(RectTransform sheet)
    {
        var row = sheet.transform.Children.Where(c => c.gameObject.activeSelf && c.gameObject.name.EndsWith("Button", StringComparison.Ordinal)
            && c.gameObject.name != "LanguageButton").ToList();
        for (int i = 0; i < row.Count; i++)
            row[i].gameObject.GetComponent<RectTransform>()!.anchoredPosition = new Vector2((i - (row.Count - 1) * 0.5f) * SwitchPitch, 100f);
    }

    public const float SwitchPitch = 250f;

    static void BuildSettings(HomeManager home, Transform root)
    {
        var panel = Stretch("MorePanel", root);
        var dim = panel.gameObject.AddComponent<Image>();
        dim.color = new Color(0f, 0f, 0f, 0f);
        // Touches beside the sheet reach the information button drawn above; the home screen is closed to them meanwhile.
        dim.raycastTarget = false;
        panel.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        home.morePanel = panel;
        var sheetBack = RectTransform.Create("SheetBack", panel.transform, SheetSize);
        sheetBack.anchoredPosition = new Vector2(0f, ScreenTransition.SheetRest);
        var sheetImage = sheetBack.gameObject.AddComponent<Image>();
        sheetImage.sprite = "Images/panel";
        sheetImage.color = new Color(0.07f, 0.08f, 0.12f, 0f);
        sheetImage.raycastTarget = false;
        var sheet = RectTransform.Create("Sheet", panel.transform, SheetSize);
        sheet.anchoredPosition = new Vector2(0f, ScreenTransition.SheetRest);
        var sheetHit = sheet.gameObject.AddComponent<Image>();
        sheetHit.color = new Color(0f, 0f, 0f, 0f);
        sheet.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        home.soundButton = Switch(sheet.transform, "SoundButton", "Images/sound", new Vector2(-375f, 100f));
        home.musicButton = Switch(sheet.transform, "MusicButton", "Images/music", new Vector2(-125f, 100f));
        home.powerSaveButton = Switch(sheet.transform, "PowerSaveButton", "Images/power", new Vector2(125f, 100f));
        // The cloud mirror's switch: its owner gives it its behaviour.
        home.iCloudButton = Switch(sheet.transform, "CloudButton", "Images/button", new Vector2(375f, 100f));
        home.iCloudButton.gameObject.SetActive(false);

        var language = GameScreen.MakeButton(sheet.transform, "LanguageButton", "Images/pill", new Vector2(0.5f, 0.5f), new Vector2(0f, -140f));
        language.sizeDelta = new Vector2(560f, 140f);
        home.languageButton = language;
        var name = MakeText("LanguageName", language.transform, new Vector2(520f, 120f), 60, Color.white);
        name.resizeTextForBestFit = true;
        name.resizeTextMaxSize = 60;
        name.resizeTextMinSize = 30;
        name.horizontalOverflow = HorizontalWrapMode.Wrap;
        name.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        home.settingsLanguageText = name;

        home.moreClose = Ringed(panel.transform, "MoreClose", "Images/home", new Vector2(0.5f, 0f), new Vector2(0f, 115f), 150f);
        home.moreClose.gameObject.GetComponent<CanvasGroup>()!.alpha = 0f;
        home.moreClose.transform.localScale = new Vector3(1f, 0f, 1f);
        panel.gameObject.SetActive(false);
    }

    static void BuildLanguages(HomeManager home, Transform root)
    {
        var panel = Stretch("LanguagePanel", root);
        var back = panel.gameObject.AddComponent<Image>();
        back.color = new Color(0.03f, 0.035f, 0.05f, 1f);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        home.languagePanel = panel;
        var holder = RectTransform.Create("Languages", panel.transform, new Vector2(940f, 700f));
        holder.anchoredPosition = new Vector2(0f, 70f);
        var keys = LanguageManager.languageKeys;
        for (int i = 0; i < keys.Length; i++)
        {
            var key = keys[i];
            var button = RectTransform.Create(key, holder.transform, LanguageButtonSize);
            button.anchoredPosition = new Vector2(i % 2 == 0 ? -235f : 235f, 280f - (i / 2) * 135f);
            var own = button.gameObject.AddComponent<Image>();
            own.color = new Color(0.92f, 0.93f, 0.97f, 0f);
            button.gameObject.AddComponent<Button>().targetGraphic = own;
            var image = RectTransform.Create("Image", button.transform, LanguageButtonSize).gameObject.AddComponent<Image>();
            image.sprite = home.border;
            image.color = HomeManager.LanguageGrey;
            image.raycastTarget = false;
            var label = MakeText("Label", image.transform, LanguageButtonSize - new Vector2(40f, 10f), 50, own.color.WithAlpha(1f));
            label.resizeTextForBestFit = true;
            label.resizeTextMaxSize = 50;
            label.resizeTextMinSize = 26;
            label.horizontalOverflow = HorizontalWrapMode.Wrap;
            label.text = LanguageManager.languageDict[key]["Name"];
        }
        home.languagePanelCloseButton = Ringed(panel.transform, "CloseButton", "Images/home", new Vector2(0.5f, 0f), new Vector2(0f, 150f), 150f);
        panel.gameObject.SetActive(false);
    }

    /// <summary>A full-screen curtain with two lines of text (child 0 the title, child 1 the second line).</summary>
    static RectTransform Curtain(string name, Transform root)
    {
        var curtain = Stretch(name, root);
        var image = curtain.gameObject.AddComponent<Image>();
        image.color = Color.black;
        var title = MakeText("Title", curtain.transform, new Vector2(1000f, 200f), 110, Color.white);
        title.transform.localPosition = new Vector3(0f, 110f, 0f);
        var line = MakeText("Line", curtain.transform, new Vector2(1000f, 160f), 90, Color.white);
        line.transform.localPosition = new Vector3(0f, -110f, 0f);
        curtain.gameObject.SetActive(false);
        return curtain;
    }
}
