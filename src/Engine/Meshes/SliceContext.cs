using System.Numerics;

namespace TowerBlade.Engine.Meshes;

/// <summary>
/// One thread's slicer: the cut itself, on buffers kept from cut to cut. See <see cref="Slicer"/>.
/// </summary>
internal sealed class SliceContext
{
    // Per source vertex: signed distance, side (+1 above, −1 below, 0 on the plane), its index in
    // each part (−1 until used) and its position id (−1 until asked).
    private float[] _distance = new float[256];
    private sbyte[] _side = new sbyte[256];
    private int[] _upperIndex = new int[256];
    private int[] _lowerIndex = new int[256];
    private int[] _positionId = new int[256];

    // The parts are gathered as indices first; attributes are written once, straight into the
    // output arrays, when the sizes are known.
    private readonly PartBuffer _upper = new();
    private readonly PartBuffer _lower = new();

    // New vertices on crossed edges: the edge's ends, where along it, and their index in each part.
    private int[] _splitFrom = new int[64];
    private int[] _splitTo = new int[64];
    private float[] _splitAt = new float[64];
    private int[] _splitCut = new int[64];
    private int[] _splitUpper = new int[64];
    private int[] _splitLower = new int[64];
    private int _splitCount;

    // Points of the cut: positions on the plane, each with a stable id. Source vertices lying on the
    // plane and crossed edges are keyed by position ids, so two faces that share a corner or an edge
    // (each with vertices of its own) find the same point. Positions closer than the weld distance
    // get one id, so corners that two faces compute a rounding apart still meet.
    private readonly TripleTable _positions = new(256);
    private readonly TripleTable _weldCells = new(256);
    private Vector3[] _weldPosition = new Vector3[64];
    private int[] _weldNext = new int[64];
    private int _weldCount;
    private float _weld;
    private bool _welding;
    private float _weldCellScale;
    private Vector3 _weldOrigin;
    private readonly TripleTable _cutPoints = new(256);
    private Vector3[] _cutPosition = new Vector3[64];
    private int _cutCount;

    // The upper part's edges on the plane, as net counts per unordered pair: what is left uncancelled
    // is the rim the caps must close. The pairs are kept in the order they were first met (the table
    // only finds them), so the caps never depend on how big the table has grown.
    private readonly TripleTable _rim = new(256);
    private int[] _rimLo = new int[64];
    private int[] _rimHi = new int[64];
    private int[] _rimNet = new int[64];
    private int[] _rimShell = new int[64];
    private int[] _edgeShell = new int[64];
    private int[] _pointShell = new int[64];
    private int[]? _shells;
    private int _rimCount;
    private int[] _edgeFrom = new int[64];
    private int[] _edgeTo = new int[64];
    private int[] _edgeNext = new int[64];
    private bool[] _edgeUsed = new bool[64];
    private int[] _firstEdge = new int[64];

    private readonly PolygonTriangulator _triangulator = new();
    private readonly IndexList _capTriangles = new(64);
    private int[] _pointCut = new int[64];
    private Vector2[] _capUv = new Vector2[64];
    private double[] _cutU = new double[64];
    private double[] _cutV = new double[64];
    private int _rimGaps;
    private int[] _chainBalance = new int[64];

    private const int VertexKey = 0;
    private const int EdgeKey = 1;

    // A pooled cut's hull: handed out again by the next pooled cut on this thread.
    private readonly SlicedHull _pooledHull = new();

    /// <summary>The pose an object without a mesh of its own is baked into before a pooled cut, refilled each time.</summary>
    internal readonly Mesh BakedPose = new("baked pose");
    internal readonly List<Material> BakedMaterials = new();

