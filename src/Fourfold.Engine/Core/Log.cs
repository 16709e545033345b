namespace Fourfold.Engine.Core;

/// <summary>One place for diagnostic lines; tests swap the sink to read what was said.</summary>
public static class Log
{
    public static Action<string> Sink { get; set; } = line => Console.Error.WriteLine(line);

    public static void Info(string message) => Sink("info: " + message);
    public static void Warning(string message) => Sink("warning: " + message);
    public static void Error(string message) => Sink("error: " + message);
}
