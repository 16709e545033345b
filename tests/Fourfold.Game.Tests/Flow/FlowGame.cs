using System.Numerics;
using Fourfold.Engine.UI;
using Fourfold.Game.Tests.Elements;
using Fourfold.LevelTool.Play;

namespace Fourfold.Game.Tests.Flow;

using Fourfold.Game.Board;
using Fourfold.Game.Levels;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;

/// <summary>
/// A folder of one-move levels standing in for the shipped ones: in book b, level n the piece
/// starts on (n mod 9, 0) and the portal stands on (n mod 9, 8 − b mod 4), so the level a load
/// picked can be told from the board. The closing level has its piece on (2, 2).
/// </summary>
public static class FlowLevels
{
    static readonly Lazy<string> RootFolder = new(() =>
    {
        var dir = Path.Combine(Path.GetTempPath(), "fourfold-flow-" + Environment.ProcessId);
        for (int book = 0; book < DataManager.LevelsCount.Count; book++) Directory.CreateDirectory(Path.Combine(dir, book.ToString()));
        for (int book = 0; book < DataManager.LevelsCount.Count; book++)
            for (int level = 1; level <= DataManager.LevelsCount[book]; level++)
                LevelFileWriter.Write(Level(book, level).Build(), Path.Combine(dir, book.ToString(), $"level{level}.txt"));
        LevelFileWriter.Write(GameEnd().Build(), Path.Combine(dir, "7", "GameEnd.txt"));
        return dir;
    });

    public static string Root => RootFolder.Value;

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
        var start = (int[])level.PlayerDetails[0][0]!;
        var hint = level.HintList[0];
        return (new Vector2(start[0], start[1]), new Vector2(hint[1][0], hint[1][1]));
    }
}

/// <summary>
/// A level of the flow folder running in the headless game scene, with the store placed at that
/// level, and ways to reach the title screen, the buttons and the back key.
/// </summary>
public sealed class FlowGame : IDisposable
{
    readonly string oldRoot = FileManager.AssetRoot;
    readonly int oldChapter = FileManager.ChapterIndex;
    readonly IReadOnlyDictionary<string, string> oldLanguage = LanguageManager.CurrentLanguage;

    public FlowGame(int book, int level, bool closing = false)
    {
        FileManager.AssetRoot = FlowLevels.Root;
        var data = closing ? FlowLevels.GameEnd().Build() : FlowLevels.Level(book, level).Build();
        Board = new ElementBoard(data, book);
        if (closing) Controller.EndLevel = true;
        PlayerSettings.SetCurrentBookIndex(book);
        PlayerSettings.SetCurrentLevelIndex(level);
        PlayerSettings.SetUnlockedBookIndex(book);
        PlayerSettings.SetUnlockedLevelIndex(level);
        FileManager.ChapterIndex = book;
    }

    public ElementBoard Board { get; }
    public GameDriver Driver => Board.Driver;
    public GameController Controller => Driver.Controller;

    public Text Title => TitleScreen.TextAt(Controller.MainPanel, 0)!;
    public Text Counter => TitleScreen.TextAt(Controller.MainPanel, 1)!;
    public RectTransform GoButton => TitleScreen.GoButton(Controller.MainPanel)!;
    public float BackdropAlpha => Controller.MainPanel!.GameObject.GetComponent<Image>()!.Color.A;

    /// <summary>Plays the level's stored solution as taps, step by step.</summary>
    public void Solve()
    {
        var hints = Controller.CurrentLevel!.HintList;
        Board.Play(string.Join(";", hints.Select(h => $"{h[0][0]},{h[0][1]}>{h[1][0]},{h[1][1]}")));
    }

    public void Run(float seconds) => Driver.Run(seconds);

    /// <summary>Presses a UI button where a finger would.</summary>
    public void Press(RectTransform button) => Driver.Touch.Tap(GameScreen.ScreenCentre(button));

    public void Back()
    {
        Driver.World.Input.BackPressed = true;
        Driver.Host.Step();
    }

    /// <summary>Where the board's first piece stands and whether the level is the expected file's.</summary>
    public (Vector2 piece, Vector2 portal) LoadedCells() => FlowLevels.Cells(Controller.CurrentLevel!);

    public void Dispose()
    {
        Board.Dispose();
        FileManager.AssetRoot = oldRoot;
        FileManager.ChapterIndex = oldChapter;
        LanguageManager.CurrentLanguage = oldLanguage;
        DataManager.ResetCurrentTheme();
    }
}
