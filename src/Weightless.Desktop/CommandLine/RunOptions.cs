namespace Weightless.Desktop.CommandLine;

/// <summary>A screenshot to take when frame <see cref="Frame"/> has been drawn.</summary>
internal readonly record struct ScreenshotRequest(int Frame, string Path);

/// <summary>Everything the command line decides about one run, checked and ready to use. Files are named here and opened by the host.</summary>
internal sealed record RunOptions
{
    public const int DefaultWidth = 450;
    public const int DefaultHeight = 800;

    /// <summary>Highest <see cref="Level"/>: far past any real progress, and far from the saved counter's overflow.</summary>
    public const int MaxLevel = 1_000_000;

    public string? PrefsFile { get; init; }

    /// <summary>Saved as "CUR_LEVEL" before the scene starts.</summary>
    public int? Level { get; init; }

    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public float? FixedDeltaTime { get; init; }
    public int? Seed { get; init; }

    /// <summary>The input script to play (read and checked by the host before the run starts).</summary>
    public string? InputScriptPath { get; init; }
    public string? RecordPath { get; init; }
    public IReadOnlyList<ScreenshotRequest> Screenshots { get; init; } = [];
    public string? LogFile { get; init; }
    public bool Mute { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;

    /// <summary>Whether --size named the size; it then wins over the window's remembered size.</summary>
    public bool SizeGiven { get; init; }
    public bool Fullscreen { get; init; }
    public bool Autoplay { get; init; }
    public string? Scene { get; init; }
    public string? StateOut { get; init; }

    /// <summary>A WAV file that gets every sample of the mix, as the sound device would.</summary>
    public string? AudioOut { get; init; }

    /// <summary>Write the game's icon to this PNG file instead of playing.</summary>
    public string? IconOut { get; init; }

    /// <summary>The folder pictures go to instead of the user's data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Overrides the game's frame-rate cap; 0 draws as fast as possible (benchmarks).</summary>
    public int? MaxFps { get; init; }

    /// <summary>Draw every camera's static layer afresh each frame instead of copying back a kept picture of it (for comparisons).</summary>
    public bool NoLayerCache { get; init; }

    /// <summary>Draw every mesh alone through raylib's own mesh call (same pixels; for comparisons).</summary>
    public bool PlainDraws { get; init; }

    /// <summary>Draw one-colour opaque parts on their own (or instanced) instead of merged into a few draws per frame (for comparisons).</summary>
    public bool NoMerge { get; init; }

    /// <summary>Draw parts that hold still on their own instead of baked into static batches (for comparisons).</summary>
    public bool NoStaticBatch { get; init; }

    /// <summary>Light every merged part per pixel, the small ones too (for comparisons).</summary>
    public bool NoVertexLighting { get; init; }

    /// <summary>The renderer's shortcuts as the switches above leave them.</summary>
    public Rendering.RenderOptions RenderOptions => new()
    {
        Plain = PlainDraws,
        StaticBatches = !NoStaticBatch,
        LayerCache = !NoLayerCache,
        Merge = !NoMerge,
        VertexLighting = !NoVertexLighting,
    };
}
