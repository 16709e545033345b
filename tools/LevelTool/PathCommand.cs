/*
 * Parses the cell and the steps, plays the steps in a new PlaySession, then asks it for the path
 * of the piece on that cell and prints it.
 */
using Fourfold.Engine.Storage;
using Fourfold.LevelTool.Play;

namespace Fourfold.LevelTool;

/// <summary>Prints where the piece on a cell may go, after playing steps on the level.</summary>
public sealed class PathCommand : ICommand
{
    public string Name => "path";
    public string Usage => "path FILE CELL [STEPS]   after the steps, select the piece on CELL (\"x,y\") and print its path as JSON";

    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length is < 2 or > 3)
        {
            stderr.WriteLine("usage: LevelTool " + Usage);
            return 2;
        }
        try
        {
            // Both texts are parsed before the session exists, so a typing mistake is reported
            // without starting one.
            var cell = StepScript.ParseCell(args[1]);
            var steps = StepScript.Parse(args.Length > 2 ? args[2] : null);
            using var session = new PlaySession(args[0]);
            session.PlayAll(steps);
            var (path, god) = session.PathOf(cell);
            // Printed last, so a failed step or selection leaves stdout empty.
            stdout.WriteLine(PlaySession.Write(PlaySession.PathJson(path, god)));
            return 0;
        }
        catch (Exception e) when (e is PlayException or FormatException)
        {
            stderr.WriteLine($"path: {Printable.Escape(e.Message)}");
            return 1;
        }
    }
}
