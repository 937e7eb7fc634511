namespace Weightless.Bench;

/// <summary>
/// One benchmark. Program finds every non-abstract class implementing this (with a public
/// parameterless constructor) by reflection and runs it when it is named on the command line,
/// or always when no name is given.
/// </summary>
public interface IBenchmark
{
    /// <summary>Short lower-case name used on the command line, e.g. "core".</summary>
    string Name { get; }

    /// <summary>Builds its scene, warms up, measures, and adds its tables to <paramref name="report"/>.</summary>
    void Run(BenchReport report);
}
