using System.Numerics;
using Weightless.Engine;

namespace Weightless.Desktop.Rendering;

/// <summary>
/// Where on screen a camera's moving parts may draw this frame, as a few rectangles of whole
/// tiles: the only places the depth of its kept static layer is read, so the only places it needs
/// copying back (on a phone-sized window the depth copy costs as much as the colour one). A part is
/// marked by its bounds projected to the window; a part reaching to or behind the eye plane marks
/// the whole rectangle. Window pixels count from the bottom left, as GL's.
/// </summary>
internal sealed class DepthRegions
{
    public const int TileSize = 32;

    /// <summary>More rectangles than this are copied as the one rectangle around them all.</summary>
    public const int MaxRects = 2;

    // Runs of tiles waiting to be merged down to MaxRects; more are merged as they come.
    const int MaxRunRects = 32;
    readonly List<(int X, int Y, int W, int H)> _rects = new(MaxRunRects + 1);
    bool[] _tiles = [];
    (int X0, int X1, int Row0)[] _open = [];
    int _x, _y, _width, _height, _columns, _rows;
    Matrix4x4 _viewProjection;

    /// <summary>True when the whole camera rectangle is marked.</summary>
    public bool Whole { get; private set; }

    /// <summary>The rectangles to copy, once <see cref="Finish"/> has run and unless <see cref="Whole"/>.</summary>
    public IReadOnlyList<(int X, int Y, int W, int H)> Rects => _rects;

    /// <summary>Starts a frame of a camera drawing into the window rectangle (x, y, width, height).</summary>
    public void Begin(in Matrix4x4 viewProjection, int x, int y, int width, int height)
    {
        _viewProjection = viewProjection;
        (_x, _y, _width, _height) = (x, y, Math.Max(1, width), Math.Max(1, height));
        _columns = (_width + TileSize - 1) / TileSize;
        _rows = (_height + TileSize - 1) / TileSize;
        if (_tiles.Length < _columns * _rows) _tiles = new bool[_columns * _rows]; // a new window size
        if (_open.Length < _columns) _open = new (int, int, int)[_columns];
        Array.Clear(_tiles, 0, _columns * _rows);
        _rects.Clear();
        Whole = false;
    }

