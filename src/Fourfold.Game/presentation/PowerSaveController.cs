using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;

namespace Fourfold.Game;

/// <summary>
/// The power-saving switch of the home screen and the home screen's share of power saving: the
/// two backdrop particle fields and the floor's lines stop. Anti-aliasing is a property of the
/// window, which reads the stored switch when it opens, so that part takes effect from the next
/// start; the game scene reads the switch each time it opens.
/// </summary>
public class PowerSaveController : Component
{
    public static PowerSaveController? instance;

    /// <summary>Anti-aliasing samples the window should ask for with power saving off and on.</summary>
    public const int SamplesOn = 8, SamplesOff = 0;

    protected override void Start()
    {
        var home = HomeManager.instance;
        if (PlayerPrefManager.savePowerIsOn())
        {
            HomeManager.enableButton(home?.powerSaveButton);
            savePower();
        }
        else HomeManager.disableButton(home?.powerSaveButton);
        if (instance is null || instance.gameObject.destroyed || instance.world != world) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>How many anti-aliasing samples the stored switch asks of the window.</summary>
    public static int AntiAliasingSamples(bool savePower) => savePower ? SamplesOff : SamplesOn;

    public static void savePower()
    {
        if (HomeManager.instance is not { } home) return;
        home.particle?.gameObject.SetActive(false);
        home.particleOne?.gameObject.SetActive(false);
        home.lineGenerator?.stopLines();
    }

    public static void stopSavePower()
    {
        if (HomeManager.instance is not { } home) return;
        home.particle?.gameObject.SetActive(true);
        home.particleOne?.gameObject.SetActive(true);
        home.lineGenerator?.startLines();
    }

    /// <summary>The switch: applies at once on this screen, then pulses the button and says so.</summary>
    public void powerSaveButtonClicked()
    {
        bool wasOn = PlayerPrefManager.savePowerIsOn();
        if (wasOn) stopSavePower(); else savePower();
        var button = HomeManager.instance?.powerSaveButton;
        var seq = Tweens.Sequence();
        if (button is not null) seq.Append(button.transform.ScaleTo(0.9f, 0.1f));
        seq.AppendCallback(() =>
        {
            if (wasOn)
            {
                HomeManager.disableButton(button);
                ShowToast.ShowToastWithString("Power Saver Mode Off");
                world.analytics.Design("PowerSave Off");
            }
            else
            {
                HomeManager.enableButton(button);
                world.analytics.Design("PowerSave On");
                ShowToast.ShowToastWithString("Power Saver Mode On");
            }
        });
        if (button is not null) seq.Append(button.transform.ScaleTo(1f, 0.1f));
        // Stored at once, so a press is never lost to a scene change during the pulse.
        PlayerPrefManager.updateSavePower(!wasOn);
    }
}
