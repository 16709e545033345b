namespace Fourfold.Engine.Analytics;

public enum ProgressionStatus
{
    Start,
    Complete,
}

/// <summary>
/// Where the game reports how it is played: progression events (a part of the game started or
/// completed) and design events (a name, sometimes with a number). Reporting never fails the
/// caller and never waits.
/// </summary>
public interface IAnalytics
{
    void Progression(ProgressionStatus status, string name);
    void Design(string name, double? value = null);
}

/// <summary>Forgets every event: the default of a world nobody asked to record.</summary>
public sealed class NoAnalytics : IAnalytics
{
    public static readonly NoAnalytics Instance = new();

    public void Progression(ProgressionStatus status, string name) { }
    public void Design(string name, double? value = null) { }
}
