namespace Weightless.Engine;

/// <summary>Smooth motions over game time. (Being filled in: eases, shakes, loops.)</summary>
public sealed class TweenService(World world)
{
    internal World World { get; } = world;
    internal void Tick() { }
}
