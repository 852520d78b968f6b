using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Whirlwind.Engine;

/// <summary>
/// A baked navigation grid: square cells over the ground, each walkable (area 0) or not, with its ground height and the
/// connected region it belongs to. Moves go to the eight neighbours without cutting blocked corners and without
/// climbing more than the step height. Queries reuse scratch arrays, so they do not allocate once warmed up.
/// </summary>
internal sealed partial class NavGrid
{
    public readonly int Width;
    public readonly int Depth;
    public readonly float CellSize;
    public readonly float MinX;
    public readonly float MinZ;
    public readonly float MaxStep;
    public readonly float[] Height;
    public readonly bool[] Walkable;
    public readonly int[] Region;

    public NavGrid(float minX, float minZ, int width, int depth, float cellSize, float maxStep)
    {
        MinX = minX;
        MinZ = minZ;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        MaxStep = maxStep;
        int n = width * depth;
        Height = new float[n];
        Walkable = new bool[n];
        Region = new int[n];
        _g = new float[n];
        _f = new float[n];
        _parent = new int[n];
        _visit = new int[n];
        _closed = new int[n];
        _heap = new int[n];
        _heapIndex = new int[n];
    }

    public int Count => Width * Depth;

    public int Index(int x, int z) => z * Width + x;

    public bool Inside(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public Vector3 Center(int cell)
    {
        int x = cell % Width, z = cell / Width;
        return new Vector3(MinX + (x + 0.5f) * CellSize, Height[cell], MinZ + (z + 0.5f) * CellSize);
    }

    /// <summary>The cell under a world point, or -1 outside the grid.</summary>
    public int CellAt(Vector3 p)
    {
        int x = (int)MathF.Floor((p.X - MinX) / CellSize);
        int z = (int)MathF.Floor((p.Z - MinZ) / CellSize);
        return Inside(x, z) ? Index(x, z) : -1;
    }

    /// <summary>Ground height of the walkable cell under <paramref name="p"/>, or <paramref name="fallback"/>.</summary>
    public float HeightAt(Vector3 p, float fallback)
    {
        int cell = CellAt(p);
        return cell >= 0 && Walkable[cell] ? Height[cell] : fallback;
    }

    private bool CanStep(int from, int to) => Walkable[to] && MathF.Abs(Height[from] - Height[to]) <= MaxStep;

    /// <summary>Whether a move by (dx, dz) from cell (x, z) is allowed; diagonals need both side cells free.</summary>
    private bool CanMove(int x, int z, int dx, int dz)
    {
        int nx = x + dx, nz = z + dz;
        if (!Inside(nx, nz)) return false;
        int from = Index(x, z);
        if (!CanStep(from, Index(nx, nz))) return false;
        if (dx == 0 || dz == 0) return true;
        return CanStep(from, Index(nx, z)) && CanStep(from, Index(x, nz));
    }

    /// <summary>Labels connected walkable cells; -1 for blocked cells.</summary>
    public void LabelRegions()
    {
        Array.Fill(Region, -1);
        var queue = new int[Count];
        int label = 0;
        for (int seed = 0; seed < Count; seed++)
        {
            if (!Walkable[seed] || Region[seed] >= 0) continue;
            int head = 0, tail = 0;
            queue[tail++] = seed;
            Region[seed] = label;
            while (head < tail)
            {
                int cell = queue[head++];
                int x = cell % Width, z = cell / Width;
                for (int d = 0; d < 8; d++)
                {
                    int dx = Dx[d], dz = Dz[d];
                    if (!CanMove(x, z, dx, dz)) continue;
                    int n = Index(x + dx, z + dz);
                    if (Region[n] >= 0) continue;
                    Region[n] = label;
                    queue[tail++] = n;
                }
            }
            label++;
        }
    }

    /// <summary>
    /// The nearest point on a walkable cell to <paramref name="p"/> (3D distance, at the cell's ground height) within
    /// <paramref name="maxDistance"/>; with <paramref name="region"/> ≥ 0 only cells of that region count.
    /// </summary>
    public bool Nearest(Vector3 p, float maxDistance, int region, out int cell, out Vector3 point, out float distance)
    {
        cell = -1;
        point = default;
        distance = float.PositiveInfinity;
        float cs = CellSize;
        int cx = Math.Clamp((int)MathF.Floor((p.X - MinX) / cs), 0, Width - 1);
        int cz = Math.Clamp((int)MathF.Floor((p.Z - MinZ) / cs), 0, Depth - 1);
        int maxRing = Math.Max(Width, Depth);
        for (int k = 0; k <= maxRing; k++)
        {
            // Every cell on ring k lies at least (k - 1) cells from p's cell, and projecting p onto the grid only brings it closer.
            float bound = (k - 1) * cs;
            if (k > 0 && (bound > distance || bound > maxDistance)) break;
            int x0 = cx - k, x1 = cx + k, z0 = cz - k, z1 = cz + k;
            for (int x = Math.Max(x0, 0); x <= Math.Min(x1, Width - 1); x++)
            {
                if (z0 >= 0) Consider(x, z0, p, maxDistance, region, ref cell, ref point, ref distance);
                if (k > 0 && z1 < Depth) Consider(x, z1, p, maxDistance, region, ref cell, ref point, ref distance);
            }
            for (int z = Math.Max(z0 + 1, 0); z <= Math.Min(z1 - 1, Depth - 1); z++)
            {
                if (x0 >= 0) Consider(x0, z, p, maxDistance, region, ref cell, ref point, ref distance);
                if (k > 0 && x1 < Width) Consider(x1, z, p, maxDistance, region, ref cell, ref point, ref distance);
            }
        }
        return cell >= 0;
    }

    private void Consider(int x, int z, Vector3 p, float maxDistance, int region, ref int best, ref Vector3 bestPoint, ref float bestDistance)
    {
        int i = Index(x, z);
        if (!Walkable[i] || (region >= 0 && Region[i] != region)) return;
        float x0 = MinX + x * CellSize, z0 = MinZ + z * CellSize;
        var q = new Vector3(Math.Clamp(p.X, x0, x0 + CellSize), Height[i], Math.Clamp(p.Z, z0, z0 + CellSize));
        float d = Vector3.Distance(p, q);
        if (d >= bestDistance || d > maxDistance) return;
        best = i;
        bestPoint = q;
        bestDistance = d;
    }

    /// <summary>True when the straight segment from <paramref name="a"/> to <paramref name="b"/> crosses only cells an agent may walk, in order.</summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        float ua = (a.X - MinX) / CellSize, va = (a.Z - MinZ) / CellSize;
        float du = (b.X - MinX) / CellSize - ua, dv = (b.Z - MinZ) / CellSize - va;
        int x = (int)MathF.Floor(ua), z = (int)MathF.Floor(va);
        if (!Inside(x, z)) return false;
        int prev = Index(x, z);
        if (!Walkable[prev]) return false;
        int sx = du > 0 ? 1 : du < 0 ? -1 : 0;
        int sz = dv > 0 ? 1 : dv < 0 ? -1 : 0;
        // t runs from 0 at a to 1 at b; tmx and tmz are where the segment next crosses a cell edge in x and in z.
        float tdx = sx != 0 ? 1f / MathF.Abs(du) : float.PositiveInfinity;
        float tdz = sz != 0 ? 1f / MathF.Abs(dv) : float.PositiveInfinity;
        float tmx = sx > 0 ? (x + 1 - ua) * tdx : sx < 0 ? (ua - x) * tdx : float.PositiveInfinity;
        float tmz = sz > 0 ? (z + 1 - va) * tdz : sz < 0 ? (va - z) * tdz : float.PositiveInfinity;
        const float end = 1f - 1e-5f; // an end point on a cell edge stays in the cell it was reached from
        while (MathF.Min(tmx, tmz) < end)
        {
            if (MathF.Abs(tmx - tmz) < 1e-5f)
            {
                // Through a cell corner: both cells beside it must be free, as for a diagonal move.
                if (!Inside(x + sx, z) || !Inside(x, z + sz)) return false;
                if (!CanStep(prev, Index(x + sx, z)) || !CanStep(prev, Index(x, z + sz))) return false;
                x += sx;
                z += sz;
                tmx += tdx;
                tmz += tdz;
            }
            else if (tmx < tmz)
            {
                x += sx;
                tmx += tdx;
            }
            else
            {
                z += sz;
                tmz += tdz;
            }
            if (!Inside(x, z)) return false;
            int cell = Index(x, z);
            if (!CanStep(prev, cell)) return false;
            prev = cell;
        }
        return true;
    }

    private static readonly int[] Dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] Dz = { 0, 0, 1, -1, 1, -1, 1, -1 };
}
