using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;

namespace Fourfold.Game;

/// <summary>
/// The two ways of choosing a level: the book carousel and the depth view. The switch on the
/// level-selection screen changes between them in place and the choice is remembered; both keep
/// the same unlock rules, taps and back key.
/// </summary>
public partial class HomeManager
{
    public LevelSelectionController? depthView;
    public RectTransform? depthDrag;
    public RectTransform? levelViewButton;

    public bool DepthViewChosen => Store.GetInt(DepthViewScene.LevelViewKey, 0) == 1;

    /// <summary>Shows book <paramref name="book"/> in the chosen view and hides the other.</summary>
    public void ShowLevelView(int book)
    {
        bool depth = DepthViewChosen && depthView is not null;
        if (Carousel is { } carousel && Group(carousel.rect) is { } pages)
        {
            pages.alpha = depth ? 0f : 1f;
            pages.blocksRaycasts = !depth;
        }
        if (levelSelectionPanel is { } panel && panel.transform.childCount > 0 && panel.transform.GetChild(0).gameObject.GetComponent<Image>() is { } backdrop)
            backdrop.color = backdrop.color.WithAlpha(depth ? 0f : HomeScene.SelectionBackdropAlpha);
        depthDrag?.gameObject.SetActive(depth);
        if (levelViewButton is { } viewButton && viewButton.transform.childCount > 0 && viewButton.transform.GetChild(0).gameObject.GetComponent<Image>() is { } icon)
            icon.sprite = depth ? "Images/pages" : "Images/depth";
        if (depthView is null) return;
        if (depth)
        {
            depthView.FitParticle();
            depthView.enableGroup(book);
        }
        else depthView.transform.parent?.gameObject.SetActive(false);
    }

    /// <summary>The view switch: the other view, on the book in front now.</summary>
    public void levelViewButtonClicked()
    {
        if (AndroidPageNavigation.CurrentScreen != 1) return;
        if (levelViewButton is not null) DataManager.buttonClickAnimation(levelViewButton);
        int book = DepthViewChosen ? depthView?.currentIndex ?? currentBookInt : Carousel?.currentIndex ?? currentBookInt;
        Store.SetInt(DepthViewScene.LevelViewKey, DepthViewChosen ? 0 : 1);
        if (!DepthViewChosen && Carousel is { } carousel)
        {
            depthView?.disableGroup(book);
            carousel.targetIndex = book;
            carousel.scrolltoIndex();
            Group(levelSelectionBack)!.alpha = 1f;
            if (chapterTitle is not null) chapterTitle.color = chapterTitle.color.WithAlpha(1f);
        }
        ShowLevelView(book);
        if (DepthViewChosen && chapterTitle is not null) chapterTitle.FadeTo(1f, 0.2f);
    }

    /// <summary>
    /// Puts the book title at its rest under the top edge and answers that place as a local
    /// position. The place is worked out again each time from the title's anchor, since a local
    /// position kept from before the window changed size would put the title in the wrong place.
    /// </summary>
    public static System.Numerics.Vector3 ChapterTitleRest(Text title)
    {
        title.rectTransform.anchoredPosition = HomeScene.ChapterTitleAt;
        return title.transform.localPosition;
    }

    /// <summary>On the way home the depth view gathers its book and then goes.</summary>
    void LeaveDepthView()
    {
        if (depthView is null || !DepthViewChosen) return;
        depthView.disableGroup(-1);
        depthDrag?.gameObject.SetActive(false);
    }
}
