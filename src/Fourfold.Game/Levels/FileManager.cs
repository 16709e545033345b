using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Fourfold.Engine.Core;
using Fourfold.Engine.Scene;

namespace Fourfold.Game.Levels;

/// <summary>
/// Finds and reads level files. A level sits at "book/levelN.txt" under <see cref="AssetRoot"/>;
/// the operations keep no instance state, so they are static and the component only gives the
/// scene something to hold.
/// </summary>
public class FileManager : Component
{
    /// <summary>The book whose folder the next load reads; set every time a level id is built.</summary>
    public static int ChapterIndex;

    /// <summary>Folder holding the book folders; the shipped levels travel beside the program.</summary>
    public static string AssetRoot = Path.Combine(AppContext.BaseDirectory, "levels");

    /// <summary>Loads a level of the current book; null when it cannot be read (one log line says why).</summary>
    public static LevelData? GetLevelDetail(string levelId)
    {
        string path;
        try
        {
            path = GetPath(ChapterIndex, levelId);
        }
        catch (ArgumentException e)
        {
            Log.Error($"level \"{LevelFileReader.OneLine(levelId ?? "")}\" of book {ChapterIndex} is not loaded: {LevelFileReader.OneLine(e.Message)}");
            return null;
        }
        return LoadFile(path);
    }

    /// <summary>The file of level <paramref name="key"/> in book folder <paramref name="index"/>, under <see cref="AssetRoot"/>.</summary>
    /// <exception cref="ArgumentException">The book or level id could name a file outside the level folder.</exception>
    public static string GetPath(int index, string key) => Path.Combine(AssetRoot, GetRelativePath(index, key));

    /// <summary>"book/levelId.txt", the location of a level inside the level folder.</summary>
    /// <exception cref="ArgumentException">The book or level id could name a file outside the level folder.</exception>
    public static string GetRelativePath(int index, string key)
    {
        if (index < 0) throw new ArgumentException($"book {index} does not exist", nameof(index));
        if (!IsPlainId(key)) throw new ArgumentException($"\"{LevelFileReader.OneLine(key ?? "")}\" is not a level id (letters, digits, '_' and '-' only)", nameof(key));
        return index.ToString(CultureInfo.InvariantCulture) + "/" + key + ".txt";
    }

    /// <summary>The whole file, or no bytes when it cannot be read.</summary>
    public static byte[] ReadAllBytes(string filePath)
    {
        try
        {
            return LevelFileReader.ReadBytes(Resolve(filePath));
        }
        catch (Exception e) when (e is LevelFileException or ArgumentException)
        {
            return Array.Empty<byte>();
        }
    }

    /// <summary>
    /// Reads and decodes a level file under <see cref="AssetRoot"/>. A file that cannot be read or
    /// decoded gives null and one log line naming it; so does a root of another class.
    /// </summary>
    public static LevelData? LoadFile(string path)
    {
        try
        {
            var full = Resolve(path);
            var level = LevelFileReader.Read(full);
            if (level is null) Log.Error($"level file {path}: the stored object is not a LevelData");
            return level;
        }
        catch (Exception e) when (e is LevelFileException or ArgumentException)
        {
            Log.Error($"level file {path}: {LevelFileReader.OneLine(e.Message)}");
            return null;
        }
    }

    /// <summary>Creates or replaces the level file at <paramref name="path"/> (authoring only).</summary>
    [RequiresUnreferencedCode(LevelFileWriter.ByReflection), RequiresDynamicCode(LevelFileWriter.ByReflection)]
    [UnconditionalSuppressMessage("Trimming", "IL2112", Justification = "Components' methods are kept for the world to find their updates, not to be called by reflection.")]
    public static void SaveFile(LevelData data, string path) => LevelFileWriter.Write(data, path);

    /// <summary>The full path of a level file; refuses anything that leaves the level folder.</summary>
    static string Resolve(string path)
    {
        if (string.IsNullOrEmpty(path)) throw new ArgumentException("no file named");
        var root = Path.GetFullPath(AssetRoot);
        var full = Path.GetFullPath(path, root);
        var relative = Path.GetRelativePath(root, full);
        if (relative == "." || relative == ".." || relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal) || Path.IsPathRooted(relative))
            throw new ArgumentException("the file lies outside the level folder");
        return full;
    }

    static bool IsPlainId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 64) return false;
        foreach (var c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-')) return false;
        return true;
    }
}
