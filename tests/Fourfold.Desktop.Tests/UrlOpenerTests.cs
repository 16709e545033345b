/*
 * Checks three separate desktop decisions: how a web address is handed to the system's opener and
 * which addresses are refused, which text lines are thickened by a second drawing pass, and
 * whether stored settings allow anti-aliasing.
 */
using Fourfold.Desktop;

namespace Fourfold.Desktop.Tests;

public class UrlOpenerTests
{
    [Theory]
    [InlineData("https://www.raylib.com/")]
    [InlineData("https://example.org/a%20b;$(touch%20x)&y")]
    public void The_address_goes_to_the_opener_as_one_argument_without_a_shell(string address)
    {
        // StartInfo only describes the process, so the test can inspect it without opening a
        // browser.
        var info = DesktopUrlOpener.StartInfo(address);
        Assert.False(info.UseShellExecute);
        Assert.Equal([address], info.ArgumentList);
        Assert.Contains(info.FileName, new[] { "xdg-open", "open", "explorer.exe" });
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("not an address")]
    [InlineData("javascript:alert(1)")]
    public void Addresses_that_are_not_web_pages_are_refused(string address) =>
        Assert.False(new DesktopUrlOpener().Open(address));
}

public class FauxBoldTests
{
    /// <summary>
    /// One character of such a face is enough: the last row mixes Chinese with plain quotes and a
    /// full stop, and the whole line is thickened.
    /// </summary>
    [Theory]
    [InlineData("Learn to Stack", false)]
    [InlineData("Português-Brasil", false)]
    [InlineData("Русский", false)]
    [InlineData("日本語", true)]
    [InlineData("'学习堆叠。' 已完成.", true)]
    public void Only_lines_with_characters_of_the_face_without_a_bold_get_the_second_pass(string line, bool thickened) =>
        Assert.Equal(thickened, UiRenderer.NeedsFauxBold(line));
}

public class WindowQualityTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_world_is_anti_aliased_unless_power_saving_is_stored(int? savePower, bool multisampled)
    {
        var store = new Fourfold.Engine.Storage.MemorySettingsStore();
        // A null row leaves the key unset, which must behave like a stored 0.
        if (savePower is int v) store.SetInt(Fourfold.Game.Settings.PlayerSettings.SavePowerKey, v);
        Assert.Equal(multisampled, WindowQuality.AntiAliasing(store));
    }
}
