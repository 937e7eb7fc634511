/*
 * Defines the fuzz command, which plays the levels through ChainFuzz.Run, prints a line per result
 * and turns the tally into an exit code. Create only wires up options and handler; play starts
 * when the parsed command is invoked.
 */
using System.CommandLine;
using System.Diagnostics;
using Weightless.Game.DevTools;

namespace Weightless.Bench;

/// <summary><c>fuzz</c>: every level of the chain under a seeded random finger; fails on any logged warning or error.</summary>
static class FuzzCommand
{
    public static Command Create()
    {
        var frames = new Option<int>("--frames") { Description = "Frames per level.", DefaultValueFactory = _ => 10_000 };
        // Zero and negative counts are turned down while parsing, so the action sees at least 1.
        frames.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() < 1) r.AddError("--frames must be at least 1.");
        });
        var seed = new Option<int>("--seed") { Description = "Seed of the finger and of the game.", DefaultValueFactory = _ => 1 };
        var command = new Command("fuzz", "Play every level with a random finger; exit 1 on any logged warning or error.") { frames, seed };
        command.SetAction(parse =>
        {
            int n = parse.GetValue(frames), s = parse.GetValue(seed);
            Console.WriteLine($"fuzz: {n} frames per level, seed {s}");
            int failed = 0;
            var clock = Stopwatch.StartNew();
            // The tally counts levels, not problems: one with 25 problems prints ten of them and
            // adds one. The time shown runs from the start of the whole command, not of that
            // level.
            ChainFuzz.Run(n, s, result =>
            {
                Console.WriteLine($"  {result.Slug,-12} {result.Frames} frames, {result.Presses} presses, {result.Loads} loads, ended on {result.LastLevel ?? "-"}: "
                    + (result.Clean ? "clean" : $"{result.Problems.Count} problem(s)") + $" ({clock.Elapsed.TotalSeconds:0.0} s)");
                foreach (var problem in result.Problems.Take(10)) Console.WriteLine("    " + problem);
                if (!result.Clean) failed++;
            });
            return failed == 0 ? 0 : 1;
        });
        return command;
    }
}
