using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Screens;

/// <summary>
/// The two ways of choosing a level: the book carousel and the depth view. The switch on the
/// level-selection screen changes between them in place and the choice is remembered; both keep
/// the same unlock rules, taps and back key.
/// </summary>
public partial class HomeManager
{
    public DepthViewController? DepthView;
    public RectTransform? DepthDrag;
    public RectTransform? LevelViewButton;

    public bool DepthViewChosen => Store.GetInt(DepthViewScene.LevelViewKey, 0) == 1;

    /// <summary>Shows book <paramref name="book"/> in the chosen view and hides the other.</summary>
    public void ShowLevelView(int book)
    {
        bool depth = DepthViewChosen && DepthView is not null;
        if (Carousel is { } carousel && Group(carousel.Rect) is { } pages)
        {
            pages.Alpha = depth ? 0f : 1f;
            pages.BlocksRaycasts = !depth;
        }
        if (LevelSelectionPanel is { } panel && panel.Transform.ChildCount > 0 && panel.Transform.GetChild(0).GameObject.GetComponent<Image>() is { } backdrop)
            backdrop.Color = backdrop.Color.WithAlpha(depth ? 0f : HomeScene.SelectionBackdropAlpha);
        DepthDrag?.GameObject.SetActive(depth);
        if (LevelViewButton is { } viewButton && viewButton.Transform.ChildCount > 0 && viewButton.Transform.GetChild(0).GameObject.GetComponent<Image>() is { } icon)
            icon.Sprite = depth ? "Images/pages" : "Images/depth";
        if (DepthView is null) return;
        if (depth)
        {
            DepthView.FitParticle();
            DepthView.EnableGroup(book);
        }
        else DepthView.Transform.Parent?.GameObject.SetActive(false);
    }

    /// <summary>The view switch: the other view, on the book in front now.</summary>
    public void LevelViewButtonClicked()
    {
        if (BackNavigation.CurrentScreen != 1) return;
        if (LevelViewButton is not null) DataManager.ButtonClickAnimation(LevelViewButton);
        int book = DepthViewChosen ? DepthView?.CurrentIndex ?? CurrentBookInt : Carousel?.CurrentIndex ?? CurrentBookInt;
        Store.SetInt(DepthViewScene.LevelViewKey, DepthViewChosen ? 0 : 1);
        if (!DepthViewChosen && Carousel is { } carousel)
        {
            DepthView?.DisableGroup(book);
            carousel.TargetIndex = book;
            carousel.ScrollToIndex();
            Group(LevelSelectionBack)!.Alpha = 1f;
            if (ChapterTitle is not null) ChapterTitle.Color = ChapterTitle.Color.WithAlpha(1f);
        }
        ShowLevelView(book);
        if (DepthViewChosen && ChapterTitle is not null) ChapterTitle.FadeTo(1f, 0.2f);
    }

    /// <summary>
    /// Puts the book title at its rest under the top edge and answers that place as a local
    /// position. The place is worked out again each time from the title's anchor, since a local
    /// position kept from before the window changed size would put the title in the wrong place.
    /// </summary>
    public static System.Numerics.Vector3 ChapterTitleRest(Text title)
    {
        title.RectTransform.AnchoredPosition = HomeScene.ChapterTitleAt;
        return title.Transform.LocalPosition;
    }

    /// <summary>
    /// Both level selections turn their book the same way: the title slides out one side while its
    /// twin slides in with the new book's name, in the player's language. Kills
    /// <paramref name="running"/>; null when the home screen has no title.
    /// </summary>
    public (System.Numerics.Vector3 rest, Sequence slide)? SlideChapterTitle(int currentIndex, int previousIndex, Sequence? running)
    {
        if (ChapterTitle is not { } title) return null;
        var rest = ChapterTitleRest(title);
        running?.Kill();
        var temp = ChapterTitleTemp;
        if (temp is not null) temp.Color = temp.Color.WithAlpha(0f);
        title.Color = title.Color.WithAlpha(1f);
        title.Transform.LocalPosition = rest;
        float s = previousIndex < currentIndex ? 200f : -200f;
        var name = BookTitle(currentIndex);
        var seq = Tweens.Sequence().Append(title.Transform.LocalMoveXTo(rest.X - s, 0.3f)).Join(title.FadeTo(0f, 0.3f));
        if (temp is not null)
        {
            temp.Content = name;
            temp.Transform.LocalPosition = rest + new System.Numerics.Vector3(s, 0f, 0f);
            seq.Join(temp.Transform.LocalMoveXTo(rest.X, 0.3f)).Join(temp.FadeTo(1f, 0.3f));
        }
        seq.AppendCallback(() =>
        {
            title.Content = name;
            title.Transform.LocalPosition = rest;
            title.Color = title.Color.WithAlpha(1f);
            if (temp is not null) temp.Color = temp.Color.WithAlpha(0f);
        });
        return (rest, seq);
    }

    /// <summary>On the way home the depth view gathers its book and then goes.</summary>
    void LeaveDepthView()
    {
        if (DepthView is null || !DepthViewChosen) return;
        DepthView.DisableGroup(-1);
        DepthDrag?.GameObject.SetActive(false);
    }
}
