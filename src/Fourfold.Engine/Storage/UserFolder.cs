namespace Fourfold.Engine.Storage;

/// <summary>The game's own folder of one kind in the user's files, by the desktop's conventions.</summary>
public static class UserFolder
{
    /// <summary>
    /// On Windows "Fourfold" under the folder <paramref name="windowsVariable"/> names (else
    /// <paramref name="windowsFallback"/>); elsewhere "fourfold" under <paramref name="xdgVariable"/>
    /// when that is absolute, else under <paramref name="homeFolder"/> in the home folder.
    /// </summary>
    public static string For(Func<string, string?> environment, bool windows, string home, string windowsFallback,
        string windowsVariable, string xdgVariable, string homeFolder)
    {
        if (windows)
        {
            var named = environment(windowsVariable);
            return Path.Combine(string.IsNullOrEmpty(named) ? windowsFallback : named, "Fourfold");
        }
        var xdg = environment(xdgVariable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "fourfold");
        var userHome = environment("HOME");
        return Path.Combine(string.IsNullOrEmpty(userHome) ? home : userHome, homeFolder, "fourfold");
    }
}
