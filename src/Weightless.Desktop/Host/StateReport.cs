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
/// state, the saved preferences, frame timings, a hash of every transform and how many of them
/// hold a value that is not a finite number (which the hash cannot show: it stores such a value
/// as one fixed number). Two runs with the same script, seed and frame time give the same hash,
/// with or without a window. The file is written whole or not at all.
/// </summary>
internal static class StateReport
{
    static readonly JsonSerializerOptions s_indented = new() { WriteIndented = true };

    public static void Write(string path, World world, string scene, FrameStats stats, bool headless)
    {
        var (hash, count, nonFinite) = HashTransforms(world);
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
            ["nonFiniteTransforms"] = nonFinite,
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
        AtomicFile.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(report.ToJsonString(s_indented)));
    }

    static double PeakWorkingSetMiB()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        // Bytes to MiB: 157286400 becomes 150.
        return self.PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>The live level copy's slug and template index, or nulls when no level is loaded (a showcase, say).</summary>
    static (string? Slug, int? Index) LiveLevel(World world)
    {
        // A negative index counts as no level, and it must be caught before SlugAt is asked for a
        // slug.
        var loader = world.FindFirst<LevelManager>();
        if (loader is null || loader.CurrentIndex < 0) return (null, null);
        return (LevelChain.SlugAt(loader.CurrentIndex), loader.CurrentIndex);
    }

    /// <summary>
    /// Reads the file on disk, not the values held in memory. A missing file or a JSON null gives
    /// an empty object, and unreadable or malformed content gives an object with an "error" entry,
    /// so the rest of the report is still written.
    /// </summary>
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

    /// <summary>
    /// SHA-256 over every object in hierarchy order: name, activation and world placement rounded to
    /// 1e-4; the number of objects, and of those whose placement holds a NaN or an infinity.
    /// </summary>
    public static (string Hash, int Count, int NonFinite) HashTransforms(World world)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        int count = 0, nonFinite = 0;
        foreach (var root in world.Roots) Visit(root.Transform, sha, ref count, ref nonFinite);
        return (Convert.ToHexString(sha.GetHashAndReset()).ToLowerInvariant(), count, nonFinite);
    }

    static void Visit(Transform t, IncrementalHash sha, ref int count, ref int nonFinite)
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
        if (!Finite(p.X, p.Y, p.Z) || !Finite(q.X, q.Y, q.Z) || !float.IsFinite(q.W) || !Finite(s.X, s.Y, s.Z)) nonFinite++;
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), sha, ref count, ref nonFinite);
    }

    static bool Finite(float x, float y, float z) => float.IsFinite(x) && float.IsFinite(y) && float.IsFinite(z);

    /// <summary>
    /// 1.23456 gives 12345.6 and so 12346, while 0.00004 gives 0. NaN and both infinities share one
    /// fixed value, since converting them to long has no meaningful result.
    /// </summary>
    static long Round(float v) => float.IsFinite(v) ? (long)Math.Round(v * 1e4, MidpointRounding.AwayFromZero) : long.MinValue;
}
