using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;
using Fourfold.Game.Screens;

namespace Fourfold.Game.Presentation;

/// <summary>The home scene's title animation.</summary>
public class HomeTweenAnimations : Component
{
    public static HomeTweenAnimations? Instance;

    /// <summary>How far below their places the title's marks start.</summary>
    public const float Rise = 1.7f;

    protected override void Awake()
    {
        if (Instance is null || Instance.GameObject.Destroyed || Instance.World != World) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// The title comes in: its two marks rise and light up, the word grows, then the play and
    /// settings buttons appear and the home screen takes touches; after 5 s the title starts to
    /// drift and the back key gets the home screen, unless the player has already gone on.
    /// </summary>
    public Sequence TitleAnimation()
    {
        var home = HomeManager.Instance!;
        var marks = Tweens.Sequence();
        var word = Tweens.Sequence();
        var main = Tweens.Sequence();
        var inner = home.MainTitle is { ChildCount: > 0 } t ? t.GetChild(0) : null;
        if (inner is not null)
        {
            Part(marks, inner, 1, 0.5f);
            Part(marks, inner, 0, 0.6f);
            if (inner.ChildCount > 2)
            {
                var w = inner.GetChild(2);
                word.InsertCallback(1f, () => w.GameObject.SetActive(true));
                word.Insert(1f, w.ScaleTo(Vector3.One, 2f));
            }
        }
        if (Group(home.MoreButton) is { } more) main.Insert(2.5f, more.FadeTo(1f, 0.5f));
        if (Group(home.LevelSelectionButton) is { } play) main.Insert(2.5f, play.FadeTo(1f, 0.5f));
        if (Group(home.AchievementButton) is { } board) main.Insert(2.5f, board.FadeTo(1f, 0.5f));
        if (home.HeadPhoneText is { } hint)
        {
            hint.Color = hint.Color.WithAlpha(0f);
            main.Insert(2.5f, hint.FadeTo(HomeScene.HintAlpha, 0.5f));
        }
        main.InsertCallback(2.6f, () => HomeManager.SetTouchable(home.HomeScreenPanel, true));
        main.InsertCallback(5f, () =>
        {
            home.ResetGlitchTimer();
            inner?.GameObject.GetComponent<RandomMovement>()?.StartRandomMoment();
            // Only while nothing else has come in front: the player may already be on another screen.
            if (BackNavigation.CurrentScreen == -1 && !home.ScreenChanging) BackNavigation.SetScreen(0);
        });
        return main;
    }

    /// <summary>
    /// The title as the animation leaves it, at once: for the arrivals from the game that open on
    /// the level selection, so the home screen behind it has its word and hint when the player
    /// goes back to it.
    /// </summary>
    public static void TitleAtRest(HomeManager home)
    {
        if (home.MainTitle is { ChildCount: > 0 } t && t.GetChild(0) is { ChildCount: > 2 } inner)
        {
            for (int i = 0; i < 2; i++)
                if (inner.GetChild(i).GameObject.GetComponent<SpriteRenderer>() is { } mark) mark.Color = Color.White;
            var w = inner.GetChild(2);
            w.GameObject.SetActive(true);
            w.LocalScale = Vector3.One;
        }
        if (home.HeadPhoneText is { } hint) hint.Color = hint.Color.WithAlpha(HomeScene.HintAlpha);
    }

    /// <summary>A mark: its colour to white over 1 while it rises from below its place over 2.</summary>
    static void Part(Sequence seq, Transform inner, int child, float at)
    {
        if (inner.ChildCount <= child) return;
        var part = inner.GetChild(child);
        var rest = part.LocalPosition;
        part.LocalPosition = rest - new Vector3(0f, Rise, 0f);
        if (part.GameObject.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.Color = Color.White.WithAlpha(0f);
            seq.Insert(at, sprite.ColorTo(Color.White, 1f));
        }
        seq.Insert(at, part.LocalMoveYTo(rest.Y, 2f));
    }

    static CanvasGroup? Group(RectTransform? rect) => rect?.GameObject.GetComponent<CanvasGroup>();
}
