using System.Reflection;

namespace Fourfold.Game;

/// <summary>The game's version, as the build stamps it (one number for the whole game).</summary>
public static class GameVersion
{
    /// <summary>The version text, for example "1.0.0".</summary>
    public static string Text { get; } = Read();

    static string Read()
    {
        var informational = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        // A build may add "+commit" after the number; players see the number.
        var number = informational?.Split('+')[0];
        return string.IsNullOrEmpty(number) ? typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0" : number;
    }
}
