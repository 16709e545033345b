/*
 * Runs a step script on one level file and prints the final board. It returns 0 on success, 1 for
 * a malformed script or unplayable step, and 2 for wrong usage.
 */
using Fourfold.Engine.Storage;
using Fourfold.LevelTool.Play;

namespace Fourfold.LevelTool;

/// <summary>Plays steps on a level through the player's touch path and prints the board afterwards.</summary>
public sealed class PlayCommand : ICommand
{
    public string Name => "play";
    public string Usage => "play FILE [STEPS]     play steps (\"x,y>x2,y2;u;h\") on a level and print the board as JSON";

    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length is < 1 or > 2)
        {
            stderr.WriteLine("usage: LevelTool " + Usage);
            return 2;
        }
        try
        {
            // Parsed before the level is loaded, so a malformed script fails early. Without STEPS
            // the list is empty and the starting board is printed.
            var steps = StepScript.Parse(args.Length > 1 ? args[1] : null);
            using var session = new PlaySession(args[0]);
            session.PlayAll(steps);
            stdout.WriteLine(PlaySession.Write(session.Describe()));
            return 0;
        }
        catch (Exception e) when (e is PlayException or FormatException)
        {
            stderr.WriteLine($"play: {Printable.Escape(e.Message)}");
            return 1;
        }
    }
}
