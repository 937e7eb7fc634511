using System.CommandLine;
using System.Reflection;
using System.Runtime;
using Weightless.Bench;

// Runs every benchmark, or the ones named: dotnet run -c Release --project bench/Weightless.Bench [-- name...]
// Or plays every level with a random finger: ... -- fuzz [--frames N] [--seed N] (exit 1 on any warning or error).
// Or lets the bots play for hours: ... -- soak [--hours 5] [--fixed-dt S] (exit 1 if the managed heap grows).
var names = new Argument<string[]>("names") { Description = "Benchmarks to run (all when none is named).", Arity = ArgumentArity.ZeroOrMore };
var list = new Option<bool>("--list") { Description = "List the benchmarks and exit." };
var root = new RootCommand("Weightless frame-cost benchmarks") { names, list };
root.SetAction(parse =>
{
    var all = Benchmarks.Discover();
    if (parse.GetValue(list))
    {
        foreach (var b in all) Console.WriteLine(b.Name);
        return 0;
    }

    var wanted = parse.GetValue(names) ?? [];
    var chosen = wanted.Length == 0 ? all : all.Where(b => wanted.Contains(b.Name, StringComparer.OrdinalIgnoreCase)).ToList();
    var unknown = wanted.Where(n => !all.Any(b => string.Equals(b.Name, n, StringComparison.OrdinalIgnoreCase))).ToList();
    if (unknown.Count > 0)
    {
        Console.Error.WriteLine($"Unknown benchmark(s): {string.Join(", ", unknown)}. Known: {string.Join(", ", all.Select(b => b.Name))}.");
        return 2;
    }

#if DEBUG
    Console.WriteLine("Warning: a Debug build; run with -c Release for figures worth quoting.");
#endif
    Console.WriteLine($".NET {Environment.Version}, {Environment.ProcessorCount} cores, server GC {GCSettings.IsServerGC}, {GCSettings.LatencyMode}");
    Console.WriteLine();

    var report = new BenchReport();
    foreach (var benchmark in chosen)
    {
        report.Begin(benchmark.Name);
        benchmark.Run(report);
        report.WriteSection(Console.Out, report.SectionCount - 1);
    }
    return 0;
});
root.Subcommands.Add(FuzzCommand.Create());
root.Subcommands.Add(SoakCommand.Create());
return root.Parse(args).Invoke();

static class Benchmarks
{
    /// <summary>Every concrete IBenchmark in this assembly, by name.</summary>
    public static List<IBenchmark> Discover() =>
        Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => t is { IsAbstract: false, IsInterface: false } && typeof(IBenchmark).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
}
