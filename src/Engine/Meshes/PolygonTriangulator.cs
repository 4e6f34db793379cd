namespace TowerBlade.Engine.Meshes;

/// <summary>
/// Ear clipping for planar polygons with holes, on reusable buffers (no garbage once warmed up).
/// Add the points of each loop in order and close each loop with <see cref="EndLoop"/>. A loop that
/// turns counter-clockwise (positive area) is an outline, a clockwise one a hole; each hole is
/// bridged into the smallest outline around it and the result is ear-clipped.
/// </summary>
/// <remarks>
/// Every edge of every loop ends up in exactly one output triangle, in the loop's own direction, and
/// the triangles use no other points. So a mesh whose open edges form these loops is exactly closed
/// by the triangles, however badly shaped the input is (collinear runs, slivers, touching loops): odd
/// input costs triangle quality, never a crack. Output triangles are counter-clockwise.
/// </remarks>
internal sealed class PolygonTriangulator
{
    private double[] _x = new double[64];
    private double[] _y = new double[64];
    private int _pointCount;

    private int[] _loopStart = new int[8];
    private int _loopCount;
    private int _loopOpen;

    private double[] _loopArea = new double[8];
    private int[] _loopGroup = new int[8];
    private int[] _loopParent = new int[8];
    private int[] _holeOrder = new int[8];

    // The polygon being clipped: a circular doubly linked list of nodes, each naming a point.
    private int[] _nodePoint = new int[64];
    private int[] _prev = new int[64];
    private int[] _next = new int[64];
    private sbyte[] _turn = new sbyte[64]; // +1 convex, 0 flat, −1 reflex
    private int _nodeCount;

    // How far a corner may stand off the line through its neighbours and still count as flat.
    private double _flat;

    public int PointCount => _pointCount;

    public void Clear()
    {
        _pointCount = 0;
        _loopCount = 0;
        _loopOpen = 0;
    }

    public int AddPoint(double x, double y)
    {
        if (_pointCount == _x.Length)
        {
            Array.Resize(ref _x, _x.Length * 2);
            Array.Resize(ref _y, _y.Length * 2);
        }
        _x[_pointCount] = x;
        _y[_pointCount] = y;
        return _pointCount++;
    }

    /// <summary>
    /// Closes the loop made of the points added since the previous loop; loops under 3 points are
    /// dropped. Holes only go into outlines of their own <paramref name="group"/> (one closed shell's
    /// loops, when the loops of several shells overlap).
    /// </summary>
    public void EndLoop(int group = 0)
    {
        if (_pointCount - _loopOpen < 3)
        {
            _pointCount = _loopOpen;
            return;
        }
        if (_loopCount + 1 >= _loopStart.Length)
        {
            int n = _loopStart.Length * 2;
            Array.Resize(ref _loopStart, n);
            Array.Resize(ref _loopArea, n);
            Array.Resize(ref _loopGroup, n);
            Array.Resize(ref _loopParent, n);
            Array.Resize(ref _holeOrder, n);
        }
        _loopGroup[_loopCount] = group;
        _loopStart[_loopCount++] = _loopOpen;
        _loopStart[_loopCount] = _pointCount;
        _loopOpen = _pointCount;
    }

    /// <summary>The signed area of a closed loop (positive: counter-clockwise).</summary>
    public double LoopArea(int loop) => _loopArea[loop];

