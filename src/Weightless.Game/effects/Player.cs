using Weightless.Engine;

namespace Weightless.Game.Effects;

/// <summary>Marks the object the player steers; it has no behaviour of its own.</summary>
public sealed class Player : Behaviour
{
}
