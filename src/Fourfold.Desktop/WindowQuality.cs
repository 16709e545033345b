using Fourfold.Engine.Storage;
using Fourfold.Game.Settings;
using Raylib_cs;

namespace Fourfold.Desktop;

/// <summary>
/// What the stored settings ask of the window when it opens. Multisampling can only be chosen
/// before the window exists, so the power-saving switch changes the anti-aliasing from the next start.
/// </summary>
public static class WindowQuality
{
    /// <summary>Anti-aliasing unless power saving is on.</summary>
    public static bool AntiAliasing(ISettingsStore settings) =>
        settings.GetInt(PlayerSettings.SavePowerKey, 0) != 1;

    public static ConfigFlags Flags(bool antiAliasing) =>
        ConfigFlags.ResizableWindow | (antiAliasing ? ConfigFlags.Msaa4xHint : 0);
}
