using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;

namespace Fourfold.Game;

/// <summary>The home screen's cloud switch and achievement button.</summary>
public partial class HomeManager
{
    /// <summary>The settings panel's line naming the cloud folder in use.</summary>
    public Text? cloudFolderText;

    /// <summary>
    /// The cloud switch. The switch is stored at the press, before a sign-in is started, so that
    /// a sign-in refused at once (a folder that cannot be written) leaves it off; the look and the
    /// toast follow with the pulse.
    /// </summary>
    public void iCloudButtonClicked()
    {
        bool on = PlayerPrefManager.isiCloudOn();
        if (on) SoundManager.instance?.playButtonOffSound(); else SoundManager.instance?.playTapSound();
        bool signedIn = world.cloud.isSignedIn;
        PlayerPrefManager.updateiCloud(!on);
        var cloud = iCloudManager.instance;
        if (on) world.analytics.Design("Cloud Off");
        else if (!signedIn)
        {
            cloud?.checkInitialized();
            world.analytics.Design("Cloud On");
        }
        cloud?.checkValue();
        var seq = Tweens.Sequence();
        if (iCloudButton is not null) seq.Append(iCloudButton.transform.ScaleTo(0.9f, 0.1f));
        seq.AppendCallback(() =>
        {
            if (on)
            {
                disableButton(iCloudButton);
                ShowToast.ShowToastWithString("Cloud Service Disabled!");
            }
            else if (signedIn)
            {
                enableButton(iCloudButton);
                ShowToast.ShowToastWithString("Cloud Service Enabled!");
            }
            else if (PlayerPrefManager.isiCloudOn()) enableButton(iCloudButton);
        });
        if (iCloudButton is not null) seq.Append(iCloudButton.transform.ScaleTo(1f, 0.1f));
    }

    /// <summary>The achievement button: a press, then the board.</summary>
    public void AchievmentButtonClicked()
    {
        if (achievementButton is not null) DataManager.buttonClickAnimation(achievementButton);
        iCloudManager.instance?.showAchievemnetUI();
    }
}
