using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Scenes;

namespace Weightless.Game.DevTools;

/// <summary>What one level's fuzz run found: every warning and error the game logged, in order.</summary>
/// <param name="Loads">Level copies made after the first (each next or retry).</param>
public sealed record FuzzResult(string Slug, int Frames, int Presses, int Loads, IReadOnlyList<string> Problems, string? LastLevel)
{
    public bool Clean => Problems.Count == 0;
}

/// <summary>
/// Plays the game with a careless finger: for every level of the chain, the main scene starts on
/// that level and a seeded random pointer presses, drags, taps and lets go anywhere on the screen
/// (result pages, switches and guide included, so it also retries and moves on) for a number of
/// frames. Any warning or error the game logs is a finding. New levels join by being in the chain.
/// </summary>
public static class ChainFuzz
{
    /// <summary>Fuzzes every level of the chain for <paramref name="frames"/> frames each.</summary>
    public static IReadOnlyList<FuzzResult> Run(int frames, int seed, Action<FuzzResult>? onLevelDone = null)
    {
        var results = new List<FuzzResult>();
        for (int i = 0; i < LevelChain.Levels.Count; i++)
        {
            var result = RunLevel(i, frames, seed);
            results.Add(result);
            onLevelDone?.Invoke(result);
        }
        return results;
    }

    /// <summary>Fuzzes the level at <paramref name="index"/> in the chain.</summary>
    public static FuzzResult RunLevel(int index, int frames, int seed)
    {
        var entry = LevelChain.Levels[index];
        var prefsPath = Path.Combine(Path.GetTempPath(), $"weightless-fuzz-{Environment.ProcessId}-{Guid.NewGuid():N}.json");
        var problems = new List<string>();
        try
        {
            // Not strict: the run goes on past a failure so that one run reports all it finds.
            using var runner = new HeadlessRunner(prefs: new Preferences(prefsPath, problems.Add), strict: false, seed: seed);
            var world = runner.World;
            world.Log.Capture = false; // a long run would keep every line
            world.Log.LineWritten += line =>
            {
                if (line.Level != LogLevel.Info) problems.Add($"frame {line.Frame}: {line.Message}");
            };
            // Saved level k plays template k - 1 (level 0 and 1 both play the first).
            world.Prefs.SetInt(Data.CUR_LEVEL, index + 1);
            var finger = new RandomFinger(world, seed ^ (index + 1) * 7919);
            world.Input.AddSource(finger);
            world.LoadScene(MainScene.Build);
            runner.Step();
            var levels = LevelManager.Instance;
            var copy = levels.curLevel;
            int loads = 0;
            for (int f = 1; f < frames; f++)
            {
                runner.Step();
                if (levels.curLevel == copy) continue;
                copy = levels.curLevel;
                loads++;
            }
            return new FuzzResult(entry.Slug, frames, finger.Presses, loads, problems, LevelChain.SlugAt(levels.CurrentIndex));
        }
        finally
        {
            foreach (var leftover in new[] { prefsPath, prefsPath + ".bad" })
                if (File.Exists(leftover)) File.Delete(leftover);
        }
    }

    /// <summary>
    /// A seeded finger: from rest it now and then presses somewhere on the screen, then drags in
    /// small random steps (now and then a long jump) and lets go after a while; some presses are
    /// quick taps. Now and then it also presses the developer keys that open a result page, so
    /// Next and Retry come mid-level, mid-glide and mid-sequence, as a hurried player would.
    /// </summary>
    sealed class RandomFinger(World world, int seed) : IInputSource
    {
        readonly Random _random = new(seed);
        bool _down;
        int _holdFrames;
        Key _heldKey;

        public int Presses { get; private set; }

        public void Poll(InputState input)
        {
            if (_heldKey != Key.None)
            {
                input.ReleaseKey(_heldKey);
                _heldKey = Key.None;
            }
            else if (_random.NextDouble() < 0.002)
            {
                _heldKey = _random.Next(2) == 0 ? Key.D1 : Key.D2; // the failure page, the success page
                input.PressKey(_heldKey);
            }

            float width = world.Platform.ScreenWidth, height = world.Platform.ScreenHeight;
            if (!_down)
            {
                if (_random.NextDouble() >= 0.06) return;
                input.SetPointer(new Vector2(Next(0f, width), Next(0f, height)));
                input.Press(PointerButton.Primary);
                _down = true;
                _holdFrames = _random.NextDouble() < 0.5 ? 1 : _random.Next(2, 90);
                Presses++;
                return;
            }
            var p = input.PointerPosition;
            p = _random.NextDouble() < 0.02
                ? new Vector2(Next(0f, width), Next(0f, height))
                : p + new Vector2(Next(-25f, 25f), Next(-25f, 25f));
            input.SetPointer(Vector2.Clamp(p, Vector2.Zero, new Vector2(width, height)));
            if (--_holdFrames > 0) return;
            input.Release(PointerButton.Primary);
            _down = false;
        }

        float Next(float min, float max) => min + (float)_random.NextDouble() * (max - min);
    }
}
