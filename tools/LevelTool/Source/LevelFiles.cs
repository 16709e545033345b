using Fourfold.Game;
using Fourfold.LevelTool.Solver;

namespace Fourfold.LevelTool.Source;

/// <summary>Reads a level for the tool: a level source (.lvl) or a compiled level file.</summary>
public static class LevelFiles
{
    public const string SourceExtension = ".lvl";

    public static SolverBoard LoadBoard(string path) =>
        path.EndsWith(SourceExtension, StringComparison.OrdinalIgnoreCase)
            ? LevelCompiler.Board(LevelSource.Parse(File.ReadAllText(path)))
            : SolverBoard.FromLevelData(LoadLevelData(path));

    /// <summary>Decodes a compiled level file with the game's reader.</summary>
    public static LevelData LoadLevelData(string path) =>
        LevelFileReader.Read(Path.GetFullPath(path)) ?? throw new FormatException($"{path} does not hold a level");
}
