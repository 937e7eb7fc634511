/*
 * Parses the arguments, then exits early or returns the host's result as exit code.
 */
using Weightless.Desktop.CommandLine;
using Weightless.Desktop.Host;

JitProfile.Start(args);
var outcome = RunOptionsParser.Parse(args);
if (outcome.InfoShown) return 0;
if (outcome.Options is null)
{
    Console.Error.WriteLine($"weightless: {outcome.Error}");
    Console.Error.WriteLine("Try --help.");
    // Keeps rejected arguments distinct from WindowShell's failures, which pass 1.
    return 2;
}
return GameHost.Run(outcome.Options);
