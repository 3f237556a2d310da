using nkast.Aether.Physics2D.Collision;

namespace Pebblix.Engine.Physics;

/// <summary>
/// The broad phase's boxes in square cells, for finding what a moved box overlaps. A dynamic tree
/// walks ~100 nodes for each ball leaving its box in a pile (about 3 µs); the few cells a ball's box
/// covers hold the handful of boxes near it. Boxes wider than <see cref="MaxSpan"/> cells, and boxes
/// that are not finite, are kept aside: the former are tested by every search, and while any of the
/// latter is held the caller must search its tree instead (a NaN box overlaps everything there).
/// Which boxes a search finds does not depend on the cells: the same overlap test, on the same boxes.
/// </summary>
internal sealed class PairGrid
{
    const float CellSize = 0.5f, PerUnit = 1f / CellSize;
    /// <summary>Cells a box may span on either axis before it is kept aside.</summary>
    public const int MaxSpan = 8;
    // Far out, cell numbers would overflow; such boxes are kept aside too.
    const float Far = 1e6f;

    sealed class Cell
    {
        public int[] Ids = new int[8];
        public int Count;
    }

    enum Place : byte { None, Cells, Aside, NotFinite }

    readonly Dictionary<long, Cell> _cells = new(1024);
    // Emptied cells leave the map, so a long session that digs and pours all over holds only the
    // cells its shapes are in now; a few are kept for the next box that needs one.
    readonly Stack<Cell> _spare = new();
    const int SpareCells = 256;
    readonly List<int> _aside = new();
    AABB[] _boxes = new AABB[256];
    Place[] _place = new Place[256];
    int[] _x0 = new int[256], _y0 = new int[256], _x1 = new int[256], _y1 = new int[256];
    int[] _seen = new int[256];
    int _stamp;
    int _notFinite;

    /// <summary>A box that is not finite is held: searches would not match the tree's.</summary>
    public bool HoldsNotFinite => _notFinite > 0;

    public void Add(int id, in AABB box)
    {
        Grow(id);
        _boxes[id] = box;
        if (!Finite(box))
        {
            _place[id] = Place.NotFinite;
            _notFinite++;
            return;
        }
        if (!Span(box, out int x0, out int y0, out int x1, out int y1))
        {
            _place[id] = Place.Aside;
            _aside.Add(id);
            return;
        }
        _place[id] = Place.Cells;
        _x0[id] = x0; _y0[id] = y0; _x1[id] = x1; _y1[id] = y1;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
            {
                long key = Key(x, y);
                if (!_cells.TryGetValue(key, out var cell)) _cells[key] = cell = _spare.Count > 0 ? _spare.Pop() : new Cell();
                if (cell.Count == cell.Ids.Length) Array.Resize(ref cell.Ids, cell.Count * 2);
                cell.Ids[cell.Count++] = id;
            }
    }

    public void Remove(int id)
    {
        if (id >= _place.Length) return;
        switch (_place[id])
        {
            case Place.NotFinite: _notFinite--; break;
            case Place.Aside: _aside.Remove(id); break;
            case Place.Cells:
                for (int x = _x0[id]; x <= _x1[id]; x++)
                    for (int y = _y0[id]; y <= _y1[id]; y++)
                    {
                        long key = Key(x, y);
                        var cell = _cells[key];
                        var ids = cell.Ids;
                        for (int i = 0; i < cell.Count; i++)
                        {
                            if (ids[i] != id) continue;
                            ids[i] = ids[--cell.Count];
                            break;
                        }
                        if (cell.Count > 0) continue;
                        _cells.Remove(key);
                        if (_spare.Count < SpareCells && cell.Ids.Length <= 64) _spare.Push(cell);
                    }
                break;
        }
        _place[id] = Place.None;
    }

    /// <summary>Cells holding at least one box.</summary>
    public int CellCount => _cells.Count;

    public void Clear()
    {
        _cells.Clear();
        _aside.Clear();
        Array.Clear(_place);
        _notFinite = 0;
    }

    /// <summary>
    /// Every held box that overlaps <paramref name="query"/>, each once, in no set order, through
    /// <paramref name="found"/>. False, and nothing found, when the query box is not finite or spans too many cells.
    /// </summary>
    public bool Search(in AABB query, Action<int> found)
    {
        if (!Finite(query)) return false;
        if (!Span(query, out int x0, out int y0, out int x1, out int y1)) return false;
        var q = query;
        if (++_stamp == int.MaxValue) { Array.Clear(_seen); _stamp = 1; }
        int stamp = _stamp;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
            {
                if (!_cells.TryGetValue(Key(x, y), out var cell)) continue;
                var ids = cell.Ids;
                for (int i = 0; i < cell.Count; i++)
                {
                    int id = ids[i];
                    if (_seen[id] == stamp) continue;
                    _seen[id] = stamp;
                    if (AABB.TestOverlap(ref _boxes[id], ref q)) found(id);
                }
            }
        for (int i = 0; i < _aside.Count; i++)
        {
            int id = _aside[i];
            if (AABB.TestOverlap(ref _boxes[id], ref q)) found(id);
        }
        return true;
    }

    static bool Finite(in AABB box)
    {
        var lo = box.LowerBound; var hi = box.UpperBound;
        return float.IsFinite(lo.X) && float.IsFinite(lo.Y) && float.IsFinite(hi.X) && float.IsFinite(hi.Y);
    }

    static bool Span(in AABB box, out int x0, out int y0, out int x1, out int y1)
    {
        var lo = box.LowerBound; var hi = box.UpperBound;
        x0 = y0 = x1 = y1 = 0;
        if (lo.X < -Far || lo.Y < -Far || hi.X > Far || hi.Y > Far) return false;
        x0 = (int)MathF.Floor(lo.X * PerUnit); y0 = (int)MathF.Floor(lo.Y * PerUnit);
        x1 = (int)MathF.Floor(hi.X * PerUnit); y1 = (int)MathF.Floor(hi.Y * PerUnit);
        return x1 - x0 < MaxSpan && y1 - y0 < MaxSpan;
    }

    static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    void Grow(int id)
    {
        if (id < _place.Length) return;
        int n = Math.Max(id + 1, _place.Length * 2);
        Array.Resize(ref _boxes, n);
        Array.Resize(ref _place, n);
        Array.Resize(ref _x0, n); Array.Resize(ref _y0, n); Array.Resize(ref _x1, n); Array.Resize(ref _y1, n);
        Array.Resize(ref _seen, n);
    }
}
