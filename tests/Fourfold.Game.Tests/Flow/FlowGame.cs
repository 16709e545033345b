using System.Numerics;
using Fourfold.Engine.UI;
using Fourfold.Game.Tests.Elements;
using Fourfold.LevelTool.Play;

namespace Fourfold.Game.Tests.Flow;

/// <summary>
/// A folder of one-move levels standing in for the shipped ones: in book b, level n the piece
/// starts on (n mod 9, 0) and the portal stands on (n mod 9, 8 − b mod 4), so the level a load
/// picked can be told from the board. The closing level has its piece on (2, 2).
/// </summary>
public static class FlowLevels
{
    static readonly Lazy<string> root = new(() =>
    {
        var dir = Path.Combine(Path.GetTempPath(), "fourfold-flow-" + Environment.ProcessId);
        for (int book = 0; book < DataManager.levelsCount.Length; book++) Directory.CreateDirectory(Path.Combine(dir, book.ToString()));
        for (int book = 0; book < DataManager.levelsCount.Length; book++)
            for (int level = 1; level <= DataManager.levelsCount[book]; level++)
                LevelFileWriter.Write(Level(book, level).Build(), Path.Combine(dir, book.ToString(), $"level{level}.txt"));
        LevelFileWriter.Write(GameEnd().Build(), Path.Combine(dir, "7", "GameEnd.txt"));
        return dir;
    });

    public static string Root => root.Value;

    public static int Row(int level) => level % 9;
    public static int PortalColumn(int book) => 8 - book % 4;

    public static LevelBuilder Level(int book, int level)
    {
        int row = Row(level), portal = PortalColumn(book);
        return new LevelBuilder().Piece(row, 0, PlayerType.Horizontal).Portal(row, portal).Hint(row, 0, row, portal);
    }

    public static LevelBuilder GameEnd() =>
        new LevelBuilder().Piece(2, 2, PlayerType.Vertical).Portal(6, 2).Hint(2, 2, 6, 2);

    /// <summary>The cell of the first piece of a level and its portal, as the level file has them.</summary>
    public static (Vector2 piece, Vector2 portal) Cells(LevelData level)
    {
        var start = (int[])level.playerDetails[0][0]!;
        var hint = level.hintList[0];
        return (new Vector2(start[0], start[1]), new Vector2(hint[1][0], hint[1][1]));
    }
}

/// <summary>
/// A level of the flow folder running in the headless game scene, with the store placed at that
/// level, and ways to reach the title screen, the buttons and the back key.
/// </summary>
public sealed class FlowGame : IDisposable
{
    readonly string oldRoot = FileManager.assetRoot;
    readonly int oldChapter = FileManager.chapterIndex;
    readonly IReadOnlyDictionary<string, string> oldLanguage = LanguageManager.currentLanguage;

    public FlowGame(int book, int level, bool closing = false)
    {
        FileManager.assetRoot = FlowLevels.Root;
        var data = closing ? FlowLevels.GameEnd().Build() : FlowLevels.Level(book, level).Build();
        board = new ElementBoard(data, book);
        if (closing) controller.endLevel = true;
        PlayerPrefManager.setCurrentBookIndex(book);
        PlayerPrefManager.setCurrentLevelIndex(level);
        PlayerPrefManager.setUnlockedBookIndex(book);
        PlayerPrefManager.setUnlockedLevelIndex(level);
        FileManager.chapterIndex = book;
    }

    public ElementBoard board { get; }
    public GameDriver driver => board.driver;
    public GameManagerScript controller => driver.controller;

    public Text Title => TitleScreen.TextAt(controller.mainPanel, 0)!;
    public Text Counter => TitleScreen.TextAt(controller.mainPanel, 1)!;
    public RectTransform GoButton => TitleScreen.GoButton(controller.mainPanel)!;
    public float BackdropAlpha => controller.mainPanel!.gameObject.GetComponent<Image>()!.color.a;

    /// <summary>Plays the level's stored solution as taps, step by step.</summary>
    public void Solve()
    {
        var hints = controller.currentLevel!.hintList;
        board.Play(string.Join(";", hints.Select(h => $"{h[0][0]},{h[0][1]}>{h[1][0]},{h[1][1]}")));
    }

    public void Run(float seconds) => driver.Run(seconds);

    /// <summary>Presses a UI button where a finger would.</summary>
    public void Press(RectTransform button) => driver.touch.Tap(GameScreen.ScreenCentre(button));

    public void Back()
    {
        driver.world.input.backPressed = true;
        driver.host.Step();
    }

    /// <summary>Where the board's first piece stands and whether the level is the expected file's.</summary>
    public (Vector2 piece, Vector2 portal) LoadedCells() => FlowLevels.Cells(controller.currentLevel!);

    public void Dispose()
    {
        board.Dispose();
        FileManager.assetRoot = oldRoot;
        FileManager.chapterIndex = oldChapter;
        LanguageManager.currentLanguage = oldLanguage;
        DataManager.resetCurrentTheme();
    }
}
