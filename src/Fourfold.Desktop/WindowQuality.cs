using Fourfold.Engine.Storage;
using Fourfold.Game.Presentation;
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
    /// <summary>Anti-aliasing when the game's rule gives the stored switch any samples (power saving off).</summary>
    public static bool AntiAliasing(ISettingsStore settings) =>
        PowerSaveController.AntiAliasingSamples(settings.GetInt(PlayerSettings.SavePowerKey, 0) == 1) > 0;

    public const ConfigFlags Flags = ConfigFlags.ResizableWindow;
}
