using System.Globalization;
using System.Text;

namespace Weightless.Bench;

/// <summary>A titled table of text cells, printed with aligned columns.</summary>
public sealed class BenchTable(string title, IReadOnlyList<string> columns)
{
    readonly List<string[]> _rows = [];

    public string Title { get; } = title;
    public IReadOnlyList<string> Columns { get; } = columns;
    public IReadOnlyList<string[]> Rows => _rows;

    public void AddRow(params string[] cells)
    {
        if (cells.Length != Columns.Count)
            throw new ArgumentException($"Table \"{Title}\" has {Columns.Count} columns, got {cells.Length} cells.", nameof(cells));
        _rows.Add(cells);
    }

    internal void WriteTo(TextWriter output)
    {
        var widths = new int[Columns.Count];
        for (int c = 0; c < widths.Length; c++)
        {
            widths[c] = Columns[c].Length;
            foreach (var row in _rows) widths[c] = Math.Max(widths[c], row[c].Length);
        }
        output.WriteLine(Title);
        WriteRow(output, Columns, widths);
        var rule = new StringBuilder();
        for (int c = 0; c < widths.Length; c++) rule.Append(c == 0 ? "|" : "").Append(new string('-', widths[c] + 2)).Append('|');
        output.WriteLine(rule.ToString());
        foreach (var row in _rows) WriteRow(output, row, widths);
        output.WriteLine();
    }

    static void WriteRow(TextWriter output, IReadOnlyList<string> cells, int[] widths)
    {
        var line = new StringBuilder("|");
        for (int c = 0; c < cells.Count; c++)
        {
            // The first column names the case; the figures line up on the right.
            string cell = c == 0 ? cells[c].PadRight(widths[c]) : cells[c].PadLeft(widths[c]);
            line.Append(' ').Append(cell).Append(" |");
        }
        output.WriteLine(line.ToString());
    }
}

/// <summary>
/// Collects what the benchmarks measured. Each benchmark gets a frame table of its own
/// (<see cref="AddFrames"/>) and may add further tables and notes; Program prints them per benchmark.
/// </summary>
public sealed class BenchReport
{
    static readonly string[] FrameColumns = ["case", "frames", "median ms", "p99 ms", "max ms", "mean ms", "bytes/frame"];

    sealed class Section(string benchmark)
    {
        public string Benchmark { get; } = benchmark;
        public List<BenchTable> Tables { get; } = [];
        public List<string> Notes { get; } = [];
        public BenchTable? Frames;
    }

    readonly List<Section> _sections = [];
    Section? _current;

    /// <summary>Starts the part of the report that belongs to <paramref name="benchmark"/>.</summary>
    internal void Begin(string benchmark)
    {
        _current = new Section(benchmark);
        _sections.Add(_current);
    }

    Section Current => _current ?? throw new InvalidOperationException("No benchmark is running.");

    /// <summary>Adds a row for <paramref name="label"/> to the running benchmark's frame table.</summary>
    public void AddFrames(string label, FrameStats stats)
    {
        var s = Current;
        if (s.Frames is null)
        {
            s.Frames = new BenchTable($"{s.Benchmark}: frame cost", FrameColumns);
            s.Tables.Insert(0, s.Frames);
        }
        s.Frames.AddRow(
            label,
            stats.Frames.ToString(CultureInfo.InvariantCulture),
            Ms(stats.MedianMs),
            Ms(stats.P99Ms),
            Ms(stats.MaxMs),
            Ms(stats.MeanMs),
            stats.BytesPerFrame.ToString("0.#", CultureInfo.InvariantCulture));
    }

    /// <summary>A table of the benchmark's own, shown after its frame table.</summary>
    public BenchTable Table(string title, params string[] columns)
    {
        var table = new BenchTable($"{Current.Benchmark}: {title}", columns);
        Current.Tables.Add(table);
        return table;
    }

    /// <summary>A line under the benchmark's tables (a goal met or missed, a setting).</summary>
    public void Note(string text) => Current.Notes.Add(text);

    internal void WriteSection(TextWriter output, int index)
    {
        var s = _sections[index];
        foreach (var t in s.Tables) t.WriteTo(output);
        foreach (var n in s.Notes) output.WriteLine(n);
        if (s.Notes.Count > 0) output.WriteLine();
    }

    internal int SectionCount => _sections.Count;

    static string Ms(double ms) => ms.ToString("0.0000", CultureInfo.InvariantCulture);
}
