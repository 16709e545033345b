/*
 * Locates the repository, compiles its level sources and hands the results to the pack tests.
 * Compiled levels and explored figures are kept in static fields, so tests share one copy and
 * should not change it.
 */
using Fourfold.Game.Solver;
using Fourfold.LevelTool.Source;

namespace Fourfold.Game.Tests.Pack;

/// <summary>The repository's level sources, compiled once for all pack tests.</summary>
public static class ShippedPack
{
    static readonly Lazy<string> RootFolder = new(() =>
    {
        // Builds may put the test binaries anywhere, so look up from this source file, then from the binaries.
        static DirectoryInfo? Up(DirectoryInfo? dir)
        {
            while (dir is not null && !IsRoot(dir)) dir = dir.Parent;
            return dir;
        }
        // ThisFile is called without an argument so that the compiler supplies this source file's
        // path.
        var found = Up(new DirectoryInfo(Path.GetDirectoryName(ThisFile())!)) ?? Up(new DirectoryInfo(AppContext.BaseDirectory));
        return found?.FullName ?? throw new DirectoryNotFoundException("no repository with levels/ above the test binaries");
    });

    static bool IsRoot(DirectoryInfo? dir) => dir is not null
        && Directory.Exists(Path.Combine(dir.FullName, "levels")) && File.Exists(Path.Combine(dir.FullName, "Fourfold.slnx"));

    static string ThisFile([System.Runtime.CompilerServices.CallerFilePath] string path = "") => path;

    public static string Root => RootFolder.Value;
    public static string SourceDir => Path.Combine(Root, "levels");
    public static string OutputDir => Path.Combine(Root, "assets", "levels");

    /// <summary>
    /// One level that fails to compile fails every test that reads Levels, because Lazy keeps the
    /// exception and throws it again.
    /// </summary>
    static readonly Lazy<List<CompiledLevel>> Compiled = new(() => PackRules.Entries(SourceDir).Select(PackBuilder.Compile).ToList());

    /// <summary>Every level of the pack, recompiled (and solved) in memory from its source.</summary>
    public static IReadOnlyList<CompiledLevel> Levels => Compiled.Value;

    static readonly Dictionary<string, LevelFigures> FigureCache = new();

    public static LevelFigures Figures(CompiledLevel level)
    {
        // The lock is held during the exploration, so tests running in parallel explore a level
        // once and wait for each other.
        lock (FigureCache)
        {
            if (!FigureCache.TryGetValue(level.Entry.Name, out var f))
                FigureCache[level.Entry.Name] = f = Search.Explore(LevelCompiler.Board(level.Source));
            return f;
        }
    }

    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        // Reads only the entries, so listing the test cases does not compile the pack.
        foreach (var e in PackRules.Entries(Path.Combine(Root, "levels"))) data.Add(e.Name);
        return data;
    }

    public static CompiledLevel Level(string name) => Levels.Single(l => l.Entry.Name == name);
}
