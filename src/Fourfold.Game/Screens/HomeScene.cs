using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.UI;
using Fourfold.Game.Presentation;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Screens;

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
        HomeManager.Instance = null;
        ScreenTransition.Instance = null;
        BackNavigation.Instance = null;
        HomeTweenAnimations.Instance = null;
        PowerSaveController.Instance = null;
        AchievementBoard.Instance = null;
        CloudSync.Instance = null;
    }

    public static void Build(GameWorld world)
    {
        var root = new GameObject("HomeCanvas", world);
        var canvas = root.AddComponent<Canvas>();
        var controller = new GameObject("HomeManager", world);
        var home = controller.AddComponent<HomeManager>();
        HomeCloud.Manager(world);
        controller.AddComponent<ScreenTransition>();
        controller.AddComponent<BackNavigation>();
        controller.AddComponent<KeyCommands>();
        controller.AddComponent<HomeTweenAnimations>();
        controller.AddComponent<InfoPageController>();
        home.PowerSave = controller.AddComponent<PowerSaveController>();
        HomeWorld.Build(world, home);

        // The screen's edges darken; the middle leaves the floor and the title in view.
        home.Gradient = Stretch("Gradient", root.Transform).GameObject.AddComponent<Image>();
        home.Gradient.Sprite = "Images/vignette";
        home.Gradient.Color = Color.White;
        home.Gradient.RaycastTarget = false;

        BuildHome(home, root.Transform);
        BuildLevelSelection(home, root.Transform);
        BuildSettings(home, root.Transform);
        BuildCorner(home, root.Transform);
        BuildLanguages(home, root.Transform);
        InfoPage.Build(home, root.Transform);
        QuitPanel.Build(home, root.Transform);
        HomeCloud.Build(home, root.Transform);
        home.TransitionPanel = Curtain("TransitionPanel", root.Transform);
        home.LoadingPanel = Curtain("LoadingPanel", root.Transform);
        BuildSplash(world, root.Transform);
        Toast.Build(root.Transform);
        home.Wire();
        _ = canvas;
    }

    static RectTransform Stretch(string name, Transform parent)
    {
        var rect = RectTransform.Create(name, parent);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    static Text MakeText(string name, Transform parent, Vector2 size, int fontSize, Color color) =>
        TitleScreen.MakeText(name, parent, size, fontSize, color);

    static RectTransform Anchored(RectTransform rect, Vector2 anchor, Vector2 position)
    {
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A ringed button with its picture inside.</summary>
    static RectTransform Ringed(Transform parent, string name, string picture, Vector2 anchor, Vector2 position, float size = 200f)
    {
        var button = GameScreen.MakeButton(parent, name, "Images/ring", anchor, position);
        button.SizeDelta = new Vector2(size, size);
        var label = RectTransform.Create("Label", button.Transform, new Vector2(size, size) * 0.55f);
        var image = label.GameObject.AddComponent<Image>();
        image.Sprite = picture;
        image.RaycastTarget = false;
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
        button.AnchoredPosition = position;
        var ring = button.GameObject.AddComponent<Image>();
        ring.Sprite = "Images/ring";
        button.GameObject.AddComponent<Button>().TargetGraphic = ring;
        var disc = RectTransform.Create("Disc", button.Transform, new Vector2(150f, 150f));
        var discImage = disc.GameObject.AddComponent<Image>();
        discImage.Sprite = "Images/dot";
        discImage.Color = SwitchAccent;
        discImage.RaycastTarget = false;
        var icon = RectTransform.Create("Icon", disc.Transform, new Vector2(110f, 110f));
        var iconImage = icon.GameObject.AddComponent<Image>();
        iconImage.Sprite = picture;
        // Light on the accent disc when on; when off the disc goes and the dimmed symbol still shows what the switch is.
        iconImage.Color = new Color(0.96f, 0.97f, 1f, 1f);
        iconImage.RaycastTarget = false;
        return button;
    }

    static void BuildHome(HomeManager home, Transform root)
    {
        var panel = Stretch("HomeScreenPanel", root);
        panel.GameObject.AddComponent<CanvasGroup>();
        home.HomeScreenPanel = panel;
        home.LevelSelectionButton = Ringed(panel.Transform, "PlayButton", "Images/levels", new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), 300f);
        home.MoreButton = Ringed(panel.Transform, "MoreButton", "Images/more", new Vector2(0.5f, 0f), new Vector2(0f, 230f), 160f);
        // The achievement board's button: the cloud mirror's owner gives it its behaviour.
        home.AchievementButton = Ringed(panel.Transform, "AchievementButton", "Images/button", new Vector2(1f, 1f), new Vector2(-CornerInset.X, -CornerInset.Y), 150f);
        home.AchievementButton.GameObject.SetActive(false);
        var hint = MakeText("HeadPhoneText", panel.Transform, new Vector2(1000f, 70f), 40, new Color(0.8f, 0.84f, 0.95f, 0f));
        hint.FontStyle = FontStyle.Normal;
        Anchored(hint.RectTransform, new Vector2(0.5f, 0f), new Vector2(30f, 80f));
        home.HeadPhoneText = hint;
    }

    /// <summary>The information button, drawn over the settings panel so that it serves both screens.</summary>
    static void BuildCorner(HomeManager home, Transform root)
    {
        var corner = Stretch("Corner", root);
        var group = corner.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        home.InfoButton = Ringed(corner.Transform, "InfoButton", "Images/info", new Vector2(0f, 1f), new Vector2(CornerInset.X, -CornerInset.Y), 150f);
        corner.GameObject.AddComponent<InfoCorner>().Group = group;
    }

    static void BuildSplash(GameWorld world, Transform root)
    {
        var holder = Stretch("Splash", root);
        var image = holder.GameObject.AddComponent<Image>();
        // The splash fades from black to clear over the mark, which stands in the world so the glitch breaks it.
        image.Color = Backdrop.WithAlpha(0f);
        var child = RectTransform.Create("SplashController", holder.Transform, Vector2.One);
        var splash = child.GameObject.AddComponent<SplashScreen>();
        var mark = new GameObject("SplashMark", world);
        mark.Transform.Position = new Vector3(0f, 0.4f, -3f);
        foreach (var (name, sprite) in new[] { ("Straight", "Images/titleplus"), ("Diagonal", "Images/titlecross") })
        {
            var part = new GameObject(name, world);
            part.Transform.SetParent(mark.Transform, false);
            var s = part.AddComponent<SpriteRenderer>();
            s.Sprite = sprite;
            s.Size = new Vector2(3.2f, 3.2f);
        }
        mark.SetActive(false);
        splash.Mark = mark;
    }

    static void BuildLevelSelection(HomeManager home, Transform root)
    {
        var panel = Stretch("LevelSelectionPanel", root);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        home.LevelSelectionPanel = panel;
        var backdrop = Stretch("Backdrop", panel.Transform).GameObject.AddComponent<Image>();
        // A deep blue, lighter in the middle, so dark books still stand out; the motes show through a little.
        backdrop.Sprite = "Images/backdrop";
        backdrop.Color = SelectionBackdrop.WithAlpha(0f);
        // The backdrop takes the swipes that miss the pages; the carousel's own rectangle takes the rest.
        backdrop.RaycastTarget = false;

        home.ChapterTitle = MakeText("ChapterTitle", panel.Transform, new Vector2(1000f, 160f), 90, Color.White.WithAlpha(0f));
        Anchored(home.ChapterTitle.RectTransform, new Vector2(0.5f, 1f), ChapterTitleAt);
        home.ChapterTitle.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        home.ChapterTitleTemp = MakeText("ChapterTitleTemp", panel.Transform, new Vector2(1000f, 160f), 90, Color.White.WithAlpha(0f));
        Anchored(home.ChapterTitleTemp.RectTransform, new Vector2(0.5f, 1f), ChapterTitleAt);

        var content = RectTransform.Create("Content", panel.Transform, new Vector2(LevelCarousel.CellWidth, LevelCarousel.CellHeight));
        content.AnchoredPosition = new Vector2(0f, -20f);
        var contentImage = content.GameObject.AddComponent<Image>();
        contentImage.Color = new Color(0f, 0f, 0f, 0f);
        for (int book = 0; book < DataManager.LevelsCount.Count; book++) BuildPage(content.Transform, book);
        content.GameObject.AddComponent<LevelCarousel>();
        content.GameObject.AddComponent<CanvasGroup>();
        DepthViewScene.Build(root.GameObject.World, home, panel);
        home.LevelViewButton = Ringed(panel.Transform, "LevelViewButton", "Images/depth", new Vector2(1f, 1f), new Vector2(-CornerInset.X, -CornerInset.Y), 130f);

        home.LevelSelectionBack = Ringed(panel.Transform, "BackButton", "Images/home", new Vector2(0.5f, 0f), new Vector2(0f, 150f), 160f);
        home.LevelSelectionBack.GameObject.GetComponent<CanvasGroup>()!.Alpha = 0f;
        panel.GameObject.SetActive(false);
    }

    /// <summary>
    /// A book page: child 0 the level group, whose children are the level buttons named by their
    /// number; each has "Main" (background, frame, lock, label) and a dimming overlay.
    /// </summary>
    static void BuildPage(Transform content, int book)
    {
        var page = RectTransform.Create("Book" + book, content, new Vector2(LevelCarousel.CellWidth, LevelCarousel.CellHeight));
        page.GameObject.AddComponent<CanvasGroup>();
        var levels = RectTransform.Create("Levels", page.Transform, new Vector2(LevelCarousel.CellWidth, LevelCarousel.CellHeight));
        int count = DataManager.LevelsCount[book];
        int rows = (count + LevelColumns - 1) / LevelColumns;
        float pitch = LevelButtonSize.X + LevelGap;
        for (int i = 1; i <= count; i++)
        {
            int row = (i - 1) / LevelColumns, column = (i - 1) % LevelColumns;
            int inRow = Math.Min(LevelColumns, count - row * LevelColumns);
            var button = RectTransform.Create(i.ToString(System.Globalization.CultureInfo.InvariantCulture), levels.Transform, LevelButtonSize);
            button.AnchoredPosition = new Vector2((column - (inRow - 1) * 0.5f) * pitch, ((rows - 1) * 0.5f - row) * pitch);
            var hit = button.GameObject.AddComponent<Image>();
            hit.Color = new Color(1f, 1f, 1f, 0f);
            button.GameObject.AddComponent<Button>().TargetGraphic = hit;
            var main = RectTransform.Create("Main", button.Transform, LevelButtonSize);
            var mainImage = main.GameObject.AddComponent<Image>();
            mainImage.Sprite = "Images/frame";
            mainImage.RaycastTarget = false;
            Part(main.Transform, "Background", null, LevelButtonSize - new Vector2(14f, 14f));
            Part(main.Transform, "Frame", "Images/frame", LevelButtonSize - new Vector2(24f, 24f));
            Part(main.Transform, "Lock", "Images/lockbody", new Vector2(124f, 124f)).GameObject.SetActive(false);
            var label = MakeText("Label", main.Transform, LevelButtonSize, 70, Color.White);
            label.FontStyle = FontStyle.Bold;
            Part(button.Transform, "Overlay", null, LevelButtonSize).Color = LevelCarousel.Gray.WithAlpha(0f);
        }
        page.GameObject.SetActive(false);
    }

    static Image Part(Transform parent, string name, string? sprite, Vector2 size)
    {
        var image = RectTransform.Create(name, parent, size).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return image;
    }

    public static readonly Vector2 SheetSize = new(1040f, 560f);

    /// <summary>The settings sheet's round switches in one centred row, however many of them are shown.</summary>
    public static void ArrangeSwitches(RectTransform sheet)
    {
        var row = sheet.Transform.Children.Where(c => c.GameObject.ActiveSelf && c.GameObject.Name.EndsWith("Button", StringComparison.Ordinal)
            && c.GameObject.Name != "LanguageButton").ToList();
        for (int i = 0; i < row.Count; i++)
            row[i].GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2((i - (row.Count - 1) * 0.5f) * SwitchPitch, 100f);
    }

    public const float SwitchPitch = 250f;

    static void BuildSettings(HomeManager home, Transform root)
    {
        var panel = Stretch("MorePanel", root);
        var dim = panel.GameObject.AddComponent<Image>();
        dim.Color = new Color(0f, 0f, 0f, 0f);
        // Touches beside the sheet reach the information button drawn above; the home screen is closed to them meanwhile.
        dim.RaycastTarget = false;
        panel.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        home.MorePanel = panel;
        var sheetBack = RectTransform.Create("SheetBack", panel.Transform, SheetSize);
        sheetBack.AnchoredPosition = new Vector2(0f, ScreenTransition.SheetRest);
        var sheetImage = sheetBack.GameObject.AddComponent<Image>();
        sheetImage.Sprite = "Images/panel";
        sheetImage.Color = new Color(0.07f, 0.08f, 0.12f, 0f);
        sheetImage.RaycastTarget = false;
        var sheet = RectTransform.Create("Sheet", panel.Transform, SheetSize);
        sheet.AnchoredPosition = new Vector2(0f, ScreenTransition.SheetRest);
        var sheetHit = sheet.GameObject.AddComponent<Image>();
        sheetHit.Color = new Color(0f, 0f, 0f, 0f);
        sheet.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        home.SoundButton = Switch(sheet.Transform, "SoundButton", "Images/sound", new Vector2(-375f, 100f));
        home.MusicButton = Switch(sheet.Transform, "MusicButton", "Images/music", new Vector2(-125f, 100f));
        home.PowerSaveButton = Switch(sheet.Transform, "PowerSaveButton", "Images/power", new Vector2(125f, 100f));
        // The cloud mirror's switch: its owner gives it its behaviour.
        home.CloudButton = Switch(sheet.Transform, "CloudButton", "Images/button", new Vector2(375f, 100f));
        home.CloudButton.GameObject.SetActive(false);

        var language = GameScreen.MakeButton(sheet.Transform, "LanguageButton", "Images/pill", new Vector2(0.5f, 0.5f), new Vector2(0f, -140f));
        language.SizeDelta = new Vector2(560f, 140f);
        home.LanguageMenuButton = language;
        var name = MakeText("LanguageName", language.Transform, new Vector2(520f, 120f), 60, Color.White);
        name.ResizeTextForBestFit = true;
        name.ResizeTextMaxSize = 60;
        name.ResizeTextMinSize = 30;
        name.HorizontalOverflow = HorizontalWrapMode.Wrap;
        name.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        home.SettingsLanguageText = name;

        home.MoreClose = Ringed(panel.Transform, "MoreClose", "Images/home", new Vector2(0.5f, 0f), new Vector2(0f, 115f), 150f);
        home.MoreClose.GameObject.GetComponent<CanvasGroup>()!.Alpha = 0f;
        home.MoreClose.Transform.LocalScale = new Vector3(1f, 0f, 1f);
        panel.GameObject.SetActive(false);
    }

    static void BuildLanguages(HomeManager home, Transform root)
    {
        var panel = Stretch("LanguagePanel", root);
        var back = panel.GameObject.AddComponent<Image>();
        back.Color = new Color(0.03f, 0.035f, 0.05f, 1f);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        home.LanguagePanel = panel;
        var holder = RectTransform.Create("Languages", panel.Transform, new Vector2(940f, 700f));
        holder.AnchoredPosition = new Vector2(0f, 70f);
        var keys = LanguageManager.LanguageKeys;
        for (int i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            var button = RectTransform.Create(key, holder.Transform, LanguageButtonSize);
            button.AnchoredPosition = new Vector2(i % 2 == 0 ? -235f : 235f, 280f - (i / 2) * 135f);
            var own = button.GameObject.AddComponent<Image>();
            own.Color = new Color(0.92f, 0.93f, 0.97f, 0f);
            button.GameObject.AddComponent<Button>().TargetGraphic = own;
            var image = RectTransform.Create("Image", button.Transform, LanguageButtonSize).GameObject.AddComponent<Image>();
            image.Sprite = home.Border;
            image.Color = HomeManager.LanguageGrey;
            image.RaycastTarget = false;
            var label = MakeText("Label", image.Transform, LanguageButtonSize - new Vector2(40f, 10f), 50, own.Color.WithAlpha(1f));
            label.ResizeTextForBestFit = true;
            label.ResizeTextMaxSize = 50;
            label.ResizeTextMinSize = 26;
            label.HorizontalOverflow = HorizontalWrapMode.Wrap;
            label.Content = LanguageManager.LanguageTables[key]["Name"];
        }
        home.LanguagePanelCloseButton = Ringed(panel.Transform, "CloseButton", "Images/home", new Vector2(0.5f, 0f), new Vector2(0f, 150f), 150f);
        panel.GameObject.SetActive(false);
    }

    /// <summary>A full-screen curtain with two lines of text (child 0 the title, child 1 the second line).</summary>
    static RectTransform Curtain(string name, Transform root)
    {
        var curtain = Stretch(name, root);
        var image = curtain.GameObject.AddComponent<Image>();
        image.Color = Color.Black;
        var title = MakeText("Title", curtain.Transform, new Vector2(1000f, 200f), 110, Color.White);
        title.Transform.LocalPosition = new Vector3(0f, 110f, 0f);
        var line = MakeText("Line", curtain.Transform, new Vector2(1000f, 160f), 90, Color.White);
        line.Transform.LocalPosition = new Vector3(0f, -110f, 0f);
        curtain.GameObject.SetActive(false);
        return curtain;
    }
}
