using Weightless.Engine;

namespace Weightless.Game.DevTools;

/// <summary>Shows <see cref="badge"/> while game time is stopped, so a paused game never looks hung.</summary>
public sealed class PauseBadge : Behaviour
{
    public const string Text = "Paused (A to resume)";

    public SceneObject? badge;

    protected override void Update()
    {
        if (badge is null) return;
        bool paused = World.Clock.TimeScale == 0f;
        if (badge.ActiveSelf != paused) badge.SetActive(paused);
    }
}
