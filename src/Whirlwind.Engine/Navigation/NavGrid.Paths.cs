using System.Diagnostics;
using System.Numerics;

namespace Whirlwind.Engine;

internal sealed partial class NavGrid
{
    private const float Sqrt2 = 1.41421356f;
    private const float TieBreak = 1.001f; // prefers nodes nearer the goal among equal costs, so open ground expands a thin band

    /// <summary>
    /// Cells one search may expand; past that it returns the path to the expanded cell nearest the goal, so one far query
    /// around many obstacles costs a bounded time. Open ground needs about as many cells as the path is long.
    /// </summary>
    internal int MaxExpandedCells = 8000;

    private readonly float[] _g;
    private readonly float[] _f;
    private readonly int[] _parent;
    private readonly int[] _visit;
    private readonly int[] _closed;
    private readonly int[] _heap;
    private readonly int[] _heapIndex;
    private readonly List<int> _cells = new();
    private readonly List<Vector3> _candidates = new();
    private int _heapCount;
    private int _generation;

    /// <summary>Stopwatch ticks spent planning paths on this grid and walking agents over it (benchmarks read it).</summary>
    internal long WorkTicks;

    /// <summary>
    /// A path from <paramref name="start"/> (snapped onto the grid within <paramref name="snapDistance"/>) to <paramref name="target"/>.
    /// A target off the grid, on a blocked cell or in a region the start cannot reach is replaced by the nearest reachable point.
    /// </summary>
    public bool CalculatePath(Vector3 start, Vector3 target, float snapDistance, NavMeshPath path)
    {
        long began = Stopwatch.GetTimestamp();
        try { return Plan(start, target, snapDistance, path); }
        finally { WorkTicks += Stopwatch.GetTimestamp() - began; }
    }

    private bool Plan(Vector3 start, Vector3 target, float snapDistance, NavMeshPath path)
    {
        path.Clear();
        if (!Nearest(start, snapDistance, -1, out int startCell, out var startPoint, out _)) return false;
        int region = Region[startCell];
        int goalCell = CellAt(target);
        Vector3 goalPoint;
        bool complete;
        if (goalCell >= 0 && Walkable[goalCell] && Region[goalCell] == region)
        {
            goalPoint = new Vector3(target.X, Height[goalCell], target.Z);
            complete = true;
        }
        else
        {
            Nearest(target, float.PositiveInfinity, region, out goalCell, out goalPoint, out _);
            complete = false;
        }
        if (!FindCells(startCell, goalCell, _cells)) return false; // cannot happen within one region
        if (_cells[^1] != goalCell)
        {
            // The search ran out of cells: the best partial path ends on the cell nearest the goal.
            goalPoint = Center(_cells[^1]);
            complete = false;
        }
        Smooth(startPoint, goalPoint, _cells, path.CornerList);
        path.IsComplete = complete;
        return true;
    }

