using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.UI;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Screens;

/// <summary>
/// The home scene's cloud and achievement parts: the cloud controller, the achievement button of
/// the home screen, the cloud switch and the cloud folder's line on the settings sheet, and the
/// achievement board.
/// </summary>
public static class HomeCloud
{
    public static readonly Vector2 CellSize = new(262f, 330f);
    public const int Columns = 4;
    /// <summary>The folder line keeps its end, where the folder's own name is, when it must be shortened.</summary>
    public const int FolderLineLength = 46;

    /// <summary>
    /// The cloud controller, made with every home scene before its screens (the copy of a later
    /// one removes itself), so that its first merge comes before the level selection is built.
    /// </summary>
    public static void Manager(Engine.Core.GameWorld world) => new GameObject("iCloudManager", world).AddComponent<CloudSync>();

    /// <summary>Gives the scene's achievement button and cloud switch their pictures and presses, and adds the folder line and the board.</summary>
    public static void Build(HomeManager home, Transform root)
    {
        if (home.AchievementButton is { } button)
        {
            button.GameObject.SetActive(true);
            if (button.Transform.Find("Label")?.GameObject.GetComponent<Image>() is { } label) label.Sprite = "Images/trophy";
            button.GameObject.GetComponent<Button>()?.OnClick.AddListener(home.AchievementButtonClicked);
        }

        if (home.CloudButton is { } cloud)
        {
            cloud.GameObject.SetActive(true);
            if (cloud.Transform.ChildCount > 0 && cloud.Transform.GetChild(0).ChildCount > 0
                && cloud.Transform.GetChild(0).GetChild(0).GameObject.GetComponent<Image>() is { } icon)
                icon.Sprite = "Images/cloud";
            cloud.GameObject.GetComponent<Button>()?.OnClick.AddListener(home.CloudButtonClicked);
            if (!PlayerSettings.IsCloudOn()) HomeManager.DisableButton(cloud);
            if (cloud.Transform.Parent is { } sheet)
            {
                var line = TitleScreen.MakeText("CloudFolder", sheet, new Vector2(980f, 56f), 34, new Color(0.78f, 0.82f, 0.92f, 1f));
                line.RectTransform.AnchoredPosition = new Vector2(0f, -246f);
                line.FontStyle = FontStyle.Normal;
                line.Content = FolderLine(root.GameObject.World.Cloud.Location);
                home.CloudFolderText = line;
            }
        }

        BuildBoard(root);
    }

    /// <summary>
    /// The folder as the settings sheet shows it: the home folder written as "~", and a long path
    /// cut at its start so that the folder's own name stays.
    /// </summary>
    public static string FolderLine(string location, string? homeFolder = null)
    {
        homeFolder ??= Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var shown = location;
        if (homeFolder.Length > 1 && (shown == homeFolder || shown.StartsWith(homeFolder.TrimEnd('/', '\\') + Path.DirectorySeparatorChar, StringComparison.Ordinal)))
            shown = "~" + shown[homeFolder.TrimEnd('/', '\\').Length..];
        return shown.Length <= FolderLineLength ? shown : "…" + shown[^(FolderLineLength - 1)..];
    }

    static Image Picture(Transform parent, string name, string sprite, Vector2 size, Color color)
    {
        var image = RectTransform.Create(name, parent, size).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>The board: a dark sheet over everything of the home screen, the books in rows of four, a close button.</summary>
    static void BuildBoard(Transform root)
    {
        var panel = RectTransform.Create("AchievementPanel", root);
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.SizeDelta = Vector2.Zero;
        var back = panel.GameObject.AddComponent<Image>();
        back.Color = new Color(0.03f, 0.035f, 0.05f, 1f);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var board = panel.GameObject.AddComponent<AchievementBoard>();

        Picture(panel.Transform, "Cup", "Images/trophy", new Vector2(150f, 150f), AchievementBoard.DoneCup).RectTransform.AnchoredPosition = new Vector2(0f, 460f);

        int count = DataManager.ChapterName.Count, rows = (count + Columns - 1) / Columns;
        var books = RectTransform.Create("Books", panel.Transform, new Vector2(CellSize.X * Columns, CellSize.Y * rows));
        books.AnchoredPosition = new Vector2(0f, 40f);
        for (int book = 0; book < count; book++)
        {
            int row = book / Columns, column = book % Columns;
            var cell = RectTransform.Create("Book" + book, books.Transform, CellSize);
            cell.AnchoredPosition = new Vector2((column - (Columns - 1) * 0.5f) * CellSize.X, ((rows - 1) * 0.5f - row) * CellSize.Y);
            Picture(cell.Transform, "Cup", "Images/trophy", new Vector2(150f, 150f), AchievementBoard.OpenCup).RectTransform.AnchoredPosition = new Vector2(0f, 70f);
            var name = TitleScreen.MakeText("Name", cell.Transform, new Vector2(CellSize.X - 16f, 110f), 40, AchievementBoard.OpenName);
            name.RectTransform.AnchoredPosition = new Vector2(0f, -65f);
            // The board breaks the names itself, only at spaces; a name too wide is made smaller.
            name.HorizontalOverflow = HorizontalWrapMode.Overflow;
            name.VerticalOverflow = VerticalWrapMode.Truncate;
            name.ResizeTextForBestFit = true;
            name.ResizeTextMinSize = 16;
            name.ResizeTextMaxSize = 40;
            // A tick, not a word: the "Completed" of the language table is written to follow a book's name.
            Picture(cell.Transform, "Tick", "Images/tick", new Vector2(54f, 54f), AchievementBoard.DoneCup.WithAlpha(0f)).RectTransform.AnchoredPosition = new Vector2(0f, -140f);
        }
        board.Books = books;

        var close = GameScreen.MakeButton(panel.Transform, "CloseButton", "Images/ring", new Vector2(0.5f, 0f), new Vector2(0f, 170f));
        close.SizeDelta = new Vector2(160f, 160f);
        Picture(close.Transform, "Label", "Images/home", new Vector2(88f, 88f), Color.White);
        close.GameObject.GetComponent<Button>()!.OnClick.AddListener(board.Close);
        board.CloseButton = close;
        panel.GameObject.SetActive(false);
    }
}