    public SlicedHull? Cut(Mesh mesh, Vector3 planePoint, Vector3 planeNormal, Material? crossSection, Material[]? sourceMaterials, MeshPool? pool = null, List<Material>? sourceMaterialList = null)
    {
        float length = planeNormal.Length();
        if (!(length > 0f) || !float.IsFinite(length) || !float.IsFinite(planePoint.X + planePoint.Y + planePoint.Z)) return null;
        var n = planeNormal / length;
        int vertexCount = mesh.VertexCount;
        if (vertexCount == 0 || mesh.SubMeshCount == 0) return null;

        // Work about the mesh's centre: positions far from the origin keep their digits, and the
        // tolerance follows both the mesh's size and how coarse floats are out where it is.
        var bounds = mesh.Bounds;
        var centre = bounds.Center;
        var extents = bounds.Extents;
        float size = 2f * MathF.Max(extents.X, MathF.Max(extents.Y, extents.Z));
        var far = Vector3.Abs(centre) + extents;
        float magnitude = MathF.Max(far.X, MathF.Max(far.Y, far.Z));
        if (!(size > 0f) || !float.IsFinite(magnitude)) return null;
        float eps = MathF.Max(size * 1e-5f, magnitude * 2.5e-7f);
        float offset = Vector3.Dot(planePoint - centre, n);
        float reach = MathF.Abs(n.X) * extents.X + MathF.Abs(n.Y) * extents.Y + MathF.Abs(n.Z) * extents.Z;
        if (offset - reach > eps || offset + reach < -eps) return null;

        Prepare(vertexCount);
        var positions = mesh.Positions;
        var distance = _distance.AsSpan(0, vertexCount);
        var side = _side.AsSpan(0, vertexCount);
        bool above = false, below = false;
        for (int v = 0; v < positions.Length && v < distance.Length && v < side.Length; v++)
        {
            float d = Vector3.Dot(positions[v] - centre, n) - offset;
            distance[v] = d;
            sbyte s = d > eps ? (sbyte)1 : d < -eps ? (sbyte)-1 : (sbyte)0;
            side[v] = s;
            above |= s > 0;
            below |= s < 0;
        }
        if (!above || !below) return null;

        var shells = mesh.ShellIds;
        _shells = shells is not null && shells.Length >= vertexCount ? shells : null;
        int bodies = mesh.SubMeshCount;
        int capPoints;
        // Corners are matched bit for bit first. Only if that leaves the rim open is the cut made
        // again with corners within the tolerance welded: meshes that are closed by position (all
        // the builders' are) never pay for the search.
        for (int attempt = 0; ; attempt++)
        {
            _welding = attempt > 0;
            if (_welding) Prepare(vertexCount, grow: false);
            _upper.Reset(bodies + 1);
            _lower.Reset(bodies + 1);
            _positions.Clear();
            _weldCells.Clear();
            _weldCount = 0;
            _weld = eps;
            _weldCellScale = 0.5f / eps;
            _weldOrigin = centre;
            _cutPoints.Clear();
            _rim.Clear();
            _rimCount = 0;
            _rimGaps = 0;
            _cutCount = 0;
            _splitCount = 0;

            for (int s = 0; s < bodies; s++)
            {
                var tris = mesh.Triangles(s);
                var up = _upper.SubMesh(s);
                var low = _lower.SubMesh(s);
                for (int t = 0; t < tris.Length; t += 3)
                {
                    int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                    int sa = _side[a], sb = _side[b], sc = _side[c];
                    int hi = Math.Max(sa, Math.Max(sb, sc));
                    int lo = Math.Min(sa, Math.Min(sb, sc));
                    if (lo >= 0 && hi > 0)
                    {
                        up.Add(Upper(a), Upper(b), Upper(c));
                        // An edge lying on the plane is part of the rim, unless a neighbour above cancels it.
                        if (sa == 0 && sb == 0) Rim(mesh, a, b);
                        else if (sb == 0 && sc == 0) Rim(mesh, b, c);
                        else if (sc == 0 && sa == 0) Rim(mesh, c, a);
                    }
                    else if (hi <= 0 && lo < 0)
                    {
                        low.Add(Lower(a), Lower(b), Lower(c));
                    }
                    else if (hi == 0)
                    {
                        // A face in the plane belongs to the part it faces away from: facing +n it is the
                        // lower part's top, facing −n the upper part's bottom.
                        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                        if (Vector3.Dot(face, n) > 0f)
                        {
                            low.Add(Lower(a), Lower(b), Lower(c));
                        }
                        else
                        {
                            up.Add(Upper(a), Upper(b), Upper(c));
                            Rim(mesh, a, b);
                            Rim(mesh, b, c);
                            Rim(mesh, c, a);
                        }
                    }
                    else
                    {
                        Split(mesh, a, b, c, up, low);
                    }
                }
            }
            if (_upper.TriangleCount == 0 || _lower.TriangleCount == 0) return null;

            capPoints = Cap(n, centre + n * offset, bodies, eps);
            if (_rimGaps == 0 || _welding) break;
        }
        var upper = pool?.Take(_upper.VertexCount + capPoints, _upper.SubMeshCount, _upper.LongestSubMesh) ?? new Mesh(mesh.Name + " (upper)");
        var lower = pool?.Take(_lower.VertexCount + capPoints, _lower.SubMeshCount, _lower.LongestSubMesh) ?? new Mesh(mesh.Name + " (lower)");
        Build(mesh, capPoints, n, upper, lower);
        if (_rimGaps > 0)
        {
            Runtime.CurrentOrNull?.Log.Warning(
                $"Slicer: the cut of '{mesh.Name}' left {_rimGaps} open chain(s) on its rim (the mesh is not closed there); their caps are closed straight across.");
        }
        if (pool is null) return new SlicedHull(upper, lower, crossSection, sourceMaterials, _rimGaps);
        _pooledHull.Refill(upper, lower, crossSection, sourceMaterials, sourceMaterialList, _rimGaps);
        return _pooledHull;
    }

