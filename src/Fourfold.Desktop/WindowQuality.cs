using Fourfold.Engine.Storage;
using Fourfold.Game.Settings;
using Raylib_cs;

namespace Fourfold.Desktop;

/// <summary>
/// What the stored settings ask of the window when it opens. The anti-aliasing is read once, as
/// the window opens, so the power-saving switch changes it from the next start. The window itself
/// never asks for samples: the world alone is drawn multisampled (see <see cref="SceneTarget"/>).
/// </summary>
public static class WindowQuality
{
    /// <summary>Anti-aliasing unless power saving is on.</summary>
    public static bool AntiAliasing(ISettingsStore settings) =>
        settings.GetInt(PlayerSettings.SavePowerKey, 0) != 1;

    public const ConfigFlags Flags = ConfigFlags.ResizableWindow;
}
