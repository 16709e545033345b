/*
 * Reads the version out of the build's shared file and compares it with GameVersion.Text and the
 * label on the info page.
 */
using System.Xml.Linq;

namespace Fourfold.Game.Tests.Menus;

/// <summary>The version is kept in the build's one shared file; the game and its info page show that number.</summary>
public class VersionTests
{
    internal static string BuildVersion()
    {
        // Starts beside the test binaries and climbs to the nearest folder holding the file;
        // folder ends as null if there is none.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Directory.Build.props"))) folder = folder.Parent;
        Assert.NotNull(folder);
        var props = XDocument.Load(Path.Combine(folder!.FullName, "Directory.Build.props"));
        var version = props.Descendants("Version").Single().Value.Trim();
        // Three plain numbers: 1.2.3 passes, 1.2 does not.
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
        return version;
    }

    [Fact]
    public void The_info_page_shows_the_version_the_build_keeps()
    {
        var version = BuildVersion();
        Assert.Equal(version, GameVersion.Text);
        using var game = new HomeGame();
        // The info panel is still closed, so inactive children must be included.
        var label = game.Home.InfoPanel!.GameObject.GetComponentsInChildren<Engine.UI.Text>(includeInactive: true).Single(t => t.Name == "Version");
        Assert.Equal("Fourfold " + version, label.Content);
    }
}