    private void Prepare(int vertexCount, bool grow = true)
    {
        if (grow && _distance.Length < vertexCount)
        {
            int size = Math.Max(vertexCount, _distance.Length * 2);
            _distance = new float[size];
            _side = new sbyte[size];
            _upperIndex = new int[size];
            _lowerIndex = new int[size];
            _positionId = new int[size];
        }
        _upperIndex.AsSpan(0, vertexCount).Fill(-1);
        _lowerIndex.AsSpan(0, vertexCount).Fill(-1);
        _positionId.AsSpan(0, vertexCount).Fill(-1);
    }

    private int Upper(int v)
    {
        ref int i = ref _upperIndex[v];
        if (i < 0) i = _upper.VertexCount++;
        return i;
    }

    private int Lower(int v)
    {
        ref int i = ref _lowerIndex[v];
        if (i < 0) i = _lower.VertexCount++;
        return i;
    }

    /// <summary>
    /// One id per position: bit for bit first (−0 is 0), then within the weld distance of a position
    /// met before (the first one met stands for all that weld to it).
    /// </summary>
    private int PositionId(Mesh mesh, int v)
    {
        ref int id = ref _positionId[v];
        if (id >= 0) return id;
        var p = mesh.Positions[v];
        int slot = _positions.Slot(Bits(p.X), Bits(p.Y), Bits(p.Z), out bool added);
        if (added) _positions.Value(slot) = Weld(p);
        id = _positions.Value(slot);
        return id;

        static int Bits(float f) => BitConverter.SingleToInt32Bits(f + 0f);
    }

