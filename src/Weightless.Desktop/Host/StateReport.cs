using System.Numerics;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Weightless.Desktop.Diagnostics;
using Weightless.Engine;
using Weightless.Game;
using Weightless.Game.Scenes;

namespace Weightless.Desktop.Host;

/// <summary>
/// What <c>--state-out</c> writes at the end of a run: the frame count and game time, the play
/// state, the saved preferences, frame timings and a hash of every transform. Two runs with the
/// same script, seed and frame time give the same hash, with or without a window.
/// </summary>
internal static class StateReport
{
    public static void Write(string path, World world, string scene, FrameStats stats, bool headless)
    {
        var (hash, count) = HashTransforms(world);
        var (slug, index) = LiveLevel(world);
        var report = new JsonObject
        {
            ["scene"] = scene,
            ["mode"] = headless ? "headless" : "window",
            ["frames"] = world.Clock.FrameCount,
            ["time"] = Math.Round(world.Clock.Time, 4),
            ["seed"] = world.Seed,
            ["playState"] = GameState.CurrentState.ToString(),
            ["paused"] = world.IsPaused,
            ["level"] = slug,
            ["levelIndex"] = index,
            ["preferences"] = ReadPreferences(world.Prefs.FilePath),
            ["transformCount"] = count,
            ["transformHash"] = hash,
            ["timing"] = new JsonObject
            {
                ["measuredFrames"] = stats.MeasuredFrames,
                ["meanFrameMs"] = Math.Round(stats.MeanFrameMs, 3),
                ["meanUpdateMs"] = Math.Round(stats.MeanUpdateMs, 3),
                ["meanDrawMs"] = Math.Round(stats.MeanDrawMs, 3),
                ["p99FrameMs"] = Math.Round(stats.FramePercentileMs(0.99), 3),
                ["meanDrawCalls"] = Math.Round(stats.MeanDrawCalls, 1),
                ["meanParts"] = Math.Round(stats.MeanParts, 1),
                ["meanTriangles"] = Math.Round(stats.MeanTriangles, 0),
                ["meanLayersReused"] = Math.Round(stats.MeanLayersReused, 2),
                ["allocatedBytesPerFrame"] = Math.Round(stats.AllocatedBytesPerFrame, 1),
                ["allocationFrames"] = stats.AllocationFrames,
                ["firstFrameMs"] = Math.Round(stats.FirstFrameMs, 1),
                ["peakWorkingSetMiB"] = Math.Round(PeakWorkingSetMiB(), 1),
            },
            ["logErrors"] = world.Log.ExceptionCount,
        };
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, report.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    static double PeakWorkingSetMiB()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>The live level copy's slug and template index, or nulls when no level is loaded (a showcase, say).</summary>
    static (string? Slug, int? Index) LiveLevel(World world)
    {
        var loader = world.FindFirst<LevelManager>();
        if (loader is null || loader.CurrentIndex < 0) return (null, null);
        return (LevelChain.SlugAt(loader.CurrentIndex), loader.CurrentIndex);
    }

    static JsonNode ReadPreferences(string file)
    {
        try
        {
            return File.Exists(file) ? JsonNode.Parse(File.ReadAllText(file)) ?? new JsonObject() : new JsonObject();
        }
        catch (Exception ex) when (FileErrors.IsExpected(ex) || ex is JsonException)
        {
            return new JsonObject { ["error"] = ex.Message };
        }
    }

    /// <summary>SHA-256 over every object in hierarchy order: name, activation and world placement rounded to 1e-4.</summary>
    public static (string Hash, int Count) HashTransforms(World world)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        int count = 0;
        foreach (var root in world.Roots) Visit(root.Transform, sha, ref count);
        return (Convert.ToHexString(sha.GetHashAndReset()).ToLowerInvariant(), count);
    }

    static void Visit(Transform t, IncrementalHash sha, ref int count)
    {
        count++;
        var o = t.SceneObject;
        sha.AppendData(System.Text.Encoding.UTF8.GetBytes(o.Name));
        Span<long> values = stackalloc long[11];
        var p = t.Position;
        var q = t.Rotation;
        if (q.W < 0f) q = Quaternion.Negate(q); // q and -q are the same rotation
        var s = t.LossyScale;
        values[0] = Round(p.X); values[1] = Round(p.Y); values[2] = Round(p.Z);
        values[3] = Round(q.X); values[4] = Round(q.Y); values[5] = Round(q.Z); values[6] = Round(q.W);
        values[7] = Round(s.X); values[8] = Round(s.Y); values[9] = Round(s.Z);
        values[10] = o.ActiveInHierarchy ? 1 : 0;
        sha.AppendData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(values));
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), sha, ref count);
    }

    static long Round(float v) => float.IsFinite(v) ? (long)Math.Round(v * 1e4, MidpointRounding.AwayFromZero) : long.MinValue;
}