    /// <summary>
    /// Appends counter-clockwise triangles (point indices) covering every loop added so far. A corner
    /// within <paramref name="flat"/> of the line through its neighbours counts as a straight run:
    /// it is never cut off on its own, so no triangle comes out with three points in a row.
    /// </summary>
    public void Triangulate(IndexList triangles, double flat = 0)
    {
        _flat = flat;
        int firstTriangle = triangles.Count;
        int loops = _loopCount;
        for (int l = 0; l < loops; l++) _loopArea[l] = SignedArea(l);

        // Each hole goes to the smallest outline that holds it: most of the hole's points inside,
        // not counting those on the outline itself (a hole may touch its outline at a corner).
        int holes = 0;
        for (int l = 0; l < loops; l++)
        {
            _loopParent[l] = -1;
            if (_loopArea[l] >= 0) continue;
            double best = double.MaxValue;
            for (int o = 0; o < loops; o++)
            {
                if (_loopArea[o] <= 0 || _loopArea[o] >= best || _loopArea[o] < -_loopArea[l] || _loopGroup[o] != _loopGroup[l]) continue;
                if (Holds(o, l))
                {
                    best = _loopArea[o];
                    _loopParent[l] = o;
                }
            }
            _holeOrder[holes++] = l;
        }

        // Holes from the rightmost in, as each bridge runs right to what is already joined.
        SortHolesByMaxX(holes);
        for (int o = 0; o < loops; o++)
        {
            if (_loopArea[o] > 0)
            {
                _nodeCount = 0;
                int start = AddLoopNodes(o);
                int count = Count(o);
                for (int h = 0; h < holes; h++)
                {
                    int hole = _holeOrder[h];
                    if (_loopParent[hole] != o) continue;
                    count += Bridge(start, hole);
                }
                Clip(start, count, triangles, flip: false);
            }
            else if (_loopArea[o] == 0 || _loopParent[o] < 0)
            {
                // A flat loop, or a hole in nothing (only from broken input): still cover its edges.
                // Clip it as if wound the other way and turn the triangles back, keeping its edges.
                _nodeCount = 0;
                int start = AddLoopNodes(o, reversed: _loopArea[o] < 0);
                Clip(start, Count(o), triangles, flip: _loopArea[o] < 0);
            }
        }
        FlipFlatTriangles(triangles, firstTriangle);
    }

    /// <summary>
    /// Ear clipping can leave three points of a straight run as its last triangle. Such a triangle
    /// (a, b, c), b between a and c, shares its long side with a neighbour (a, c, x); the two become
    /// (a, b, x) and (b, c, x), which cover the same ground with no sliver.
    /// </summary>
    private void FlipFlatTriangles(IndexList triangles, int first)
    {
        var t = triangles.AsSpan();
        // A run of such triangles resolves from its end, one more each pass.
        for (int pass = 0; pass < 64; pass++)
        {
            bool changed = false;
            for (int i = first; i + 2 < t.Length; i += 3)
            {
                int k = FlatCorner(t[i], t[i + 1], t[i + 2]);
                if (k < 0) continue;
                int a = t[i + (k + 2) % 3], b = t[i + k], c = t[i + (k + 1) % 3];
                for (int j = first; j + 2 < t.Length; j += 3)
                {
                    if (j == i) continue;
                    int m = t[j] == a && t[j + 1] == c ? 0 : t[j + 1] == a && t[j + 2] == c ? 1 : t[j + 2] == a && t[j] == c ? 2 : -1;
                    if (m < 0) continue;
                    int x = t[j + (m + 2) % 3];
                    if (!(Cross(_x[a], _y[a], _x[b], _y[b], _x[x], _y[x]) > 0 && Cross(_x[b], _y[b], _x[c], _y[c], _x[x], _y[x]) > 0)) break;
                    (t[i], t[i + 1], t[i + 2]) = (a, b, x);
                    (t[j], t[j + 1], t[j + 2]) = (b, c, x);
                    changed = true;
                    break;
                }
            }
            if (!changed) break;
        }
    }

    /// <summary>The corner (0, 1 or 2) standing within the flat distance of the opposite side, when it is the longest side; else −1.</summary>
    private int FlatCorner(int p0, int p1, int p2)
    {
        double twice = Math.Abs(Cross(_x[p0], _y[p0], _x[p1], _y[p1], _x[p2], _y[p2]));
        double l0 = Distance2(p1, p2), l1 = Distance2(p2, p0), l2 = Distance2(p0, p1);
        int k = l0 >= l1 && l0 >= l2 ? 0 : l1 >= l2 ? 1 : 2;
        double longest2 = Math.Max(l0, Math.Max(l1, l2));
        double flat = Math.Max(_flat, 1e-12);
        return longest2 > 0 && twice * twice <= flat * flat * longest2 ? k : -1;
    }

    private double Distance2(int p, int q)
    {
        double dx = _x[q] - _x[p], dy = _y[q] - _y[p];
        return dx * dx + dy * dy;
    }

    private int Count(int loop) => _loopStart[loop + 1] - _loopStart[loop];

    private double SignedArea(int loop)
    {
        int s = _loopStart[loop], e = _loopStart[loop + 1];
        double ox = _x[s], oy = _y[s];
        double a = 0;
        for (int i = s + 1; i < e - 1; i++)
            a += (_x[i] - ox) * (_y[i + 1] - oy) - (_x[i + 1] - ox) * (_y[i] - oy);
        return a * 0.5;
    }

