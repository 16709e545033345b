using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Presentation;

/// <summary>
/// The power-saving switch of the home screen and the home screen's share of power saving: the
/// two backdrop particle fields and the floor's lines stop. The window reads the stored switch
/// every frame, so its anti-aliasing follows at once; the game scene reads the switch each time it opens.
/// </summary>
public class PowerSaveController : Component
{
    public static PowerSaveController? Instance;

    /// <summary>Anti-aliasing samples the game asks for, power saving off and on; the window reads them through <see cref="AntiAliasingSamples"/> and draws with at most as many as it affords.</summary>
    public const int SamplesOn = 8, SamplesOff = 0;

    protected override void Start()
    {
        var home = HomeManager.Instance;
        if (PlayerSettings.SavePowerIsOn())
        {
            HomeManager.EnableButton(home?.PowerSaveButton);
            SavePower();
        }
        else HomeManager.DisableButton(home?.PowerSaveButton);
        if (Instance is null || Instance.GameObject.Destroyed || Instance.World != World) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>How many anti-aliasing samples the stored switch asks of the window.</summary>
    public static int AntiAliasingSamples(bool savePower) => savePower ? SamplesOff : SamplesOn;

    public static void SavePower()
    {
        if (HomeManager.Instance is not { } home) return;
        home.Particle?.GameObject.SetActive(false);
        home.ParticleOne?.GameObject.SetActive(false);
        home.LineGenerator?.StopLines();
    }

    public static void StopSavePower()
    {
        if (HomeManager.Instance is not { } home) return;
        home.Particle?.GameObject.SetActive(true);
        home.ParticleOne?.GameObject.SetActive(true);
        home.LineGenerator?.StartLines();
    }

    /// <summary>The switch: applies at once on this screen, then pulses the button and says so.</summary>
    public void PowerSaveButtonClicked()
    {
        bool wasOn = PlayerSettings.SavePowerIsOn();
        if (wasOn) StopSavePower(); else SavePower();
        var button = HomeManager.Instance?.PowerSaveButton;
        var seq = Tweens.Sequence();
        if (button is not null) seq.Append(button.Transform.ScaleTo(0.9f, 0.1f));
        seq.AppendCallback(() =>
        {
            if (wasOn)
            {
                HomeManager.DisableButton(button);
                Toast.ShowToastWithString("Power Saver Mode Off");
                World.Analytics.Design("PowerSave Off");
            }
            else
            {
                HomeManager.EnableButton(button);
                World.Analytics.Design("PowerSave On");
                Toast.ShowToastWithString("Power Saver Mode On");
            }
        });
        if (button is not null) seq.Append(button.Transform.ScaleTo(1f, 0.1f));
        // Stored at once, so a press is never lost to a scene change during the pulse.
        PlayerSettings.UpdateSavePower(!wasOn);
    }
}
