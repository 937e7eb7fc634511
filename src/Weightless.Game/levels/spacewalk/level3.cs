using Weightless.Engine;

namespace Weightless.Game.Levels.Spacewalk;

/// <summary>The spacewalk level's script: it names the level's companion astronaut.</summary>
public sealed class level3 : Behaviour
{
    public SpaceManAI? spaceManAi;
}
