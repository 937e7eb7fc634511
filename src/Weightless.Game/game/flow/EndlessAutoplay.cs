using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Levels;
using Weightless.Game.Scenes;

namespace Weightless.Game;

/// <summary>
/// Autoplay without end, like an attract mode: each level's bot plays the level, and this driver
/// answers the result pages as a player would. Once a page has been on screen for about a second
/// it taps the page's button — "Next" after a win, retry after a loss — through pointer input only.
/// It lives in the main scene, beside the managers, and does nothing unless autoplay is on.
/// </summary>
public sealed class EndlessAutoplay : LevelBot<EndlessAutoplay.Step>
{
    /// <summary>Name of the button on both result pages.</summary>
    public const string PageButton = "Button";

    /// <summary>Log lines of the taps, followed by the level's slug.</summary>
    public const string NextTrace = "Autoplay: next after ", RetryTrace = "Autoplay: retry ";

    /// <summary>How long a result page stays on screen before the tap, in seconds of game time.</summary>
    public float readSeconds = 1f;

    public enum Step { Watch, Read, Lift }

    [NotCopied] SceneObject? _page;
    [NotCopied] float _shownAt;
    [NotCopied] Vector2 _tapAt;

    protected override void Play(InputState input)
    {
        switch (Phase)
        {
            case Step.Watch:
                _page = ShownPage();
                if (_page is null) return;
                _shownAt = World.Clock.Time;
                Enter(Step.Read);
                return;
            case Step.Read:
                if (_page is null || !_page.ActiveInHierarchy)
                {
                    Enter(Step.Watch); // closed by someone else (a developer key, a real player)
                    return;
                }
                if (World.Clock.Time - _shownAt < readSeconds) return;
                var button = _page.Transform.Find(PageButton)?.SceneObject;
                if (button is null || !World.GetSystem<ScreenLocators>().TryLocate(button, out _tapAt)) return;
                Press(input, _tapAt);
                // One trace per answered page, so a demo's or a soak's log reads as the run went.
                string level = LevelChain.SlugAt(LevelManager.Instance.CurrentIndex) ?? "?";
                Log.Info(_page == UIManager.Instance.passUI ? NextTrace + level : RetryTrace + level);
                Enter(Step.Lift);
                return;
            case Step.Lift:
                MoveTo(input, _tapAt); // a live mouse may have moved the pointer since the press
                Release(input);
                Enter(Step.Watch); // a page still shown after the tap is read and tapped again
                return;
        }
    }

    /// <summary>The driver plays the pages themselves.</summary>
    protected override bool IsCovered => false;

    /// <summary>A tap someone else lifted or took over: read the page afresh (it may be gone).</summary>
    protected override void OnFingerLost() => Enter(Step.Watch);

    /// <summary>The result page on screen: the success page first, should both be up.</summary>
    static SceneObject? ShownPage()
    {
        var ui = UIManager.Instance;
        if (ui.passUI is { ActiveInHierarchy: true } pass) return pass;
        if (ui.failUI is { ActiveInHierarchy: true } fail) return fail;
        return null;
    }
}
