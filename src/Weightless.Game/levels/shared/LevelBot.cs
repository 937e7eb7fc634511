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
/// <remarks>
/// The finger is shared with whoever sits at the machine, and with the other bots. Each frame the
/// base first checks that the finger is as the bot left it: one that someone else lifted, pressed
/// again or is holding is no longer the bot's, and <see cref="OnFingerLost"/> lets the bot start its
/// step again once the finger is free. A finger someone merely moved is put back. While a result
/// page covers the level, a level's bot lifts its finger and waits.
/// </remarks>
public abstract class LevelBot : Behaviour, IInputSource
{
    /// <summary>Run even when the game was not started with autoplay (tests).</summary>
    public bool forceEnable;

    bool _registered;
    bool _othersHold;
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
        if (!FingerIsAsLeft(input))
        {
            IsPressing = false;
            _rest = 2; // a finger's lift before the bot presses again
            OnFingerLost();
        }
        if (IsCovered)
        {
            if (IsPressing) Release(input);
            return;
        }
        if (!IsPressing && input.GetButton(PointerButton.Primary)) return; // someone else holds the finger: wait
        if (_rest > 0 && --_rest > 0) return;
        Play(input);
    }

    /// <summary>
    /// Whether the finger is still as the bot left it: held where it left it, or up without anyone
    /// having pressed since. A finger only moved away is put back where the bot holds it.
    /// </summary>
    bool FingerIsAsLeft(InputState input)
    {
        bool held = input.GetButton(PointerButton.Primary);
        bool down = input.GetButtonDown(PointerButton.Primary), up = input.GetButtonUp(PointerButton.Primary);
        // Pressing: still held, and not lifted and pressed again within the frame. Not pressing: no
        // edge since, and no one newly holding it (a hold already seen was reported when it began).
        bool asLeft = IsPressing ? held && !down : !down && !up && (!held || _othersHold);
        _othersHold = held && !(IsPressing && asLeft);
        if (asLeft && IsPressing && input.PointerPosition != Pointer) input.SetPointer(Pointer);
        return asLeft;
    }

    /// <summary>
    /// Someone else pressed, lifted or holds the finger: the press the bot was in the middle of is
    /// gone. Start the current step again (the finger is up as far as the bot is concerned).
    /// </summary>
    protected virtual void OnFingerLost() { }

    /// <summary>Whether a page covers the level so that a player would stop playing it: a result page.</summary>
    protected virtual bool IsCovered => UIManager.Existing is { } ui && (ui.passUI is { ActiveInHierarchy: true } || ui.failUI is { ActiveInHierarchy: true });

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
        input.SetPointer(to);
        Pointer = input.PointerPosition; // where the input layer let it go
    }

    /// <summary>Moves the finger towards <paramref name="goal"/> by at most <paramref name="pixels"/>, a finger's pace.</summary>
    protected void MoveToward(InputState input, Vector2 goal, float pixels) => MoveTo(input, MathEx.MoveTowards(Pointer, goal, pixels));

    /// <summary>Lifts the bot's finger; a finger that is not the bot's is left alone.</summary>
    protected void Release(InputState input)
    {
        if (IsPressing) input.Release(PointerButton.Primary);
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
