using System.Numerics;

namespace DinoCare.Engine.Navigation;

/// <summary>
/// The walkable ground of one <see cref="NavArea"/> as a square grid on the XZ plane. Each cell keeps its
/// clearance: the signed distance from its centre to the nearest edge of the area or of a carving
/// obstacle (negative outside the area or inside an obstacle), capped at <see cref="ClearanceCap"/>.
/// An agent of radius r may stand in a cell whose clearance is at least r plus half the cell's diagonal,
/// so every point of such a cell is at least r from every edge. Paths are found with A* over the
/// 8-connected cells and pulled straight wherever the straight line only crosses standable cells.
/// All buffers are allocated when the grid is built; searches allocate nothing.
/// </summary>
internal sealed class NavGrid
{
    /// <summary>Clearances are exact up to this distance in metres and capped beyond it.</summary>
    public const float ClearanceCap = 4.5f;

    /// <summary>The largest grid, in cells; a finer request is coarsened until it fits.</summary>
    public const int MaxCells = 1 << 22;

    /// <summary>How far, in metres, a blocked start or goal looks for the nearest standable cell.</summary>
    public const float NearestSearchMeters = 8f;

    private const float Sqrt2 = 1.41421356f;
    private const int MarginCells = 2;

    private readonly float[] _static;
    private readonly float[] _clearance;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _stamp;
    private readonly bool[] _closed;
    private readonly int[] _heap;
    private readonly int[] _heapPos;
    private readonly float[] _f;
    private readonly List<int> _cellPath = [];
    private int _generation;
    private int _heapCount;

