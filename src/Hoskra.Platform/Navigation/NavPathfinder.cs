using System.Numerics;
using System.Runtime.CompilerServices;

namespace Hoskra.Platform;

/// <summary>
/// A* over a <see cref="NavGrid"/> with 8 neighbours, then line-of-sight smoothing to a few corners.
/// Every buffer is sized once per bake, and a search stamp replaces clearing them, so a query
/// allocates nothing.
/// </summary>
internal sealed class NavPathfinder
{
    private const float Sqrt2 = 1.41421356f;
    private static readonly float[] StepCost = { 1, 1, 1, 1, Sqrt2, Sqrt2, Sqrt2, Sqrt2 };

    /// <summary>Search state of one cell, kept together so touching a cell costs one cache line, not four.</summary>
    private struct Node
    {
        public float Cost;
        public int Parent;
        public int Stamp;     // search that last touched it; older values mean "unseen"
        public int HeapIndex; // -1 once closed
    }

    private readonly NavGrid _g;
    private readonly Node[] _nodes;
    private readonly int[] _heap;
    private readonly float[] _heapScore; // score of _heap[k], kept beside it so sifting reads one array
    private readonly int[] _cells;
    private readonly int[] _offset = new int[8];
    private int _heapCount;
    private int _search;

    /// <summary>
    /// Above 1 the search heads for the goal more greedily: far fewer cells expanded in open forest
    /// for a cell path a little longer than the shortest, which the smoothing then straightens.
    /// </summary>
    public float HeuristicWeight = 1.5f;

    /// <summary>Cells taken off the open set by the last search (for measurements).</summary>
    public int LastExpanded { get; private set; }

    public NavPathfinder(NavGrid g)
    {
        _g = g;
        int n = g.Count;
        _nodes = new Node[n];
        _heap = new int[n]; _heapScore = new float[n]; _cells = new int[n];
        for (int d = 0; d < 8; d++) _offset[d] = NavGrid.DirX[d] + NavGrid.DirZ[d] * g.Width;
    }

    /// <summary>Runs the search code once so its compilation lands in the bake, not in the first chase.</summary>
    public void Warm(List<Vector3> scratch)
    {
        for (int i = 0; i < _g.Count; i++)
        {
            if (!_g.IsWalkable(i)) continue;
            var c = _g.CenterOf(i);
            scratch.Clear();
            scratch.Add(c);
            if (Search(i, i) > 0) Smooth(1, c, c, scratch);
            _g.LineWalkable(c.X, c.Z, c.X, c.Z, out _, out _);
            _g.FindNearest(c, 1f, 0, out _);
            break;
        }
        scratch.Clear();
        LastExpanded = 0;
    }

    /// <summary>
    /// Corners from <paramref name="start"/> to <paramref name="end"/> (both already on walkable cells
    /// <paramref name="startCell"/> and <paramref name="endCell"/> of one connected area).
    /// </summary>
    public bool FindPath(int startCell, Vector3 start, int endCell, Vector3 end, List<Vector3> corners)
    {
        corners.Clear();
        corners.Add(start);
        if (startCell == endCell || _g.LineWalkable(start.X, start.Z, end.X, end.Z, out _, out _))
        {
            corners.Add(end);
            return true;
        }
        int n = Search(startCell, endCell);
        if (n == 0) { corners.Clear(); return false; }
        Smooth(n, start, end, corners);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Search(int startCell, int goal)
    {
        var nodes = _nodes;
        if (++_search == int.MaxValue)
        {
            for (int k = 0; k < nodes.Length; k++) nodes[k].Stamp = 0;
            _search = 1;
        }
        int stamp = _search;
        int w = _g.Width;
        int gx = goal % w, gz = goal / w;
        var moves = _g.Moves;
        var offset = _offset;
        var dirX = NavGrid.DirX; var dirZ = NavGrid.DirZ; var stepCost = StepCost;
        _heapCount = 0;
        ref var sn = ref nodes[startCell];
        sn.Stamp = stamp; sn.Cost = 0; sn.Parent = -1;
        Push(startCell, Heuristic(startCell % w, startCell / w, gx, gz));
        int expanded = 0;
        bool found = false;
        float weight = HeuristicWeight;
        while (_heapCount > 0)
        {
            int i = Pop();
            expanded++;
            if (i == goal) { found = true; break; }
            byte m = moves[i];
            float gi = nodes[i].Cost;
            int iz = i / w, ix = i - iz * w;
            for (int d = 0; d < 8; d++)
            {
                if ((m & (1 << d)) == 0) continue;
                int j = i + offset[d];
                float c = gi + stepCost[d];
                ref var nj = ref nodes[j];
                if (nj.Stamp == stamp)
                {
                    if (nj.HeapIndex < 0 || c >= nj.Cost) continue;
                    // Same cell, lower cost: its heuristic is unchanged, so the score drops by the saving.
                    int at = nj.HeapIndex;
                    _heapScore[at] -= nj.Cost - c;
                    nj.Cost = c; nj.Parent = i;
                    SiftUp(at);
                }
                else
                {
                    nj.Stamp = stamp; nj.Cost = c; nj.Parent = i;
                    Push(j, c + weight * Heuristic(ix + dirX[d], iz + dirZ[d], gx, gz));
                }
            }
        }
        LastExpanded = expanded;
        if (!found) return 0;
        int len = 0;
        for (int i = goal; i >= 0; i = nodes[i].Parent) _cells[len++] = i;
        Array.Reverse(_cells, 0, len);
        return len;
    }

    /// <summary>Octile distance, nudged up a hair so ties go to cells nearer the goal.</summary>
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return ((hi - lo) + Sqrt2 * lo) * 1.001f;
    }

