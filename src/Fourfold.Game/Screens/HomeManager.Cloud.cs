using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;
using Fourfold.Game.Presentation;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Screens;

/// <summary>The home screen's cloud switch and achievement button.</summary>
public partial class HomeManager
{
    /// <summary>The settings panel's line naming the cloud folder in use.</summary>
    public Text? CloudFolderText;

    /// <summary>
    /// The cloud switch. The switch is stored at the press, before a sign-in is started, so that
    /// a sign-in refused at once (a folder that cannot be written) leaves it off; the look and the
    /// toast follow with the pulse.
    /// </summary>
    public void CloudButtonClicked()
    {
        bool on = PlayerSettings.IsCloudOn();
        if (on) SoundManager.Instance?.PlayButtonOffSound(); else SoundManager.Instance?.PlayTapSound();
        bool signedIn = World.Cloud.IsSignedIn;
        PlayerSettings.UpdateCloud(!on);
        var cloud = CloudSync.Instance;
        if (on) World.Analytics.Design("Cloud Off");
        else if (!signedIn)
        {
            cloud?.CheckInitialized();
            World.Analytics.Design("Cloud On");
        }
        cloud?.CheckValue();
        var seq = Tweens.Sequence();
        if (CloudButton is not null) seq.Append(CloudButton.Transform.ScaleTo(0.9f, 0.1f));
        seq.AppendCallback(() =>
        {
            if (on)
            {
                DisableButton(CloudButton);
                Toast.ShowToastWithString("Cloud Service Disabled!");
            }
            else if (signedIn)
            {
                EnableButton(CloudButton);
                Toast.ShowToastWithString("Cloud Service Enabled!");
            }
            else if (PlayerSettings.IsCloudOn()) EnableButton(CloudButton);
        });
        if (CloudButton is not null) seq.Append(CloudButton.Transform.ScaleTo(1f, 0.1f));
    }

    /// <summary>The achievement button: a press, then the board.</summary>
    public void AchievementButtonClicked()
    {
        if (AchievementButton is not null) DataManager.ButtonClickAnimation(AchievementButton);
        CloudSync.Instance?.ShowAchievementBoard();
    }
}