    private int Weld(Vector3 p)
    {
        if (!_welding) return _weldCount++;
        // Cells twice the weld distance wide: a point within the distance of p lies in p's cell or
        // in the neighbour on p's nearer side, along each axis.
        var q = (p - _weldOrigin) * _weldCellScale;
        var cell = new Vector3(MathF.Floor(q.X), MathF.Floor(q.Y), MathF.Floor(q.Z));
        int cx = (int)cell.X, cy = (int)cell.Y, cz = (int)cell.Z;
        int nx = q.X - cell.X < 0.5f ? cx - 1 : cx + 1;
        int ny = q.Y - cell.Y < 0.5f ? cy - 1 : cy + 1;
        int nz = q.Z - cell.Z < 0.5f ? cz - 1 : cz + 1;
        float reach = _weld * _weld;
        for (int k = 0; k < 8; k++)
        {
            if (!_weldCells.TryFind((k & 1) == 0 ? cx : nx, (k & 2) == 0 ? cy : ny, (k & 4) == 0 ? cz : nz, out int head)) continue;
            for (int w = head; w >= 0; w = _weldNext[w])
                if (Vector3.DistanceSquared(_weldPosition[w], p) <= reach) return w;
        }
        if (_weldCount == _weldPosition.Length)
        {
            Array.Resize(ref _weldPosition, _weldCount * 2);
            Array.Resize(ref _weldNext, _weldCount * 2);
        }
        int id = _weldCount++;
        _weldPosition[id] = p;
        int slot = _weldCells.Slot(cx, cy, cz, out bool added);
        _weldNext[id] = added ? -1 : _weldCells.Value(slot);
        _weldCells.Value(slot) = id;
        return id;
    }

    /// <summary>The cut point of a source vertex lying on the plane.</summary>
    private int CutAtVertex(Mesh mesh, int v)
    {
        int p = PositionId(mesh, v);
        int slot = _cutPoints.Slot(p, p, VertexKey, out bool added);
        if (added) _cutPoints.Value(slot) = NewCutPoint(mesh.Positions[v]);
        return _cutPoints.Value(slot);
    }

    /// <summary>The cut point where the plane crosses edge i–j (the two ends on opposite sides).</summary>
    private int CutOnEdge(Mesh mesh, int i, int j)
    {
        int pi = PositionId(mesh, i), pj = PositionId(mesh, j);
        int slot = _cutPoints.Slot(Math.Min(pi, pj), Math.Max(pi, pj), EdgeKey, out bool added);
        if (added)
        {
            // Computed once, from the same end whichever face asks first, and then shared.
            int from = pi < pj ? i : j, to = pi < pj ? j : i;
            float t = _distance[from] / (_distance[from] - _distance[to]);
            var a = mesh.Positions[from];
            _cutPoints.Value(slot) = NewCutPoint(a + (mesh.Positions[to] - a) * t);
        }
        return _cutPoints.Value(slot);
    }

    private int NewCutPoint(Vector3 position)
    {
        if (_cutCount == _cutPosition.Length) Array.Resize(ref _cutPosition, _cutCount * 2);
        _cutPosition[_cutCount] = position;
        return _cutCount++;
    }

    private int Shell(int v) => _shells is null ? 0 : _shells[v];

    private void Rim(Mesh mesh, int a, int b) => RimEdge(CutAtVertex(mesh, a), CutAtVertex(mesh, b), Shell(a));

    /// <summary>One of the upper part's edges on the plane; each shell keeps its own count.</summary>
    private void RimEdge(int from, int to, int shell)
    {
        if (from == to) return;
        int lo = Math.Min(from, to), hi = Math.Max(from, to);
        int slot = _rim.Slot(lo, hi, shell, out bool added);
        if (added)
        {
            if (_rimCount == _rimLo.Length)
            {
                Array.Resize(ref _rimLo, _rimCount * 2);
                Array.Resize(ref _rimHi, _rimCount * 2);
                Array.Resize(ref _rimNet, _rimCount * 2);
                Array.Resize(ref _rimShell, _rimCount * 2);
            }
            _rimShell[_rimCount] = shell;
            _rimLo[_rimCount] = lo;
            _rimHi[_rimCount] = hi;
            _rimNet[_rimCount] = 0;
            _rim.Value(slot) = _rimCount++;
        }
        _rimNet[_rim.Value(slot)] += from < to ? 1 : -1;
    }

