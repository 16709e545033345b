namespace Fourfold.LevelTool;

/// <summary>One verb of the level tool. Every implementation in this assembly is picked up by name.</summary>
public interface ICommand
{
    string Name { get; }
    string Usage { get; }
    /// <summary>Runs the verb; the result is the process exit code.</summary>
    int Run(string[] args, TextWriter stdout, TextWriter stderr);
}
