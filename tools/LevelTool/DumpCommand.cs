/*
 * Reads one level file with LevelFileReader and prints what JsonLevel makes of it, turning a
 * LevelFileException into one escaped line on stderr.
 */
using Fourfold.Engine.Storage;
using Fourfold.Game.Levels;

namespace Fourfold.LevelTool;

/// <summary>Prints a level file as one JSON document.</summary>
public sealed class DumpCommand : ICommand
{
    public string Name => "dump";
    public string Usage => "dump FILE        print the level stored in FILE as JSON";

    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length != 1)
        {
            stderr.WriteLine("usage: LevelTool " + Usage);
            return 2;
        }
        var path = args[0];
        LevelData? level;
        try
        {
            level = LevelFileReader.Read(path);
        }
        catch (LevelFileException e)
        {
            stderr.WriteLine($"dump: {Printable.Escape($"{path}: {e.Message}")}");
            return 1;
        }
        // A null level is still printed, as the word null, but the exit code 1 lets a script
        // notice it.
        stdout.WriteLine(JsonLevel.Write(level));
        return level is null ? 1 : 0;
    }
}