    /// <summary>Marks where a box (local bounds under a model matrix) may cover.</summary>
    public void AddBox(in Bounds bounds, in Matrix4x4 model)
    {
        if (Whole) return;
        var worldToClip = model * _viewProjection;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int corner = 0; corner < 8; corner++)
        {
            var local = bounds.Center + bounds.Extents * new Vector3((corner & 1) == 0 ? -1 : 1, (corner & 2) == 0 ? -1 : 1, (corner & 4) == 0 ? -1 : 1);
            if (!Project(Vector4.Transform(new Vector4(local, 1f), worldToClip), ref min, ref max)) return;
        }
        Mark(min, max);
    }

    /// <summary>Marks where a ball in world space may cover (a camera-facing quad lies within the ball round it).</summary>
    public void AddBall(Vector3 centre, float radius)
    {
        if (Whole) return;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int corner = 0; corner < 8; corner++)
        {
            var p = centre + radius * new Vector3((corner & 1) == 0 ? -1 : 1, (corner & 2) == 0 ? -1 : 1, (corner & 4) == 0 ? -1 : 1);
            if (!Project(Vector4.Transform(new Vector4(p, 1f), _viewProjection), ref min, ref max)) return;
        }
        Mark(min, max);
    }

    /// <summary>Marks the whole rectangle (something without bounds draws).</summary>
    public void AddAll() => Whole = true;

    // A corner in window pixels; false (and the whole rectangle marked) for one at or behind the eye.
    bool Project(Vector4 clip, ref Vector2 min, ref Vector2 max)
    {
        if (!(clip.W > 1e-5f))
        {
            Whole = true;
            return false;
        }
        var pixel = new Vector2(_x + (clip.X / clip.W + 1f) * 0.5f * _width, _y + (clip.Y / clip.W + 1f) * 0.5f * _height);
        min = Vector2.Min(min, pixel);
        max = Vector2.Max(max, pixel);
        return true;
    }

    void Mark(Vector2 min, Vector2 max)
    {
        // A pixel is drawn when its centre is inside a triangle, so one pixel of slack either way is plenty.
        if (max.X + 1f < _x || max.Y + 1f < _y || min.X - 1f > _x + _width || min.Y - 1f > _y + _height) return; // off the rectangle
        int c0 = TileOf(min.X - 1f - _x, _columns), c1 = TileOf(max.X + 1f - _x, _columns);
        int r0 = TileOf(min.Y - 1f - _y, _rows), r1 = TileOf(max.Y + 1f - _y, _rows);
        for (int r = r0; r <= r1; r++)
            Array.Fill(_tiles, true, r * _columns + c0, c1 - c0 + 1);
    }

    static int TileOf(float offset, int count) => Math.Clamp((int)MathF.Floor(offset / TileSize), 0, count - 1);

    /// <summary>
    /// Turns the marked tiles into rectangles: runs of tiles along each row, a run continuing
    /// the same run of the row below growing its rectangle upwards.
    /// </summary>
    public void Finish()
    {
        if (Whole) return;
        int open = 0;
        for (int r = 0; r <= _rows; r++)
        {
            // Close the rectangles whose run does not go on in this row, then open this row's new runs.
            int kept = 0;
            for (int i = 0; i < open; i++)
            {
                var (x0, x1, row0) = _open[i];
                if (r < _rows && IsRun(r, x0, x1)) _open[kept++] = _open[i];
                else Close(x0, x1, row0, r);
            }
            open = kept;
            if (r == _rows) break;
            for (int c = 0; c < _columns;)
            {
                if (!_tiles[r * _columns + c]) { c++; continue; }
                int end = c;
                while (end + 1 < _columns && _tiles[r * _columns + end + 1]) end++;
                if (!IsOpen(c, end, open)) _open[open++] = (c, end, r);
                c = end + 1;
            }
        }
        while (_rects.Count > MaxRects) MergeCheapestPair();
    }

    // True when row r has exactly the run x0..x1 (marked, with unmarked tiles or the edge either side).
    bool IsRun(int r, int x0, int x1)
    {
        int row = r * _columns;
        for (int c = x0; c <= x1; c++)
            if (!_tiles[row + c]) return false;
        return (x0 == 0 || !_tiles[row + x0 - 1]) && (x1 == _columns - 1 || !_tiles[row + x1 + 1]);
    }

    bool IsOpen(int x0, int x1, int open)
    {
        for (int i = 0; i < open; i++)
            if (_open[i].X0 == x0 && _open[i].X1 == x1) return true;
        return false;
    }

    void Close(int c0, int c1, int row0, int rowEnd)
    {
        int x = _x + c0 * TileSize, y = _y + row0 * TileSize;
        int right = Math.Min(_x + _width, _x + (c1 + 1) * TileSize), top = Math.Min(_y + _height, _y + rowEnd * TileSize);
        _rects.Add((x, y, right - x, top - y));
        if (_rects.Count > MaxRunRects) MergeCheapestPair(); // bounded: the list never grows past its first size
    }

    // Each copy costs the driver a pass of its own, so past a few the two rectangles whose union
    // adds the least area become that union.
    void MergeCheapestPair()
    {
        int bestA = 0, bestB = 1;
        long bestGrowth = long.MaxValue;
        for (int a = 0; a < _rects.Count; a++)
            for (int b = a + 1; b < _rects.Count; b++)
            {
                long growth = Area(Union(_rects[a], _rects[b])) - Area(_rects[a]) - Area(_rects[b]);
                if (growth < bestGrowth) (bestGrowth, bestA, bestB) = (growth, a, b);
            }
        _rects[bestA] = Union(_rects[bestA], _rects[bestB]);
        _rects.RemoveAt(bestB);
    }

    static (int X, int Y, int W, int H) Union((int X, int Y, int W, int H) a, (int X, int Y, int W, int H) b)
    {
        int x0 = Math.Min(a.X, b.X), y0 = Math.Min(a.Y, b.Y);
        return (x0, y0, Math.Max(a.X + a.W, b.X + b.W) - x0, Math.Max(a.Y + a.H, b.Y + b.H) - y0);
    }

    static long Area((int X, int Y, int W, int H) r) => (long)r.W * r.H;
}
