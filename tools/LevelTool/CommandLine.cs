using Fourfold.Engine.Storage;

namespace Fourfold.LevelTool;

/// <summary>Finds the verb named by the first argument and runs it; any failure becomes one line on stderr.</summary>
public static class CommandLine
{
    public static IReadOnlyList<ICommand> Commands { get; } = typeof(ICommand).Assembly.GetTypes()
        .Where(t => typeof(ICommand).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) is not null)
        .Select(t => (ICommand)Activator.CreateInstance(t)!)
        .OrderBy(c => c.Name, StringComparer.Ordinal)
        .ToList();

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            stderr.WriteLine("usage: LevelTool <command> [arguments]");
            foreach (var c in Commands) stderr.WriteLine($"  {c.Usage}");
            return args.Length == 0 ? 2 : 0;
        }
        var command = Commands.FirstOrDefault(c => c.Name == args[0]);
        if (command is null)
        {
            stderr.WriteLine($"unknown command {Printable.Quote(args[0])} (try --help)");
            return 2;
        }
        try
        {
            return command.Run(args[1..], stdout, stderr);
        }
        catch (Exception e)
        {
            // Error texts may carry pieces of the input: one line, escaped, cut to a readable length.
            stderr.WriteLine($"{command.Name}: {Printable.Escape(e.Message)}");
            return 1;
        }
    }
}