    /// <summary>Keeps a cell only where the straight line from the last corner stops being walkable.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Smooth(int n, Vector3 start, Vector3 end, List<Vector3> corners)
    {
        float ax = start.X, az = start.Z;
        int k = 1;
        while (k < n)
        {
            // Furthest cell of the path still in sight of the anchor, found by doubling then halving.
            int lo = k - 1, hi = -1, step = 1;
            int probe = k;
            while (true)
            {
                if (probe >= n) { probe = n - 1; }
                var c = _g.CenterOf(_cells[probe]);
                if (_g.LineWalkable(ax, az, c.X, c.Z, out _, out _)) { lo = probe; if (probe == n - 1) break; step *= 2; probe = lo + step; }
                else { hi = probe; break; }
            }
            if (hi >= 0)
                while (hi - lo > 1)
                {
                    int mid = (lo + hi) >> 1;
                    var c = _g.CenterOf(_cells[mid]);
                    if (_g.LineWalkable(ax, az, c.X, c.Z, out _, out _)) lo = mid; else hi = mid;
                }
            if (lo == n - 1)
            {
                if (_g.LineWalkable(ax, az, end.X, end.Z, out _, out _)) break;
                // The end point itself is hidden from the anchor: turn at the last cell.
                var last = _g.CenterOf(_cells[n - 1]);
                if (last.X != ax || last.Z != az) corners.Add(last);
                break;
            }
            if (lo < k) lo = k; // neighbours in the cell path always see each other
            var corner = _g.CenterOf(_cells[lo]);
            corners.Add(corner);
            ax = corner.X; az = corner.Z;
            k = lo + 1;
        }
        corners.Add(end);
    }

    // Binary heap of cell indices ordered by score ------------------------------------------

    private void Push(int cell, float score)
    {
        int at = _heapCount++;
        _heap[at] = cell;
        _heapScore[at] = score;
        SiftUp(at);
    }

    private int Pop()
    {
        int top = _heap[0];
        _nodes[top].HeapIndex = -1;
        int last = --_heapCount;
        if (last > 0)
        {
            _heap[0] = _heap[last];
            _heapScore[0] = _heapScore[last];
            SiftDown(0);
        }
        return top;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SiftUp(int at)
    {
        int cell = _heap[at];
        float s = _heapScore[at];
        var heap = _heap; var score = _heapScore; var nodes = _nodes;
        while (at > 0)
        {
            int parent = (at - 1) >> 1;
            float ps = score[parent];
            if (ps <= s) break;
            int pc = heap[parent];
            heap[at] = pc; score[at] = ps; nodes[pc].HeapIndex = at;
            at = parent;
        }
        heap[at] = cell; score[at] = s; nodes[cell].HeapIndex = at;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SiftDown(int at)
    {
        int cell = _heap[at];
        float s = _heapScore[at];
        var heap = _heap; var score = _heapScore; var nodes = _nodes;
        int count = _heapCount;
        while (true)
        {
            int child = 2 * at + 1;
            if (child >= count) break;
            float cs = score[child];
            if (child + 1 < count && score[child + 1] < cs) { child++; cs = score[child]; }
            if (cs >= s) break;
            int cc = heap[child];
            heap[at] = cc; score[at] = cs; nodes[cc].HeapIndex = at;
            at = child;
        }
        heap[at] = cell; score[at] = s; nodes[cell].HeapIndex = at;
    }
}
