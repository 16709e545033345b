using Fourfold.Engine.Scene;
using Fourfold.Engine.Storage;
using Fourfold.Game.Presentation;

namespace Fourfold.Game.Settings;

/// <summary>
/// Tells the player, once, through the toast beside it, when the settings store cannot keep their
/// progress (the folder is unusable, the file cannot be read, a save failed). The store decides
/// when there is something new to say; whichever scene is showing says it.
/// </summary>
public class SettingsNotice : Component
{
    public const string TextKey = "Progress Not Kept";
    /// <summary>Longer than a switch's toast: this one matters and comes unasked.</summary>
    public const float HoldTime = 4f;

    protected override void Update()
    {
        if (World.Settings is not IGuardedSettingsStore store) return;
        var toast = GetComponent<Toast>();
        if (toast is null || !store.TakeUnsavedNotice()) return;
        toast.Show(LanguageManager.TryGetText(TextKey, out var text) ? text : TextKey, HoldTime);
    }
}
