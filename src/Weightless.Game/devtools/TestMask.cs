using Weightless.Engine;

namespace Weightless.Game.DevTools;

/// <summary>Marks the mask object a picture-taking camera frames; it has no behaviour of its own.</summary>
public sealed class TestMask : Behaviour
{
}
