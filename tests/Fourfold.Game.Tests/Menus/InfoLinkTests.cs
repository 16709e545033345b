/*
 * Checks the escaping of link addresses and the path from a link button on the info page to the
 * system's opener. A recorder stands in for the world's UrlOpener, so no browser starts and the
 * opened addresses can be compared afterwards. It must be assigned before the first OpenUrl call
 * or press.
 */
using Fourfold.Engine.Hosting;
using Fourfold.Game.Screens;

namespace Fourfold.Game.Tests.Menus;

/// <summary>The information page opens only the game's own addresses, escaped, through the system's opener.</summary>
public class InfoLinkTests
{
    sealed class Recorder : IUrlOpener
    {
        public readonly List<string> Opened = new();
        public bool Open(string address) { Opened.Add(address); return true; }
    }

    /// <summary>
    /// Characters with a meaning in a URI, such as ? &amp; = #, stay as they are; a space becomes
    /// %20, and é becomes its two UTF-8 bytes, %C3%A9.
    /// </summary>
    [Theory]
    [InlineData("https://www.raylib.com/", "https://www.raylib.com/")]
    [InlineData("https://example.org/a b", "https://example.org/a%20b")]
    [InlineData("https://example.org/é\"<>", "https://example.org/%C3%A9%22%3C%3E")]
    [InlineData("https://example.org/?q=a&b=c#top", "https://example.org/?q=a&b=c#top")]
    public void Addresses_are_escaped_as_uri_text(string address, string escaped) =>
        Assert.Equal(escaped, InfoPageController.EscapeUri(address));

    [Fact]
    public void Only_addresses_of_the_table_are_handed_to_the_opener()
    {
        using var game = new HomeGame();
        var recorder = new Recorder();
        game.World.UrlOpener = recorder;
        var info = game.Home.GetComponent<InfoPageController>()!;
        // The recorder's list shows that the refused address was never passed on: it holds just
        // the one accepted next.
        Assert.False(info.OpenUrl("https://example.org/; rm -rf ~"));
        Assert.True(info.OpenUrl(Credits.RaylibPage));
        Assert.Equal([Credits.RaylibPage], recorder.Opened);
        // Every link button on the page names an address of the table.
        Assert.All(Credits.Lines.Where(l => l.Address is not null), l => Assert.Contains(l.Address!, Credits.Addresses));
    }

    [Fact]
    public void A_link_button_on_the_page_opens_its_credit()
    {
        using var game = new HomeGame();
        var recorder = new Recorder();
        game.World.UrlOpener = recorder;
        game.WaitForHome();
        game.Press(game.Home.InfoButton!);
        game.Run(0.6f);
        // First takes the top link, so this expects the DejaVu credit to be listed before the
        // others.
        var link = game.Home.InfoPanel!.GameObject.GetComponentsInChildren<Engine.UI.Button>().First(b => b.Name == "Link");
        game.Press(link.GameObject.GetComponent<Engine.UI.RectTransform>()!);
        Assert.Equal([Credits.DejaVuPage], recorder.Opened);
    }
}
