using Fourfold.Engine.Storage;
using Fourfold.Game.Settings;
using Raylib_cs;

namespace Fourfold.Desktop;

/// <summary>
/// What the stored settings ask of the window. The anti-aliasing is read every frame, so the
/// power-saving switch changes it at once; the window itself never asks for samples: the world
/// alone is drawn multisampled (see <see cref="SceneTarget"/> and <see cref="WorldSampling{T}"/>).
/// </summary>
public static class WindowQuality
{
    /// <summary>Anti-aliasing unless power saving is on.</summary>
    public static bool AntiAliasing(ISettingsStore settings) =>
        settings.GetInt(PlayerSettings.SavePowerKey, 0) != 1;

    public const ConfigFlags Flags = ConfigFlags.ResizableWindow;
}