    /// <summary>
    /// A* from cell to cell; the cells of the path, start first. After <see cref="MaxExpandedCells"/> expansions, the path to the
    /// expanded cell with the least estimate to the goal (the first found of equals).
    /// </summary>
    private bool FindCells(int start, int goal, List<int> cells)
    {
        cells.Clear();
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_visit);
            Array.Clear(_closed);
            _generation = 1;
        }
        int gen = _generation;
        int gx = goal % Width, gz = goal / Width;
        _heapCount = 0;
        _visit[start] = gen;
        _g[start] = 0f;
        _parent[start] = -1;
        Push(start, Heuristic(start, gx, gz));
        int best = start, expanded = 0;
        float bestH = float.PositiveInfinity;
        while (_heapCount > 0)
        {
            int cur = Pop();
            if (cur == goal)
            {
                Trace(goal, cells);
                return true;
            }
            float h = Heuristic(cur, gx, gz);
            if (h < bestH)
            {
                bestH = h;
                best = cur;
            }
            if (++expanded >= MaxExpandedCells)
            {
                Trace(best, cells);
                return true;
            }
            _closed[cur] = gen;
            int x = cur % Width, z = cur / Width;
            for (int d = 0; d < 8; d++)
            {
                int dx = Dx[d], dz = Dz[d];
                if (!CanMove(x, z, dx, dz)) continue;
                int n = Index(x + dx, z + dz);
                if (_closed[n] == gen) continue;
                float g = _g[cur] + (d < 4 ? 1f : Sqrt2);
                if (_visit[n] == gen)
                {
                    if (g >= _g[n]) continue;
                    _g[n] = g;
                    _parent[n] = cur;
                    _f[n] = g + Heuristic(n, gx, gz);
                    SiftUp(_heapIndex[n]);
                }
                else
                {
                    _visit[n] = gen;
                    _g[n] = g;
                    _parent[n] = cur;
                    Push(n, g + Heuristic(n, gx, gz));
                }
            }
        }
        return false;
    }

    private void Trace(int end, List<int> cells)
    {
        for (int c = end; c >= 0; c = _parent[c]) cells.Add(c);
        cells.Reverse();
    }

    private float Heuristic(int cell, int gx, int gz)
    {
        int dx = Math.Abs(cell % Width - gx), dz = Math.Abs(cell / Width - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return ((hi - lo) + Sqrt2 * lo) * TieBreak;
    }

    /// <summary>
    /// Pulls the cell path tight: from each corner, the farthest following turn (or the end) in straight sight becomes the next corner.
    /// Candidates are the start, the first and last cell centres, the cells where the path turns, and the end; each is in sight of the next.
    /// </summary>
    private void Smooth(Vector3 startPoint, Vector3 goalPoint, List<int> cells, List<Vector3> corners)
    {
        var pts = _candidates;
        pts.Clear();
        pts.Add(startPoint);
        pts.Add(Center(cells[0]));
        for (int i = 1; i < cells.Count - 1; i++)
        {
            int a = cells[i] - cells[i - 1], b = cells[i + 1] - cells[i];
            if (a != b) pts.Add(Center(cells[i]));
        }
        if (cells.Count > 1) pts.Add(Center(cells[^1]));
        pts.Add(goalPoint);

        corners.Add(startPoint);
        int anchor = 0;
        while (anchor < pts.Count - 1)
        {
            int next = anchor + 1;
            for (int j = anchor + 2; j < pts.Count; j++)
            {
                if (!LineOfSight(pts[anchor], pts[j])) break;
                next = j;
            }
            if (Vector3.DistanceSquared(pts[next], corners[^1]) > 1e-8f) corners.Add(pts[next]);
            anchor = next;
        }
        if (corners.Count == 1) corners.Add(goalPoint); // start and end coincide: still a path of one point pair
    }

    private void Push(int cell, float f)
    {
        _f[cell] = f;
        _heap[_heapCount] = cell;
        _heapIndex[cell] = _heapCount;
        SiftUp(_heapCount++);
    }

    private int Pop()
    {
        int top = _heap[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapIndex[_heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int i)
    {
        int cell = _heap[i];
        float f = _f[cell];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            int pc = _heap[p];
            if (_f[pc] <= f) break;
            _heap[i] = pc;
            _heapIndex[pc] = i;
            i = p;
        }
        _heap[i] = cell;
        _heapIndex[cell] = i;
    }

    private void SiftDown(int i)
    {
        int cell = _heap[i];
        float f = _f[cell];
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= _heapCount) break;
            int r = l + 1;
            int c = r < _heapCount && _f[_heap[r]] < _f[_heap[l]] ? r : l;
            if (_f[_heap[c]] >= f) break;
            _heap[i] = _heap[c];
            _heapIndex[_heap[i]] = i;
            i = c;
        }
        _heap[i] = cell;
        _heapIndex[cell] = i;
    }
}
