using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.UI;

namespace Fourfold.Game;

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
    public static void Manager(Engine.Core.GameWorld world) => new GameObject("iCloudManager", world).AddComponent<iCloudManager>();

    /// <summary>Gives the scene's achievement button and cloud switch their pictures and presses, and adds the folder line and the board.</summary>
    public static void Build(HomeManager home, Transform root)
    {
        if (home.achievementButton is { } button)
        {
            button.gameObject.SetActive(true);
            if (button.transform.Find("Label")?.gameObject.GetComponent<Image>() is { } label) label.sprite = "Images/trophy";
            button.gameObject.GetComponent<Button>()?.onClick.AddListener(home.AchievmentButtonClicked);
        }

        if (home.iCloudButton is { } cloud)
        {
            cloud.gameObject.SetActive(true);
            if (cloud.transform.childCount > 0 && cloud.transform.GetChild(0).childCount > 0
                && cloud.transform.GetChild(0).GetChild(0).gameObject.GetComponent<Image>() is { } icon)
                icon.sprite = "Images/cloud";
            cloud.gameObject.GetComponent<Button>()?.onClick.AddListener(home.iCloudButtonClicked);
            if (!PlayerPrefManager.isiCloudOn()) HomeManager.disableButton(cloud);
            if (cloud.transform.parent is { } sheet)
            {
                var line = TitleScreen.MakeText("CloudFolder", sheet, new Vector2(980f, 56f), 34, new Color(0.78f, 0.82f, 0.92f, 1f));
                line.rectTransform.anchoredPosition = new Vector2(0f, -246f);
                line.fontStyle = FontStyle.Normal;
                line.text = FolderLine(root.gameObject.world.cloud.location);
                home.cloudFolderText = line;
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
        var image = RectTransform.Create(name, parent, size).gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>The board: a dark sheet over everything of the home screen, the books in rows of four, a close button.</summary>
    static void BuildBoard(Transform root)
    {
        var panel = RectTransform.Create("AchievementPanel", root);
        panel.anchorMin = Vector2.Zero;
        panel.anchorMax = Vector2.One;
        panel.sizeDelta = Vector2.Zero;
        var back = panel.gameObject.AddComponent<Image>();
        back.color = new Color(0.03f, 0.035f, 0.05f, 1f);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        var board = panel.gameObject.AddComponent<AchievementBoard>();

        Picture(panel.transform, "Cup", "Images/trophy", new Vector2(150f, 150f), AchievementBoard.DoneCup).rectTransform.anchoredPosition = new Vector2(0f, 460f);

        int count = DataManager.chapterName.Length, rows = (count + Columns - 1) / Columns;
        var books = RectTransform.Create("Books", panel.transform, new Vector2(CellSize.X * Columns, CellSize.Y * rows));
        books.anchoredPosition = new Vector2(0f, 40f);
        for (int book = 0; book < count; book++)
        {
            int row = book / Columns, column = book % Columns;
            var cell = RectTransform.Create("Book" + book, books.transform, CellSize);
            cell.anchoredPosition = new Vector2((column - (Columns - 1) * 0.5f) * CellSize.X, ((rows - 1) * 0.5f - row) * CellSize.Y);
            Picture(cell.transform, "Cup", "Images/trophy", new Vector2(150f, 150f), AchievementBoard.OpenCup).rectTransform.anchoredPosition = new Vector2(0f, 70f);
            var name = TitleScreen.MakeText("Name", cell.transform, new Vector2(CellSize.X - 16f, 110f), 40, AchievementBoard.OpenName);
            name.rectTransform.anchoredPosition = new Vector2(0f, -65f);
            // The board breaks the names itself, only at spaces; a name too wide is made smaller.
            name.horizontalOverflow = HorizontalWrapMode.Overflow;
            name.verticalOverflow = VerticalWrapMode.Truncate;
            name.resizeTextForBestFit = true;
            name.resizeTextMinSize = 16;
            name.resizeTextMaxSize = 40;
            // A tick, not a word: the "Completed" of the language table is written to follow a book's name.
            Picture(cell.transform, "Tick", "Images/tick", new Vector2(54f, 54f), AchievementBoard.DoneCup.WithAlpha(0f)).rectTransform.anchoredPosition = new Vector2(0f, -140f);
        }
        board.books = books;

        var close = GameScreen.MakeButton(panel.transform, "CloseButton", "Images/ring", new Vector2(0.5f, 0f), new Vector2(0f, 170f));
        close.sizeDelta = new Vector2(160f, 160f);
        Picture(close.transform, "Label", "Images/home", new Vector2(88f, 88f), Color.white);
        close.gameObject.GetComponent<Button>()!.onClick.AddListener(board.Close);
        board.closeButton = close;
        panel.gameObject.SetActive(false);
    }
}