    private bool Holds(int outline, int hole)
    {
        int inside = 0, outside = 0;
        for (int i = _loopStart[hole]; i < _loopStart[hole + 1]; i++)
        {
            if (OnBoundary(outline, _x[i], _y[i])) continue;
            if (Contains(outline, _x[i], _y[i])) inside++;
            else outside++;
        }
        return inside > outside;
    }

    private bool OnBoundary(int loop, double px, double py)
    {
        int s = _loopStart[loop], e = _loopStart[loop + 1];
        double reach = Math.Max(_flat, 1e-12);
        for (int i = s, j = e - 1; i < e; j = i++)
        {
            double ex = _x[i] - _x[j], ey = _y[i] - _y[j];
            double length2 = ex * ex + ey * ey;
            double t = length2 > 0 ? Math.Clamp(((px - _x[j]) * ex + (py - _y[j]) * ey) / length2, 0, 1) : 0;
            double dx = _x[j] + ex * t - px, dy = _y[j] + ey * t - py;
            if (dx * dx + dy * dy <= reach * reach) return true;
        }
        return false;
    }

    private bool Contains(int loop, double px, double py)
    {
        int s = _loopStart[loop], e = _loopStart[loop + 1];
        bool inside = false;
        for (int i = s, j = e - 1; i < e; j = i++)
        {
            double yi = _y[i], yj = _y[j];
            if ((yi > py) != (yj > py))
            {
                double x = _x[i] + (py - yi) * (_x[j] - _x[i]) / (yj - yi);
                if (px < x) inside = !inside;
            }
        }
        return inside;
    }

    private void SortHolesByMaxX(int holes)
    {
        // Insertion sort: a cut rarely has more than a handful of holes.
        for (int i = 1; i < holes; i++)
        {
            int h = _holeOrder[i];
            double key = MaxX(h);
            int j = i - 1;
            while (j >= 0 && MaxX(_holeOrder[j]) < key)
            {
                _holeOrder[j + 1] = _holeOrder[j];
                j--;
            }
            _holeOrder[j + 1] = h;
        }
    }

    private double MaxX(int loop)
    {
        double m = double.MinValue;
        for (int i = _loopStart[loop]; i < _loopStart[loop + 1]; i++) m = Math.Max(m, _x[i]);
        return m;
    }

    private int NewNode(int point)
    {
        if (_nodeCount == _nodePoint.Length)
        {
            int n = _nodePoint.Length * 2;
            Array.Resize(ref _nodePoint, n);
            Array.Resize(ref _prev, n);
            Array.Resize(ref _next, n);
            Array.Resize(ref _turn, n);
        }
        _nodePoint[_nodeCount] = point;
        return _nodeCount++;
    }

    private int AddLoopNodes(int loop, bool reversed = false)
    {
        int s = _loopStart[loop], e = _loopStart[loop + 1], n = e - s;
        int first = _nodeCount;
        for (int k = 0; k < n; k++) NewNode(reversed ? e - 1 - k : s + k);
        for (int k = 0; k < n; k++)
        {
            _next[first + k] = first + (k + 1) % n;
            _prev[first + k] = first + (k + n - 1) % n;
        }
        return first;
    }

