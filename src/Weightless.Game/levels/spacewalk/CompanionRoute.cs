/*
 * Polls the walker each frame and, once she has stopped and the rest has run out, sends her to the
 * next point, cyclically.
 */
using Weightless.Engine;

namespace Weightless.Game.Levels.Spacewalk;

/// <summary>Sends the companion astronaut round a few points of the station, resting a moment at each.</summary>
public sealed class CompanionRoute : Behaviour
{
    public SpaceManAI? walker;
    public Transform?[] points = [];
    public float restSeconds = 2.5f;

    [NotCopied] int _next;
    [NotCopied] float _rest;
    [NotCopied] bool _sent;

    protected override void Update()
    {
        if (walker is null || points.Length == 0) return;
        if (_sent && walker.IsMoving) return;
        if (_sent)
        {
            _sent = false;
            _rest = restSeconds;
        }
        _rest -= Time.DeltaTime;
        if (_rest > 0f) return;
        var point = points[_next];
        _next = (_next + 1) % points.Length;
        // An empty slot costs one frame, not a rest: _next has already advanced and _rest stays
        // spent.
        if (point is null) return;
        walker.MoveTraget(point);
        _sent = true;
    }
}
