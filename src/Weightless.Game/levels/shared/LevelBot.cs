using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Levels;

/// <summary>
/// The base of every level's built-in bot (<c>--autoplay</c>). A bot plays through pointer input
/// only, as a player would: it is one more input source of the world, and each frame, before the
/// game reads its input, it may press, move or release the primary pointer. Put one on the level
/// template's root; the base hooks it up to the input when autoplay is on (or
/// <see cref="forceEnable"/> is set) and unhooks it with the level copy.
/// </summary>
public abstract class LevelBot : Behaviour, IInputSource
{
    /// <summary>Run even when the game was not started with autoplay (tests).</summary>
    public bool forceEnable;

    bool _registered;
    int _rest;

    /// <summary>Where the bot's finger is, in screen pixels.</summary>
    protected Vector2 Pointer { get; private set; }

    /// <summary>Whether the bot's finger is down.</summary>
    protected bool IsPressing { get; private set; }

    protected override void Start()
    {
        if (!RunSettings.Of(World).Autoplay && !forceEnable) return;
        World.Input.AddSource(this);
        _registered = true;
    }

    protected override void OnDestroy()
    {
        if (!_registered) return;
        World.Input.RemoveSource(this);
        _registered = false;
        // A bot that goes with its level (a retry in mid-drag) lifts its finger: a button left held
        // would swallow the next bot's press.
        if (IsPressing) World.Input.Release(PointerButton.Primary);
        IsPressing = false;
    }

    public void Poll(InputState input)
    {
        if (!IsActiveAndEnabled) return;
        if (_rest > 0 && --_rest > 0) return;
        Play(input);
    }

    /// <summary>One frame of play: look at the level and move the finger.</summary>
    protected abstract void Play(InputState input);

    /// <summary>Keeps the finger still for <paramref name="frames"/> frames: <see cref="Play"/> runs again on the last of them.</summary>
    protected void Rest(int frames) => _rest = Math.Max(0, frames);

    protected void Press(InputState input, Vector2 at)
    {
        MoveTo(input, at);
        input.Press(PointerButton.Primary);
        IsPressing = true;
    }

    protected void MoveTo(InputState input, Vector2 to)
    {
        Pointer = to;
        input.SetPointer(to);
    }

    /// <summary>Moves the finger towards <paramref name="goal"/> by at most <paramref name="pixels"/>, a finger's pace.</summary>
    protected void MoveToward(InputState input, Vector2 goal, float pixels) => MoveTo(input, MathEx.MoveTowards(Pointer, goal, pixels));

    protected void Release(InputState input)
    {
        input.Release(PointerButton.Primary);
        IsPressing = false;
    }

    /// <summary>Where <paramref name="world"/> appears on the screen through <paramref name="camera"/>, in pixels.</summary>
    protected static Vector2 ScreenPoint(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}

/// <summary>A level bot whose play goes through the steps of <typeparamref name="TPhase"/>, starting at its default value.</summary>
public abstract class LevelBot<TPhase> : LevelBot where TPhase : struct, Enum
{
    /// <summary>The step the bot is in.</summary>
    public TPhase Phase { get; private set; }

    /// <summary>Goes to <paramref name="next"/>; with <paramref name="restFrames"/>, after that many frames of rest.</summary>
    protected void Enter(TPhase next, int restFrames = 0)
    {
        Phase = next;
        Rest(restFrames);
    }
}