    /// <summary>Joins a hole into the polygon through a two-way cut from its rightmost point; returns the nodes added.</summary>
    private int Bridge(int start, int hole)
    {
        int hs = _loopStart[hole], he = _loopStart[hole + 1];
        int m = hs;
        for (int i = hs + 1; i < he; i++)
            if (_x[i] > _x[m] || (_x[i] == _x[m] && _y[i] < _y[m])) m = i;
        double mx = _x[m], my = _y[m];

        // The nearest edge the ray from m towards +x meets. Inside a counter-clockwise outline that
        // edge runs upwards (the polygon's inside lies on its left).
        int hitA = -1;
        double hitX = double.MaxValue;
        int a = start;
        do
        {
            int b = _next[a];
            double ay = Y(a), by = Y(b);
            if (ay <= my && by >= my && ay != by)
            {
                double x = X(a) + (my - ay) * (X(b) - X(a)) / (by - ay);
                if (x >= mx && x < hitX)
                {
                    hitX = x;
                    hitA = a;
                }
            }
            a = b;
        } while (a != start);

        int p;
        if (hitA < 0)
        {
            p = Nearest(start, mx, my); // m is not inside after all (broken input): any bridge keeps the edges
        }
        else
        {
            int hitB = _next[hitA];
            if (X(hitA) == hitX && Y(hitA) == my) p = hitA;
            else if (X(hitB) == hitX && Y(hitB) == my) p = hitB;
            else
            {
                p = X(hitA) > X(hitB) ? hitA : hitB;
                // A reflex corner inside the triangle (m, hit, p) would block the view of p; the one
                // closest in angle to the ray is visible instead.
                double px = X(p), py = Y(p);
                double bestCos = -2, bestDist = double.MaxValue;
                int n = start;
                do
                {
                    if (n != p && Turn(n) < 0)
                    {
                        double nx = X(n), ny = Y(n);
                        if (InTriangle(mx, my, hitX, my, px, py, nx, ny) || InTriangle(mx, my, px, py, hitX, my, nx, ny))
                        {
                            double dx = nx - mx, dy = ny - my, d = Math.Sqrt(dx * dx + dy * dy);
                            double cos = d > 0 ? dx / d : 1;
                            if (cos > bestCos || (cos == bestCos && d < bestDist))
                            {
                                bestCos = cos;
                                bestDist = d;
                                p = n;
                            }
                        }
                    }
                    n = _next[n];
                } while (n != start);
                // A corner found that way may be a bridge end, there twice: take the copy facing m.
                // (The hit edge's own end needs no such care: that edge belongs to one copy.)
                p = WedgeNode(start, p, mx, my);
            }
        }

        // p → m → …hole… → m' → p' → (what followed p)
        int after = _next[p];
        int last = p;
        int count = he - hs;
        for (int k = 0; k <= count; k++)
        {
            int node = NewNode(hs + (m - hs + k) % count);
            Link(last, node);
            last = node;
        }
        int pCopy = NewNode(_nodePoint[p]);
        Link(last, pCopy);
        Link(pCopy, after);
        return count + 2;
    }

    /// <summary>Of the nodes on p's point (bridges repeat points), the one whose inside wedge faces (x, y).</summary>
    private int WedgeNode(int start, int p, double x, double y)
    {
        int n = start;
        do
        {
            if (_nodePoint[n] == _nodePoint[p] || (X(n) == X(p) && Y(n) == Y(p)))
                if (WedgeHolds(n, x, y)) return n;
            n = _next[n];
        } while (n != start);
        return p;
    }

    private bool WedgeHolds(int v, double x, double y)
    {
        double vx = X(v), vy = Y(v);
        double e1x = X(_next[v]) - vx, e1y = Y(_next[v]) - vy;
        double e2x = X(_prev[v]) - vx, e2y = Y(_prev[v]) - vy;
        double dx = x - vx, dy = y - vy;
        double c1 = e1x * dy - e1y * dx; // d left of the way out
        double c2 = dx * e2y - dy * e2x; // d right of the way in
        return e1x * e2y - e1y * e2x > 0 ? c1 > 0 && c2 > 0 : c1 > 0 || c2 > 0;
    }

    private int Nearest(int start, double x, double y)
    {
        int best = start, n = start;
        double bestD = double.MaxValue;
        do
        {
            double dx = X(n) - x, dy = Y(n) - y, d = dx * dx + dy * dy;
            if (d < bestD)
            {
                bestD = d;
                best = n;
            }
            n = _next[n];
        } while (n != start);
        return best;
    }

    private void Link(int a, int b)
    {
        _next[a] = b;
        _prev[b] = a;
    }

    private double X(int node) => _x[_nodePoint[node]];
    private double Y(int node) => _y[_nodePoint[node]];

    private int Turn(int node)
    {
        int u = _prev[node], w = _next[node];
        double c = Cross(X(u), Y(u), X(node), Y(node), X(w), Y(w));
        // c is the corner's height over the line u–w times that line's length.
        double dx = X(w) - X(u), dy = Y(w) - Y(u);
        if (c * c <= _flat * _flat * (dx * dx + dy * dy)) return 0;
        return c > 0 ? 1 : -1;
    }

    private static double Cross(double ax, double ay, double bx, double by, double cx, double cy) =>
        (bx - ax) * (cy - ay) - (by - ay) * (cx - ax);

    /// <summary>Inside or on the edges of the counter-clockwise triangle a b c.</summary>
    private static bool InTriangle(double ax, double ay, double bx, double by, double cx, double cy, double px, double py) =>
        Cross(ax, ay, bx, by, px, py) >= 0 && Cross(bx, by, cx, cy, px, py) >= 0 && Cross(cx, cy, ax, ay, px, py) >= 0;