    /// <summary>Splits a triangle with corners on both sides (clipping it against each half-space).</summary>
    private void Split(Mesh mesh, int a, int b, int c, IndexList up, IndexList low)
    {
        Span<int> corner = [a, b, c];
        Span<int> upIndex = stackalloc int[4];
        Span<int> upCut = stackalloc int[4];
        Span<int> lowIndex = stackalloc int[4];
        int nu = 0, nl = 0;
        for (int e = 0; e < 3; e++)
        {
            int i = corner[e], j = corner[e == 2 ? 0 : e + 1];
            int si = _side[i], sj = _side[j];
            if (si >= 0)
            {
                upCut[nu] = si == 0 ? CutAtVertex(mesh, i) : -1;
                upIndex[nu++] = Upper(i);
            }
            if (si <= 0) lowIndex[nl++] = Lower(i);
            if (si * sj < 0)
            {
                int cut = CutOnEdge(mesh, i, j);
                int k = NewSplit();
                _splitFrom[k] = i;
                _splitTo[k] = j;
                _splitAt[k] = _distance[i] / (_distance[i] - _distance[j]);
                _splitCut[k] = cut;
                upCut[nu] = cut;
                upIndex[nu++] = _splitUpper[k] = _upper.VertexCount++;
                lowIndex[nl++] = _splitLower[k] = _lower.VertexCount++;
            }
        }
        Fan(up, upIndex[..nu]);
        Fan(low, lowIndex[..nl]);
        // The upper piece has exactly one edge between two points on the plane.
        for (int k = 0; k < nu; k++)
        {
            int next = k + 1 == nu ? 0 : k + 1;
            if (upCut[k] >= 0 && upCut[next] >= 0)
            {
                RimEdge(upCut[k], upCut[next], Shell(a));
                break;
            }
        }
    }

    private int NewSplit()
    {
        if (_splitCount == _splitFrom.Length)
        {
            int n = _splitCount * 2;
            Array.Resize(ref _splitFrom, n);
            Array.Resize(ref _splitTo, n);
            Array.Resize(ref _splitAt, n);
            Array.Resize(ref _splitCut, n);
            Array.Resize(ref _splitUpper, n);
            Array.Resize(ref _splitLower, n);
        }
        return _splitCount++;
    }

    private static void Fan(IndexList into, ReadOnlySpan<int> polygon)
    {
        for (int k = 1; k + 1 < polygon.Length; k++)
        {
            into.Add(polygon[0], polygon[k], polygon[k + 1]);
        }
    }

