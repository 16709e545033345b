
using Fourfold.Game.Board;
using Fourfold.Game.Settings;

namespace Fourfold.LevelTool.Source;

/// <summary>One level of the pack: where its source lives and where its compiled file goes.</summary>
public sealed record PackEntry(int Book, string Id, string SourcePath)
{
    public int Number => Id.StartsWith("level", StringComparison.Ordinal) ? int.Parse(Id["level".Length..]) : 0;
    public bool IsGameEnd => Id == PackRules.GameEndId;
    public string Name => $"{Book}/{Id}";
    public string OutputPath(string outDir) => Path.Combine(outDir, Book.ToString(), Id + ".txt");
}

/// <summary>What the shipped pack must be: its shape, and which elements and theme colours each book may use.</summary>
public static class PackRules
{
    public const string GameEndId = "GameEnd";
    public static readonly int[] BookSizes = DataManager.LevelsCount.ToArray();

    /// <summary>The first book whose levels may carry each element: a book introduces its own element.</summary>
    public static readonly IReadOnlyDictionary<ElementType, int> FirstBook = new Dictionary<ElementType, int>
    {
        [ElementType.Empty] = 0, [ElementType.None] = 0, [ElementType.EndPortal] = 0,
        [ElementType.Flip] = 1, [ElementType.Trigger] = 1, [ElementType.BrokenTile] = 1, [ElementType.DirectionTile] = 1,
        [ElementType.JumpingTile] = 2, [ElementType.JumpDestination] = 2,
        [ElementType.PillarTile] = 3, [ElementType.SwapTile] = 4, [ElementType.GodTile] = 5, [ElementType.InterchangeTile] = 6,
    };

    /// <summary>Books whose direction-tile colours are their own (the others only carry a grey stand-in).</summary>
    public static readonly int[] DirectionBooks = { 1, 2, 3, 5, 7 };

    /// <summary>Every level of the pack in <paramref name="srcDir"/>, book by book, GameEnd last; fails when one is missing.</summary>
    public static List<PackEntry> Entries(string srcDir)
    {
        var list = new List<PackEntry>();
        for (int book = 0; book < BookSizes.Length; book++)
            for (int n = 1; n <= BookSizes[book]; n++)
                list.Add(new PackEntry(book, $"level{n}", Path.Combine(srcDir, book.ToString(), $"level{n}{LevelFiles.SourceExtension}")));
        list.Add(new PackEntry(7, GameEndId, Path.Combine(srcDir, "7", GameEndId + LevelFiles.SourceExtension)));
        return list;
    }

    /// <summary>The theme colour names that building these elements looks up.</summary>
    public static IEnumerable<string> ThemeNamesNeeded(LevelSource src)
    {
        yield return "game_tile";
        for (int cell = 0; cell < 81; cell++)
        {
            switch (src.ElementAt(cell))
            {
                case ElementType.GodTile:
                    yield return "GodTailBg"; yield return "GodTailText"; yield return "GodTailBorder";
                    break;
                case ElementType.EndPortal:
                    yield return "endPortalBg"; yield return "endPortalParticle1";
                    break;
                case ElementType.DirectionTile:
                    yield return "EndTriggerText"; yield return "EndTriggerBorder"; yield return "EndTriggerPattan";
                    break;
                case ElementType.Trigger:
                    if (src.ElementAt(src.Triggers[cell].target) == ElementType.EndPortal)
                    {
                        yield return "endPortalTriggerText"; yield return "endPortalTriggerBg";
                        yield return "endPortalTriggerBorder"; yield return "endPortalTriggerPartten";
                    }
                    break;
            }
            if (src.Off.Contains(cell)) yield return "ElementDisableBg";
        }
        if (src.Triggers.Count > 0) yield return "ElementDisableBg";
    }

    /// <summary>Design errors of a level in its book: elements from later books, missing theme colours, direction tiles in grey books.</summary>
    public static List<string> Problems(int book, LevelSource src)
    {
        var problems = new List<string>();
        var theme = DataManager.ThemeColors[book];
        foreach (var name in ThemeNamesNeeded(src).Distinct())
            if (!theme.ContainsKey(name)) problems.Add($"book {book} has no theme colour \"{name}\"");
        for (int cell = 0; cell < 81; cell++)
        {
            var el = src.ElementAt(cell);
            if (FirstBook[el] > book) problems.Add($"{el} at {Fourfold.Game.Solver.SolverBoard.Text(cell)} comes before its book {FirstBook[el]}");
            if (el == ElementType.DirectionTile && !DirectionBooks.Contains(book))
                problems.Add($"direction tile at {Fourfold.Game.Solver.SolverBoard.Text(cell)} in book {book}, whose theme has no direction colours");
        }
        return problems;
    }
}