    /// <summary>Builds the grid of the outlines (world XZ, even-odd: an outline inside another is a hole).</summary>
    public NavGrid(IReadOnlyList<Vector2[]> outlines, float cellSize)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var outline in outlines)
        {
            foreach (var p in outline)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }

        if (float.IsPositiveInfinity(min.X))
        {
            min = max = Vector2.Zero;
        }

        cellSize = MathF.Max(cellSize, 0.01f);
        while (CellCount(min, max, cellSize) > MaxCells)
        {
            cellSize *= 2f;
        }

        CellSize = cellSize;
        HalfDiagonal = cellSize * Sqrt2 * 0.5f;
        Width = (int)MathF.Ceiling((max.X - min.X) / cellSize) + (2 * MarginCells);
        Height = (int)MathF.Ceiling((max.Y - min.Y) / cellSize) + (2 * MarginCells);
        Origin = min - new Vector2(MarginCells * cellSize);
        int n = Width * Height;
        _static = new float[n];
        _clearance = new float[n];
        _g = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
        _closed = new bool[n];
        _heap = new int[n];
        _heapPos = new int[n];
        _f = new float[n];
        BuildStatic(outlines);
        Array.Copy(_static, _clearance, n);
    }

    public Vector2 Origin { get; }

    public float CellSize { get; }

    public float HalfDiagonal { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Grows by one each time the obstacles are stamped again.</summary>
    public int Version { get; private set; }

    /// <summary>The clearance an agent of <paramref name="radius"/> needs in a cell to stand there.</summary>
    public float StandThreshold(float radius) => MathF.Min(MathF.Max(radius, 0f) + HalfDiagonal, ClearanceCap);

    public bool InBounds(Vector2 p)
    {
        int x = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        int z = (int)MathF.Floor((p.Y - Origin.Y) / CellSize);
        return x >= 0 && z >= 0 && x < Width && z < Height;
    }

    /// <summary>Clearance of the cell holding <paramref name="p"/>; −<see cref="ClearanceCap"/> outside the grid.</summary>
    public float ClearanceAt(Vector2 p)
    {
        int c = CellOf(p);
        return c < 0 ? -ClearanceCap : _clearance[c];
    }

    /// <summary>Clearance to the area's own edges only, ignoring obstacles.</summary>
    public float AreaClearanceAt(Vector2 p)
    {
        int c = CellOf(p);
        return c < 0 ? -ClearanceCap : _static[c];
    }

    /// <summary>Resets to the area alone; follow with <see cref="Stamp(in NavFootprint)"/> per obstacle.</summary>
    public void BeginStamping()
    {
        Array.Copy(_static, _clearance, _static.Length);
        Version++;
    }

    /// <summary>Carves one obstacle footprint into the clearances.</summary>
    public void Stamp(in NavFootprint footprint) =>
        Stamp(footprint, new Vector2(float.NegativeInfinity), new Vector2(float.PositiveInfinity));

    /// <summary>Carves one obstacle footprint into the clearances of the cells inside <paramref name="clipMin"/>..<paramref name="clipMax"/>.</summary>
    public void Stamp(in NavFootprint footprint, Vector2 clipMin, Vector2 clipMax)
    {
        var (lo, hi) = footprint.Bounds(ClearanceCap);
        lo = Vector2.Max(lo, clipMin);
        hi = Vector2.Min(hi, clipMax);
        if (!Window(lo, hi, out int x0, out int z0, out int x1, out int z1))
        {
            return;
        }

        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int c = (z * Width) + x;
                float d = footprint.SignedDistance(CellCentre(x, z));
                if (d < _clearance[c])
                {
                    _clearance[c] = d;
                }
            }
        }
    }

    /// <summary>Puts the area-only clearances back in the cells inside <paramref name="min"/>..<paramref name="max"/>; follow with clipped stamps.</summary>
    public void Restore(Vector2 min, Vector2 max)
    {
        Version++;
        if (!Window(min, max, out int x0, out int z0, out int x1, out int z1))
        {
            return;
        }

        for (int z = z0; z <= z1; z++)
        {
            Array.Copy(_static, (z * Width) + x0, _clearance, (z * Width) + x0, x1 - x0 + 1);
        }
    }

    /// <summary>
    /// True when every cell the segment crosses is standable for <paramref name="threshold"/>. Cells are
    /// walked exactly (a segment through a cell corner visits a cell on one side of it).
    /// </summary>
    public bool LineOfSight(Vector2 a, Vector2 b, float threshold)
    {
        float fx = (a.X - Origin.X) / CellSize;
        float fz = (a.Y - Origin.Y) / CellSize;
        float tx = (b.X - Origin.X) / CellSize;
        float tz = (b.Y - Origin.Y) / CellSize;
        int x = (int)MathF.Floor(fx);
        int z = (int)MathF.Floor(fz);
        int endX = (int)MathF.Floor(tx);
        int endZ = (int)MathF.Floor(tz);
        float dx = tx - fx;
        float dz = tz - fz;
        int stepX = dx > 0 ? 1 : (dx < 0 ? -1 : 0);
        int stepZ = dz > 0 ? 1 : (dz < 0 ? -1 : 0);
        float tDeltaX = stepX != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? (x + 1 - fx) * tDeltaX : (stepX < 0 ? (fx - x) * tDeltaX : float.PositiveInfinity);
        float tMaxZ = stepZ > 0 ? (z + 1 - fz) * tDeltaZ : (stepZ < 0 ? (fz - z) * tDeltaZ : float.PositiveInfinity);
        int guard = Math.Abs(endX - x) + Math.Abs(endZ - z) + 2;
        while (true)
        {
            if (!Standable(x, z, threshold))
            {
                return false;
            }

            if ((x == endX && z == endZ) || --guard < 0)
            {
                return true;
            }

            if (tMaxX < tMaxZ)
            {
                tMaxX += tDeltaX;
                x += stepX;
            }
            else
            {
                tMaxZ += tDeltaZ;
                z += stepZ;
            }
        }
    }

    /// <summary>
    /// Plans from <paramref name="start"/> to <paramref name="goal"/> for an agent needing
    /// <paramref name="threshold"/>. The corners after the start, ending with the reachable end point, go
    /// into <paramref name="corners"/>. A goal that cannot be stood on moves to the nearest standable cell;
    /// an unreachable one to the reachable cell nearest to it. False when no standable cell is near the start.
    /// </summary>
    public bool FindPath(Vector2 start, Vector2 goal, float threshold, List<Vector2> corners)
    {
        corners.Clear();
        int sc = ClampedCellOf(start);
        bool startFree = Standable(sc, threshold);
        if (!startFree)
        {
            sc = NearestStandable(sc, threshold);
            if (sc < 0)
            {
                return false;
            }
        }

        int gc = ClampedCellOf(goal);
        var goalPoint = goal;
        if (!InBounds(goal) || !Standable(gc, threshold))
        {
            int near = NearestStandable(gc, threshold);
            if (near >= 0)
            {
                gc = near;
                goalPoint = CellCentre(gc);
            }
        }

        if (startFree && Standable(gc, threshold) && LineOfSight(start, goalPoint, threshold))
        {
            corners.Add(goalPoint);
            return true;
        }

        int reached = Search(sc, gc, threshold);
        if (reached != gc)
        {
            goalPoint = CellCentre(reached);
        }

        _cellPath.Clear();
        for (int c = reached; c >= 0; c = _parent[c])
        {
            _cellPath.Add(c);
        }

        _cellPath.Reverse();
        Pull(startFree ? start : CellCentre(sc), startFree, goalPoint, threshold, corners);
        return true;
    }

    private static long CellCount(Vector2 min, Vector2 max, float cellSize) =>
        ((long)MathF.Ceiling((max.X - min.X) / cellSize) + (2 * MarginCells)) *
        ((long)MathF.Ceiling((max.Y - min.Y) / cellSize) + (2 * MarginCells));

    private static float Octile(int ax, int az, int bx, int bz)
    {
        int dx = Math.Abs(ax - bx);
        int dz = Math.Abs(az - bz);
        return dx > dz ? dx + ((Sqrt2 - 1f) * dz) : dz + ((Sqrt2 - 1f) * dx);
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + (ab * t));
    }

    /// <summary>The cell range covering a world rectangle, clipped to the grid; false when it misses the grid.</summary>
    private bool Window(Vector2 lo, Vector2 hi, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Floor(Math.Max((lo.X - Origin.X) / CellSize, -1f)));
        z0 = Math.Max(0, (int)MathF.Floor(Math.Max((lo.Y - Origin.Y) / CellSize, -1f)));
        x1 = Math.Min(Width - 1, (int)MathF.Floor(Math.Min((hi.X - Origin.X) / CellSize, Width)));
        z1 = Math.Min(Height - 1, (int)MathF.Floor(Math.Min((hi.Y - Origin.Y) / CellSize, Height)));
        return x0 <= x1 && z0 <= z1;
    }

    private Vector2 CellCentre(int x, int z) => Origin + new Vector2((x + 0.5f) * CellSize, (z + 0.5f) * CellSize);

    private Vector2 CellCentre(int cell) => CellCentre(cell % Width, cell / Width);

    private int CellOf(Vector2 p)
    {
        int x = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        int z = (int)MathF.Floor((p.Y - Origin.Y) / CellSize);
        return x >= 0 && z >= 0 && x < Width && z < Height ? (z * Width) + x : -1;
    }

    private int ClampedCellOf(Vector2 p)
    {
        int x = Math.Clamp((int)MathF.Floor((p.X - Origin.X) / CellSize), 0, Width - 1);
        int z = Math.Clamp((int)MathF.Floor((p.Y - Origin.Y) / CellSize), 0, Height - 1);
        return (z * Width) + x;
    }

    private bool Standable(int x, int z, float threshold) =>
        x >= 0 && z >= 0 && x < Width && z < Height && _clearance[(z * Width) + x] >= threshold;

    private bool Standable(int cell, float threshold) => _clearance[cell] >= threshold;

    private void BuildStatic(IReadOnlyList<Vector2[]> outlines)
    {
        Array.Fill(_static, ClearanceCap);

        // Distance to the nearest edge, from each edge's neighbourhood only.
        foreach (var outline in outlines)
        {
            for (int i = 0; i < outline.Length; i++)
            {
                var a = outline[i];
                var b = outline[(i + 1) % outline.Length];
                var lo = Vector2.Min(a, b) - new Vector2(ClearanceCap);
                var hi = Vector2.Max(a, b) + new Vector2(ClearanceCap);
                int x0 = Math.Max(0, (int)MathF.Floor((lo.X - Origin.X) / CellSize));
                int z0 = Math.Max(0, (int)MathF.Floor((lo.Y - Origin.Y) / CellSize));
                int x1 = Math.Min(Width - 1, (int)MathF.Floor((hi.X - Origin.X) / CellSize));
                int z1 = Math.Min(Height - 1, (int)MathF.Floor((hi.Y - Origin.Y) / CellSize));
                for (int z = z0; z <= z1; z++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        int c = (z * Width) + x;
                        float d = SegmentDistance(CellCentre(x, z), a, b);
                        if (d < _static[c])
                        {
                            _static[c] = d;
                        }
                    }
                }
            }
        }

        // Inside or outside by the even-odd rule along each row of cell centres.
        var crossings = new List<float>();
        for (int z = 0; z < Height; z++)
        {
            float cz = Origin.Y + ((z + 0.5f) * CellSize);
            crossings.Clear();
            foreach (var outline in outlines)
            {
                for (int i = 0; i < outline.Length; i++)
                {
                    var a = outline[i];
                    var b = outline[(i + 1) % outline.Length];
                    if ((a.Y <= cz) != (b.Y <= cz))
                    {
                        crossings.Add(a.X + ((cz - a.Y) / (b.Y - a.Y) * (b.X - a.X)));
                    }
                }
            }

            crossings.Sort();
            int k = 0;
            bool inside = false;
            for (int x = 0; x < Width; x++)
            {
                float cx = Origin.X + ((x + 0.5f) * CellSize);
                while (k < crossings.Count && crossings[k] <= cx)
                {
                    inside = !inside;
                    k++;
                }

                int c = (z * Width) + x;
                if (!inside)
                {
                    _static[c] = -_static[c];
                }
            }
        }
    }

    private int NearestStandable(int from, float threshold)
    {
        int fx = from % Width;
        int fz = from / Width;
        int maxRing = (int)MathF.Ceiling(NearestSearchMeters / CellSize);
        int best = -1;
        int bestD2 = int.MaxValue;
        int stopRing = maxRing;
        for (int ring = 0; ring <= stopRing; ring++)
        {
            for (int dz = -ring; dz <= ring; dz++)
            {
                bool edgeRow = dz == -ring || dz == ring;
                for (int dx = -ring; dx <= ring; dx += edgeRow ? 1 : 2 * ring)
                {
                    int x = fx + dx;
                    int z = fz + dz;
                    int d2 = (dx * dx) + (dz * dz);
                    if (d2 < bestD2 && Standable(x, z, threshold))
                    {
                        best = (z * Width) + x;
                        bestD2 = d2;
                    }

                    if (ring == 0)
                    {
                        break;
                    }
                }
            }

            if (best >= 0 && stopRing == maxRing)
            {
                // A nearer cell by straight-line distance can still lie a few rings further out.
                stopRing = Math.Min(maxRing, (int)MathF.Ceiling(ring * Sqrt2));
            }
        }

        return best;
    }

    /// <summary>A* from <paramref name="start"/>; the goal cell when reached, else the closed cell nearest to it.</summary>
    private int Search(int start, int goal, float threshold)
    {
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_stamp);
            _generation = 1;
        }

        int gx = goal % Width;
        int gz = goal / Width;
        _heapCount = 0;
        Open(start, -1, 0f, Octile(start % Width, start / Width, gx, gz));
        int best = start;
        float bestH = float.PositiveInfinity;
        while (_heapCount > 0)
        {
            int c = Pop();
            _closed[c] = true;
            int cx = c % Width;
            int cz = c / Width;
            float h = Octile(cx, cz, gx, gz);
            if (h < bestH)
            {
                bestH = h;
                best = c;
            }

            if (c == goal)
            {
                return c;
            }

            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if ((dx == 0 && dz == 0) || !Standable(cx + dx, cz + dz, threshold))
                    {
                        continue;
                    }

                    bool diagonal = dx != 0 && dz != 0;
                    if (diagonal && (!Standable(cx + dx, cz, threshold) || !Standable(cx, cz + dz, threshold)))
                    {
                        continue;
                    }

                    int n = c + (dz * Width) + dx;
                    float g = _g[c] + (diagonal ? Sqrt2 : 1f);
                    if (_stamp[n] != _generation)
                    {
                        Open(n, c, g, g + Octile(cx + dx, cz + dz, gx, gz));
                    }
                    else if (!_closed[n] && g < _g[n])
                    {
                        _g[n] = g;
                        _parent[n] = c;
                        _f[n] = g + Octile(cx + dx, cz + dz, gx, gz);
                        SiftUp(_heapPos[n]);
                    }
                }
            }
        }

        return best;
    }

    /// <summary>
    /// Turns <see cref="_cellPath"/> into corners: walking the cells, a corner is kept only where the
    /// straight line from the last corner stops being clear.
    /// </summary>
    private void Pull(Vector2 from, bool fromIsStart, Vector2 goalPoint, float threshold, List<Vector2> corners)
    {
        int n = _cellPath.Count;
        if (!fromIsStart)
        {
            corners.Add(from);
        }

        var anchor = from;
        var previous = CellCentre(_cellPath[0]);
        for (int i = 1; i < n; i++)
        {
            var next = i == n - 1 ? goalPoint : CellCentre(_cellPath[i]);
            if (!LineOfSight(anchor, next, threshold))
            {
                if (previous != anchor)
                {
                    corners.Add(previous);
                    anchor = previous;
                }

                var centre = CellCentre(_cellPath[i]);
                if (!LineOfSight(anchor, next, threshold) && centre != anchor && centre != next)
                {
                    corners.Add(centre);
                    anchor = centre;
                }
            }

            previous = next;
        }

        corners.Add(goalPoint);
    }

    private void Open(int cell, int parent, float g, float f)
    {
        _stamp[cell] = _generation;
        _closed[cell] = false;
        _g[cell] = g;
        _f[cell] = f;
        _parent[cell] = parent;
        _heap[_heapCount] = cell;
        _heapPos[cell] = _heapCount;
        _heapCount++;
        SiftUp(_heapCount - 1);
    }

    private int Pop()
    {
        int top = _heap[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapPos[_heap[0]] = 0;
            SiftDown(0);
        }

        return top;
    }

    // Ties on f go to the larger g (deeper nodes first), which keeps open-ground searches narrow.
    private bool Before(int a, int b) => _f[a] < _f[b] || (_f[a] == _f[b] && _g[a] > _g[b]);

    private void SiftUp(int i)
    {
        while (i > 0)
        {
            int p = (i - 1) / 2;
            if (!Before(_heap[i], _heap[p]))
            {
                break;
            }

            Swap(i, p);
            i = p;
        }
    }

    private void SiftDown(int i)
    {
        while (true)
        {
            int l = (2 * i) + 1;
            int r = l + 1;
            int m = i;
            if (l < _heapCount && Before(_heap[l], _heap[m]))
            {
                m = l;
            }

            if (r < _heapCount && Before(_heap[r], _heap[m]))
            {
                m = r;
            }

            if (m == i)
            {
                return;
            }

            Swap(i, m);
            i = m;
        }
    }

    private void Swap(int i, int j)
    {
        (_heap[i], _heap[j]) = (_heap[j], _heap[i]);
        _heapPos[_heap[i]] = i;
        _heapPos[_heap[j]] = j;
    }
}