    /// <summary>
    /// Joins the rim into loops, triangulates them and adds the caps' triangles as each part's last
    /// sub-mesh; returns the number of cap points, whose vertices follow all others in both parts.
    /// </summary>
    private int Cap(Vector3 n, Vector3 origin, int capSubMesh, float eps)
    {
        // The rim's directed edges, as the upper part's faces run along them, in the order met.
        int edges = 0;
        for (int r = 0; r < _rimCount; r++)
        {
            int net = _rimNet[r];
            int lo = _rimLo[r], hi = _rimHi[r];
            for (int k = 0; k < Math.Abs(net); k++)
            {
                EnsureEdges(edges + 1);
                _edgeFrom[edges] = net > 0 ? lo : hi;
                _edgeTo[edges] = net > 0 ? hi : lo;
                _edgeShell[edges] = _rimShell[r];
                edges++;
            }
        }
        if (_firstEdge.Length < _cutCount) _firstEdge = new int[Math.Max(_cutCount, _firstEdge.Length * 2)];
        _firstEdge.AsSpan(0, _cutCount).Fill(-1);
        for (int e = edges - 1; e >= 0; e--)
        {
            _edgeUsed[e] = false;
            _edgeNext[e] = _firstEdge[_edgeFrom[e]];
            _firstEdge[_edgeFrom[e]] = e;
        }

        // A basis of the plane with u × v = n: the upper part's rim then runs counter-clockwise
        // round each outline and clockwise round each hole, as the triangulator expects.
        var helper = MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        var u = Vector3.Normalize(Vector3.Cross(helper, n));
        var v = Vector3.Cross(n, u);
        if (_cutU.Length < _cutCount)
        {
            _cutU = new double[Math.Max(_cutCount, _cutU.Length * 2)];
            _cutV = new double[_cutU.Length];
        }
        for (int k = 0; k < _cutCount; k++)
        {
            var d = _cutPosition[k] - origin;
            _cutU[k] = Vector3.Dot(d, u);
            _cutV[k] = Vector3.Dot(d, v);
        }

        // Each shell's rim is walked on its own. The section lies left of every rim edge; where
        // several of a shell's loops meet at one point (a plane through the corner of a concave
        // section, or along an edge) each walk takes the sharpest left turn, so it keeps to one
        // region and no loop crosses another.
        _triangulator.Clear();
        int points = 0, loopShell = 0;
        bool open = false;
        for (int e0 = 0; e0 < edges; e0++)
            if (!_edgeUsed[e0]) open |= Walk(e0, ref points);
        if (open)
        {
            // An open chain (the mesh was not closed there) walked from its middle comes out in
            // pieces: walk again from the chains' first edges, so each is one loop closed straight
            // back across its ends, and count the chains.
            if (_chainBalance.Length < _cutCount) _chainBalance = new int[Math.Max(_cutCount, _chainBalance.Length * 2)];
            _chainBalance.AsSpan(0, _cutCount).Clear();
            for (int e = 0; e < edges; e++)
            {
                _chainBalance[_edgeFrom[e]]++;
                _chainBalance[_edgeTo[e]]--;
                _edgeUsed[e] = false;
            }
            _triangulator.Clear();
            points = 0;
            for (int e0 = 0; e0 < edges; e0++)
                if (!_edgeUsed[e0] && _chainBalance[_edgeFrom[e0]] > 0) Walk(e0, ref points);
            for (int e0 = 0; e0 < edges; e0++)
                if (!_edgeUsed[e0]) Walk(e0, ref points);
            for (int k = 0; k < _cutCount; k++) _rimGaps += Math.Max(0, _chainBalance[k]);
        }

        _capTriangles.Clear();
        // Points in a row on the cap come from straight edges of the mesh, off the line by rounding
        // only: a tenth of the on-plane tolerance tells them from real corners.
        _triangulator.Triangulate(_capTriangles, 0.1 * eps);

        // Planar UVs: the cross-section's bounding square mapped to 0..1.
        if (_capUv.Length < points) _capUv = new Vector2[Math.Max(points, _capUv.Length * 2)];
        float minU = float.MaxValue, minV = float.MaxValue, maxU = float.MinValue, maxV = float.MinValue;
        for (int k = 0; k < points; k++)
        {
            var d = _cutPosition[_pointCut[k]] - origin;
            var uv = new Vector2(Vector3.Dot(d, u), Vector3.Dot(d, v));
            _capUv[k] = uv;
            minU = MathF.Min(minU, uv.X);
            maxU = MathF.Max(maxU, uv.X);
            minV = MathF.Min(minV, uv.Y);
            maxV = MathF.Max(maxV, uv.Y);
        }
        float span = MathF.Max(maxU - minU, maxV - minV);
        float scale = span > 0f ? 1f / span : 0f;
        var corner = new Vector2(minU, minV);
        for (int k = 0; k < points; k++) _capUv[k] = (_capUv[k] - corner) * scale;

        // Counter-clockwise in (u, v) faces +n: right for the lower part, turned over for the upper.
        int upperBase = _upper.VertexCount, lowerBase = _lower.VertexCount;
        var upCap = _upper.SubMesh(capSubMesh);
        var lowCap = _lower.SubMesh(capSubMesh);
        for (int t = 0; t < _capTriangles.Count; t += 3)
        {
            int a = _capTriangles[t], b = _capTriangles[t + 1], c = _capTriangles[t + 2];
            lowCap.Add(lowerBase + a, lowerBase + b, lowerBase + c);
            upCap.Add(upperBase + a, upperBase + c, upperBase + b);
        }
        return points;

        // One loop from edge e0 on, closed when it comes back (true) or cut short where the rim
        // stops (false).
        bool Walk(int e0, ref int count)
        {
            bool stopped = false;
            _edgeUsed[e0] = true;
            loopShell = _edgeShell[e0];
            int from = _edgeFrom[e0], at = _edgeTo[e0];
            AddPoint(from, ref count);
            while (true)
            {
                int e = NextEdge(from, at, e0);
                if (e == e0) break;
                AddPoint(at, ref count);
                if (e < 0)
                {
                    stopped = true;
                    break;
                }
                _edgeUsed[e] = true;
                from = at;
                at = _edgeTo[e];
            }
            _triangulator.EndLoop(loopShell);
            count = _triangulator.PointCount;
            return stopped;
        }

        void AddPoint(int cut, ref int count)
        {
            if (count == _pointCut.Length)
            {
                Array.Resize(ref _pointCut, count * 2);
                Array.Resize(ref _pointShell, count * 2);
            }
            _pointShell[count] = loopShell;
            _pointCut[count++] = cut;
            _triangulator.AddPoint(_cutU[cut], _cutV[cut]);
        }
    }