    private void Clip(int start, int count, IndexList triangles, bool flip)
    {
        int reflex = 0;
        int n = start;
        for (int k = 0; k < count; k++)
        {
            _turn[n] = (sbyte)Turn(n);
            if (_turn[n] <= 0) reflex++;
            n = _next[n];
        }

        int v = start;
        int misses = 0;
        while (count > 3)
        {
            if (_turn[v] > 0 && (reflex == 0 || IsEar(v, count)))
            {
                v = Cut(v, triangles, flip, ref reflex);
                count--;
                misses = 0;
                continue;
            }
            v = _next[v];
            if (++misses < count) continue;

            // A full round without an ear: only rounding or self-touching input gets here.
            v = Fallback(v, count);
            v = Cut(v, triangles, flip, ref reflex);
            count--;
            misses = 0;
        }
        Emit(_prev[v], v, _next[v], triangles, flip);
    }

    private bool IsEar(int v, int count)
    {
        int u = _prev[v], w = _next[v];
        double ax = X(u), ay = Y(u), bx = X(v), by = Y(v), cx = X(w), cy = Y(w);
        // The box round the ear, grown by the flat distance: nothing outside it can block.
        double minX = Math.Min(ax, Math.Min(bx, cx)) - _flat, maxX = Math.Max(ax, Math.Max(bx, cx)) + _flat;
        double minY = Math.Min(ay, Math.Min(by, cy)) - _flat, maxY = Math.Max(ay, Math.Max(by, cy)) + _flat;
        int n = _next[w];
        for (int k = 0; k < count - 3; k++, n = _next[n])
        {
            if (_turn[n] > 0) continue;
            double px = X(n), py = Y(n);
            if (px < minX || px > maxX || py < minY || py > maxY) continue;
            // Copies of the ear's own corners (a bridge's two ends) do not block it.
            if ((px == ax && py == ay) || (px == bx && py == by) || (px == cx && py == cy)) continue;
            if (InTriangle(ax, ay, bx, by, cx, cy, px, py)) return false;
            // A corner (all but) on the new diagonal blocks it too: a straight run lying along it
            // would otherwise be cut off into a triangle of no area.
            if (NearSegment(cx, cy, ax, ay, px, py)) return false;
        }
        return true;
    }

    /// <summary>p lies within the flat distance of the segment a–b.</summary>
    private bool NearSegment(double ax, double ay, double bx, double by, double px, double py)
    {
        double dx = bx - ax, dy = by - ay, length2 = dx * dx + dy * dy;
        double t = length2 > 0 ? Math.Clamp(((px - ax) * dx + (py - ay) * dy) / length2, 0, 1) : 0;
        double ex = ax + dx * t - px, ey = ay + dy * t - py;
        return ex * ex + ey * ey <= _flat * _flat;
    }

    private int Fallback(int from, int count)
    {
        // Prefer dropping a point in the middle of a straight run (a zero-area triangle, no overlap),
        // then any convex corner, then whatever is at hand.
        int v = from, convex = -1;
        for (int k = 0; k < count; k++, v = _next[v])
        {
            if (_turn[v] == 0)
            {
                int u = _prev[v], w = _next[v];
                if ((X(u) - X(v)) * (X(w) - X(v)) + (Y(u) - Y(v)) * (Y(w) - Y(v)) <= 0) return v;
            }
            else if (_turn[v] > 0 && convex < 0) convex = v;
        }
        return convex >= 0 ? convex : from;
    }

    private int Cut(int v, IndexList triangles, bool flip, ref int reflex)
    {
        int u = _prev[v], w = _next[v];
        Emit(u, v, w, triangles, flip);
        if (_turn[v] <= 0) reflex--;
        Link(u, w);
        Retune(u, ref reflex);
        Retune(w, ref reflex);
        return u;
    }

    private void Retune(int n, ref int reflex)
    {
        if (_turn[n] <= 0) reflex--;
        _turn[n] = (sbyte)Turn(n);
        if (_turn[n] <= 0) reflex++;
    }

    private void Emit(int a, int b, int c, IndexList triangles, bool flip)
    {
        triangles.Add(_nodePoint[a]);
        triangles.Add(_nodePoint[flip ? c : b]);
        triangles.Add(_nodePoint[flip ? b : c]);
    }
}
