using Fourfold.Engine.Storage;
using Fourfold.Game.Levels;
using Fourfold.Game.Solver;

namespace Fourfold.LevelTool.Source;

/// <summary>Reads a level for the tool: a level source (.lvl) or a compiled level file.</summary>
public static class LevelFiles
{
    public const string SourceExtension = ".lvl";
    /// <summary>A level source is a few hundred bytes; anything this large is not one.</summary>
    public const long MaxSourceBytes = 256 * 1024;

    /// <summary>The text of a level source: a regular file of at most <see cref="MaxSourceBytes"/>, or an error naming the file.</summary>
    public static string ReadSource(string path)
    {
        try { return System.Text.Encoding.UTF8.GetString(SafeFile.ReadAllBytes(path, MaxSourceBytes)); }
        catch (FileNotFoundException) { throw new IOException($"{Printable.Quote(path)} does not exist"); }
        catch (UnsafeFileException e) { throw new IOException($"{Printable.Quote(path)} {e.Message}"); }
    }

    public static SolverBoard LoadBoard(string path) =>
        path.EndsWith(SourceExtension, StringComparison.OrdinalIgnoreCase)
            ? LevelCompiler.Board(LevelSource.Parse(ReadSource(path)))
            : SolverBoard.FromLevelData(LoadLevelData(path));

    /// <summary>Decodes a compiled level file with the game's reader.</summary>
    public static LevelData LoadLevelData(string path)
    {
        try
        {
            return LevelFileReader.Read(Path.GetFullPath(path)) ?? throw new FormatException($"{Printable.Quote(path)} does not hold a level");
        }
        catch (LevelFileException e) { throw new IOException($"{Printable.Quote(path)}: {e.Message}", e); }
    }

    /// <summary>The one line refusing a path that should be a folder, or null when it is one.</summary>
    public static string? NotAFolder(string path) => SafeFile.Kind(path) switch
    {
        FileKind.Directory => null,
        FileKind.Missing => $"{Printable.Quote(path)} does not exist",
        _ => $"{Printable.Quote(path)} is not a folder",
    };
}