    /// <summary>
    /// The unused rim edge out of <paramref name="at"/> to follow after arriving from
    /// <paramref name="from"/> (the loop's first edge counts as unused): the first one clockwise from
    /// the way back. −1 when there is none.
    /// </summary>
    private int NextEdge(int from, int at, int first)
    {
        int best = -1, candidates = 0, shell = _edgeShell[first];
        for (int e = _firstEdge[at]; e >= 0; e = _edgeNext[e])
        {
            if ((_edgeUsed[e] && e != first) || _edgeShell[e] != shell) continue;
            candidates++;
            best = e;
        }
        if (candidates <= 1) return best;

        double bx = _cutU[from] - _cutU[at], by = _cutV[from] - _cutV[at];
        double bestAngle = double.MaxValue;
        best = -1;
        for (int e = _firstEdge[at]; e >= 0; e = _edgeNext[e])
        {
            if ((_edgeUsed[e] && e != first) || _edgeShell[e] != shell) continue;
            double cx = _cutU[_edgeTo[e]] - _cutU[at], cy = _cutV[_edgeTo[e]] - _cutV[at];
            double clockwise = -Math.Atan2(bx * cy - by * cx, bx * cx + by * cy);
            if (clockwise <= 0) clockwise += 2 * Math.PI;
            if (clockwise < bestAngle)
            {
                bestAngle = clockwise;
                best = e;
            }
        }
        return best;
    }

    private void EnsureEdges(int count)
    {
        if (count <= _edgeFrom.Length) return;
        int n = Math.Max(count, _edgeFrom.Length * 2);
        Array.Resize(ref _edgeFrom, n);
        Array.Resize(ref _edgeTo, n);
        Array.Resize(ref _edgeNext, n);
        Array.Resize(ref _edgeUsed, n);
        Array.Resize(ref _edgeShell, n);
    }

