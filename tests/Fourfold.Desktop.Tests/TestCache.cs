namespace Fourfold.Desktop.Tests;

/// <summary>
/// A cache folder of the test run's own for every program the tests start, so a test run neither
/// reads a player's compiled-method record nor leaves its own in the player's cache. One folder for
/// the whole run, so windows after the first still start warm; it goes when the run ends.
/// </summary>
static class TestCache
{
    static readonly Lazy<string> Made = new(() =>
    {
        var made = Directory.CreateTempSubdirectory("fourfold-test-cache-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(made, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
        return made;
    });

    public static string Folder => Made.Value;
}