    /// <summary>Writes both parts' meshes: their shares of the source vertices, the split vertices, the caps.</summary>
    private void Build(Mesh source, int capPoints, Vector3 n, Mesh upper, Mesh lower)
    {
        var up = new Attributes(upper, _upper.VertexCount + capPoints, _upper.SubMeshCount);
        var low = new Attributes(lower, _lower.VertexCount + capPoints, _lower.SubMeshCount);

        // One pass over the source, each vertex read once and written where it is used.
        var upIndex = _upperIndex.AsSpan(0, source.VertexCount);
        var lowIndex = _lowerIndex.AsSpan(0, source.VertexCount);
        var sp = source.Positions;
        var sn = source.Normals;
        var su = source.Uvs;
        var sc = source.Colors;
        for (int v = 0; v < upIndex.Length && v < lowIndex.Length; v++)
        {
            int u = upIndex[v], l = lowIndex[v];
            if (u >= 0) up.Set(u, sp[v], sn[v], su[v], sc[v]);
            if (l >= 0) low.Set(l, sp[v], sn[v], su[v], sc[v]);
        }

        for (int k = 0; k < _splitCount; k++)
        {
            int i = _splitFrom[k], j = _splitTo[k];
            float t = _splitAt[k];
            var normal = Vector3.Lerp(sn[i], sn[j], t);
            float length = normal.Length();
            if (length > 1e-30f) normal /= length;
            var p = _cutPosition[_splitCut[k]];
            var uv = Vector2.Lerp(su[i], su[j], t);
            var colour = Color.Lerp(sc[i], sc[j], t);
            up.Set(_splitUpper[k], p, normal, uv, colour);
            low.Set(_splitLower[k], p, normal, uv, colour);
        }

        for (int k = 0; k < capPoints; k++)
        {
            var p = _cutPosition[_pointCut[k]];
            up.Set(_upper.VertexCount + k, p, -n, _capUv[k], Color.White);
            low.Set(_lower.VertexCount + k, p, n, _capUv[k], Color.White);
        }

        up.WriteSubMeshes(_upper);
        low.WriteSubMeshes(_lower);
        var upShells = upper.RefillShells(_shells is not null);
        var lowShells = lower.RefillShells(_shells is not null);
        if (_shells is { } shells && upShells is not null && lowShells is not null)
        {
            // The parts keep their shells, so they are capped the same way when cut again.
            for (int v = 0; v < upIndex.Length && v < lowIndex.Length; v++)
            {
                if (upIndex[v] >= 0) upShells[upIndex[v]] = shells[v];
                if (lowIndex[v] >= 0) lowShells[lowIndex[v]] = shells[v];
            }
            for (int k = 0; k < _splitCount; k++)
            {
                upShells[_splitUpper[k]] = shells[_splitFrom[k]];
                lowShells[_splitLower[k]] = shells[_splitFrom[k]];
            }
            for (int k = 0; k < capPoints; k++)
            {
                upShells[_upper.VertexCount + k] = _pointShell[k];
                lowShells[_lower.VertexCount + k] = _pointShell[k];
            }
        }
        upper.EndRefill();
        lower.EndRefill();
    }

    /// <summary>A part's output: its mesh's arrays, refilled in place (grown when too small).</summary>
    private readonly struct Attributes
    {
        private readonly Mesh _mesh;
        private readonly Vector3[] _positions;
        private readonly Vector3[] _normals;
        private readonly Vector2[] _uvs;
        private readonly Color[] _colors;

        public Attributes(Mesh mesh, int count, int subMeshes)
        {
            _mesh = mesh;
            mesh.BeginRefill(count, subMeshes);
            mesh.RefillArrays(out _positions, out _normals, out _uvs, out _colors);
        }

        public void Set(int i, Vector3 position, Vector3 normal, Vector2 uv, Color color)
        {
            _positions[i] = position;
            _normals[i] = normal;
            _uvs[i] = uv;
            _colors[i] = color;
        }

        public void WriteSubMeshes(PartBuffer part)
        {
            for (int s = 0; s < part.SubMeshCount; s++)
            {
                var from = part.SubMesh(s);
                var into = _mesh.RefillSubMesh(s, from.Count);
                from.AsSpan().CopyTo(into);
            }
        }
    }

    /// <summary>One part's vertex count and triangle lists while it is gathered.</summary>
    private sealed class PartBuffer
    {
        private readonly List<IndexList> _subMeshes = new();
        private int _subMeshCount;

        public int VertexCount;

        public int TriangleCount
        {
            get
            {
                int n = 0;
                for (int s = 0; s < _subMeshCount; s++) n += _subMeshes[s].Count / 3;
                return n;
            }
        }

        public void Reset(int subMeshes)
        {
            VertexCount = 0;
            _subMeshCount = subMeshes;
            while (_subMeshes.Count < subMeshes) _subMeshes.Add(new IndexList(256));
            for (int s = 0; s < subMeshes; s++) _subMeshes[s].Clear();
        }

        public int SubMeshCount => _subMeshCount;

        public IndexList SubMesh(int s) => _subMeshes[s];

        /// <summary>The index count of the part's biggest sub-mesh gathered so far.</summary>
        public int LongestSubMesh
        {
            get
            {
                int longest = 0;
                for (int s = 0; s < _subMeshCount; s++) longest = Math.Max(longest, _subMeshes[s].Count);
                return longest;
            }
        }
    }
}
