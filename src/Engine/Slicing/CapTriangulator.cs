/*
 * Turns a bag of directed edges lying in one plane into triangles that fill the area they enclose.
 * Build welds the edge ends into nodes, projects those once into xs and ys, and from then on the
 * helpers work on node indices into these two arrays. TraceLoops yields closed loops; the sign of
 * Area tells outlines from holes, Bridge merges each hole into the smallest outline around it, and
 * EarClip cuts the resulting single ring. Bridging must finish before clipping, since EarClip
 * knows nothing of holes. Awkward input takes a fallback instead of throwing: the nearest corner
 * for a bridge, looser ear tests, a plain fan for flat loops. No state outlives a call.
 */
namespace CardRelay.Engine;

/// <summary>
/// Fills the cut outline of a sliced mesh: chains the directed cut edges into loops, sorts them into outlines
/// and holes, joins each hole to its outline by a bridge and ear-clips the result. Works in the plane's own 2D
/// frame (u, v) in double precision; triangles come out counter-clockwise in that frame, so they face u × v.
/// </summary>
internal static class CapTriangulator
{
    /// <param name="positions">Points the segments refer to.</param>
    /// <param name="segments">Directed edges that already run the way the cap must wind (outlines counter-clockwise).</param>
    /// <param name="nodes">Receives the welded cap points.</param>
    /// <param name="triangles">Receives indices into <paramref name="nodes"/>.</param>
    public static void Build(IReadOnlyList<Vector3> positions, List<(int From, int To)> segments, Vector3 u, Vector3 v,
        float weldTolerance, List<Vector3> nodes, List<int> triangles)
    {
        var welder = new PositionWelder(weldTolerance);
        var nodeOf = new Dictionary<int, int>();
        // Caches the node of each position index, so the welder searches once per index; different
        // indices at the same place still end up on one node.
        int Node(int p)
        {
            if (!nodeOf.TryGetValue(p, out int n)) nodeOf[p] = n = welder.Add(positions[p]);
            return n;
        }

        // An edge and its reverse cancel: that happens where two faces of the mesh lie in the plane back to back.
        var counts = new Dictionary<long, int>(segments.Count);
        foreach (var (from, to) in segments)
        {
            int a = Node(from), b = Node(to);
            // Both ends welded into one node: the edge has no length or direction left, and
            // dropping it keeps the chain connected.
            if (a == b) continue;
            // With 3→5 counted once, a later 5→3 lowers that count to 0 instead of adding itself,
            // so a pair of nodes never has a positive count both ways. The zero entry stays in the
            // dictionary and produces no edge in TraceLoops.
            if (counts.TryGetValue(Key(b, a), out int back) && back > 0) counts[Key(b, a)] = back - 1;
            else counts[Key(a, b)] = counts.TryGetValue(Key(a, b), out int c) ? c + 1 : 1;
        }
        // Welder ids start at 0 and are used directly as indices into this list, so the caller
        // must pass nodes in empty.
        nodes.AddRange(welder.Points);
        var xs = new double[nodes.Count];
        var ys = new double[nodes.Count];
        for (int i = 0; i < nodes.Count; i++) { xs[i] = Vector3.Dot(nodes[i], u); ys[i] = Vector3.Dot(nodes[i], v); }

        var loops = TraceLoops(counts, xs, ys);
        var outlines = new List<(List<int> Loop, double Area)>();
        var holes = new List<List<int>>();
        foreach (var loop in loops)
        {
            double area = Area(loop, xs, ys);
            double extent = Extent(loop, xs, ys);
            // The limit scales with the loop's size (extent 10 gives 1e-10), so the test acts
            // alike on tiny and huge meshes. A sliver has no reliable winding to sort by, but is
            // still filled so that its edges don't stay open.
            if (Math.Abs(area) <= extent * extent * 1e-12) { Fan(loop, triangles); continue; }
            if (area > 0) outlines.Add((loop, area));
            else holes.Add(loop);
        }

        // Runs parallel to outlines: whatever appends to one must append to the other, as the
        // branch for unenclosed holes does.
        var holesOf = outlines.Select(_ => new List<List<int>>()).ToList();
        foreach (var hole in holes)
        {
            int best = -1;
            for (int i = 0; i < outlines.Count; i++)
                if ((best < 0 || outlines[i].Area < outlines[best].Area) && Inside(outlines[i].Loop, hole, xs, ys)) best = i;
            if (best >= 0) holesOf[best].Add(hole);
            else
            {
                // a hole with no outline around it means the surface was inside out here; fill it anyway
                hole.Reverse();
                outlines.Add((hole, -Area(hole, xs, ys)));
                holesOf.Add(new List<List<int>>());
            }
        }
        for (int i = 0; i < outlines.Count; i++)
        {
            var polygon = new List<int>(outlines[i].Loop);
            // Starting with the hole that reaches furthest right means no other hole lies to the
            // right of its bridge corner. Later holes can also attach to corners of holes already
            // spliced in.
            foreach (var hole in holesOf[i].OrderByDescending(h => h.Max(n => xs[n])))
                Bridge(polygon, hole, holesOf[i], xs, ys);
            EarClip(polygon, xs, ys, triangles);
        }
    }

    /// <summary>
    /// Packs a directed edge, so Key(1, 2) and Key(2, 1) differ. The uint cast stops b from
    /// sign-extending over a; TraceLoops unpacks with the matching shift and cast.
    /// </summary>
    static long Key(int a, int b) => ((long)a << 32) | (uint)b;

    /// <summary>
    /// Walks unused edges from node to node until the start comes round again. Each edge is
    /// consumed once, even by a chain that turns out open, so the walk ends and a failed chain is
    /// not tried again from its own edges.
    /// </summary>
    static List<List<int>> TraceLoops(Dictionary<long, int> counts, double[] xs, double[] ys)
    {
        var edges = new List<(int From, int To)>(counts.Count);
        foreach (var (key, n) in counts)
            for (int k = 0; k < n; k++) edges.Add(((int)(key >> 32), (int)key));
        var outgoing = new Dictionary<int, List<int>>();
        for (int e = 0; e < edges.Count; e++)
        {
            if (!outgoing.TryGetValue(edges[e].From, out var list)) outgoing[edges[e].From] = list = new List<int>();
            list.Add(e);
        }
        var used = new bool[edges.Count];
        var loops = new List<List<int>>();
        for (int e0 = 0; e0 < edges.Count; e0++)
        {
            if (used[e0]) continue;
            used[e0] = true;
            int start = edges[e0].From, cur = edges[e0].To;
            var loop = new List<int> { start };
            double dx = xs[cur] - xs[start], dy = ys[cur] - ys[start];
            bool closed = true;
            while (cur != start)
            {
                loop.Add(cur);
                // where loops touch at a point, take the sharpest left turn so each region keeps its own outline
                int pick = -1; double bestTurn = double.NegativeInfinity;
                if (!outgoing.TryGetValue(cur, out var candidates)) { closed = false; break; }
                foreach (int f in candidates)
                {
                    if (used[f]) continue;
                    if (pick < 0 && candidates.Count == 1) { pick = f; break; }
                    int to = edges[f].To;
                    double ex = xs[to] - xs[cur], ey = ys[to] - ys[cur];
                    // Signed angle from the incoming to the outgoing direction, left positive:
                    // heading (1, 0), an exit along (0, 1) gives π/2 and one along (0, -1) gives
                    // -π/2, so the first is taken.
                    double turn = Math.Atan2(dx * ey - dy * ex, dx * ex + dy * ey);
                    if (turn > bestTurn) { bestTurn = turn; pick = f; }
                }
                if (pick < 0) { closed = false; break; }
                used[pick] = true;
                int next = edges[pick].To;
                dx = xs[next] - xs[cur]; dy = ys[next] - ys[cur];
                cur = next;
            }
            // an open chain comes from a mesh with holes in its surface: there is no outline to fill
            if (closed && loop.Count >= 3) loops.Add(loop);
        }
        return loops;
    }

    /// <summary>Splices a hole (clockwise) into the outline through a bridge that crosses no edge.</summary>
    static void Bridge(List<int> polygon, List<int> hole, List<List<int>> allHoles, double[] xs, double[] ys)
    {
        int hm = 0;
        // The hole's rightmost corner is its end of the bridge; on a tie the first one stays.
        for (int i = 1; i < hole.Count; i++) if (xs[hole[i]] > xs[hole[hm]]) hm = i;
        int m = hole[hm];
        int bestAt = -1; double bestDist = double.PositiveInfinity; int fallback = 0; double fallbackDist = double.PositiveInfinity;
        for (int i = 0; i < polygon.Count; i++)
        {
            int p = polygon[i];
            double dist = Sq(xs[p] - xs[m]) + Sq(ys[p] - ys[m]);
            if (dist < fallbackDist) { fallbackDist = dist; fallback = i; }
            // The distance check comes first because Visible walks the polygon and all the holes.
            if (dist >= bestDist || !Visible(m, p, polygon, allHoles, xs, ys)) continue;
            bestDist = dist; bestAt = i;
        }
        // No corner is visible, so the nearest one serves; the hole is joined even if the bridge
        // then crosses something.
        if (bestAt < 0) bestAt = fallback;
        var splice = new List<int>(hole.Count + 2);
        // Goes once round the hole and repeats its first corner, then the outline corner, so the
        // bridge is walked both ways. Outline 0 1 2 3 with hole 4 5 6, joined from 5 to 2, becomes
        // 0 1 2 5 6 4 5 2 3.
        for (int k = 0; k <= hole.Count; k++) splice.Add(hole[(hm + k) % hole.Count]);
        splice.Add(polygon[bestAt]);
        polygon.InsertRange(bestAt + 1, splice);
    }

    /// <summary>
    /// A segment that crosses nothing can still run wholly outside the polygon, across a notch, or
    /// through a hole. As it meets no edge on its way, testing its midpoint settles the whole
    /// segment.
    /// </summary>
    static bool Visible(int m, int p, List<int> polygon, List<List<int>> holes, double[] xs, double[] ys)
    {
        if (Crosses(m, p, polygon, xs, ys)) return false;
        foreach (var h in holes) if (Crosses(m, p, h, xs, ys)) return false;
        double mx = (xs[m] + xs[p]) / 2, my = (ys[m] + ys[p]) / 2;
        if (!PointInPolygon(mx, my, polygon, xs, ys)) return false;
        foreach (var h in holes) if (PointInPolygon(mx, my, h, xs, ys)) return false;
        return true;
    }

    /// <summary>Whether segment m–p touches any edge of the loop that does not end at m or p.</summary>
    static bool Crosses(int m, int p, List<int> loop, double[] xs, double[] ys)
    {
        for (int i = 0; i < loop.Count; i++)
        {
            int a = loop[i], b = loop[(i + 1) % loop.Count];
            if (a == m || a == p || b == m || b == p) continue;
            if (SegmentsTouch(xs[m], ys[m], xs[p], ys[p], xs[a], ys[a], xs[b], ys[b])) return true;
        }
        return false;
    }

    /// <summary>
    /// Clips corners off a linked ring of polygon positions, not nodes, because bridging makes a
    /// node appear twice. Every clip emits one triangle and the last three corners another, so 9
    /// corners give 7 triangles.
    /// </summary>
    static void EarClip(List<int> polygon, double[] xs, double[] ys, List<int> triangles)
    {
        int n = polygon.Count;
        if (n < 3) return;
        double extent = Extent(polygon, xs, ys);
        double eps = extent * extent * 1e-12;
        var prev = new int[n]; var next = new int[n];
        for (int i = 0; i < n; i++) { prev[i] = (i + n - 1) % n; next[i] = (i + 1) % n; }
        int remaining = n, cur = 0, sinceClip = 0, mode = 0;
        while (remaining > 3)
        {
            int a = prev[cur], c = next[cur];
            if (IsEar(a, cur, c, mode, polygon, next, xs, ys, eps))
            {
                triangles.Add(polygon[a]); triangles.Add(polygon[cur]); triangles.Add(polygon[c]);
                next[a] = c; prev[c] = a;
                // Back to the strict test after each clip, since removing a corner can expose
                // proper ears again.
                remaining--; cur = c; sinceClip = 0; mode = 0;
                continue;
            }
            cur = c;
            // a full round without an ear: relax the test (flat corners, then anything) so we always finish
            if (++sinceClip > remaining) { mode++; sinceClip = 0; }
        }
        triangles.Add(polygon[prev[cur]]); triangles.Add(polygon[cur]); triangles.Add(polygon[next[cur]]);
    }

    /// <summary>
    /// a, b and c are positions in polygon. Mode 0 wants a clear left turn with no other corner in
    /// the triangle; mode 1 accepts flat or left turns without looking for corners inside; mode 2
    /// accepts anything, which guarantees that EarClip ends.
    /// </summary>
    static bool IsEar(int a, int b, int c, int mode, List<int> polygon, int[] next, double[] xs, double[] ys, double eps)
    {
        if (mode >= 2) return true;
        int na = polygon[a], nb = polygon[b], nc = polygon[c];
        double turn = Orient(xs[na], ys[na], xs[nb], ys[nb], xs[nc], ys[nc]);
        if (mode == 1) return turn >= -eps;
        if (turn <= eps) return false;
        double minX = Math.Min(xs[na], Math.Min(xs[nb], xs[nc])), maxX = Math.Max(xs[na], Math.Max(xs[nb], xs[nc]));
        double minY = Math.Min(ys[na], Math.Min(ys[nb], ys[nc])), maxY = Math.Max(ys[na], Math.Max(ys[nb], ys[nc]));
        for (int i = next[c]; i != a; i = next[i])
        {
            int p = polygon[i];
            // Compares nodes, not positions: the second copy of a bridged corner sits exactly on
            // the triangle's tip and would otherwise block the ear.
            if (p == na || p == nb || p == nc) continue;
            if (xs[p] < minX || xs[p] > maxX || ys[p] < minY || ys[p] > maxY) continue;
            // A corner on the triangle's border counts as inside too, so an ear is not cut along
            // an edge that another corner touches.
            if (Orient(xs[na], ys[na], xs[nb], ys[nb], xs[p], ys[p]) >= -eps &&
                Orient(xs[nb], ys[nb], xs[nc], ys[nc], xs[p], ys[p]) >= -eps &&
                Orient(xs[nc], ys[nc], xs[na], ys[na], xs[p], ys[p]) >= -eps) return false;
        }
        return true;
    }

    static void Fan(List<int> loop, List<int> triangles)
    {
        for (int i = 1; i + 1 < loop.Count; i++) { triangles.Add(loop[0]); triangles.Add(loop[i]); triangles.Add(loop[i + 1]); }
    }

    static bool Inside(List<int> outline, List<int> hole, double[] xs, double[] ys)
    {
        // test a point just inside the hole's edge: hole vertices may lie on the outline itself
        int votes = 0;
        // Corners shared with the outline say nothing and are skipped; the others vote until one
        // side leads by two. A tie, or a hole with only shared corners, counts as not inside.
        foreach (int h in hole)
        {
            if (outline.Contains(h)) continue;
            votes += PointInPolygon(xs[h], ys[h], outline, xs, ys) ? 1 : -1;
            if (Math.Abs(votes) >= 2) break;
        }
        return votes > 0;
    }

    static bool PointInPolygon(double x, double y, List<int> loop, double[] xs, double[] ys)
    {
        bool inside = false;
        for (int i = 0, j = loop.Count - 1; i < loop.Count; j = i++)
        {
            double xi = xs[loop[i]], yi = ys[loop[i]], xj = xs[loop[j]], yj = ys[loop[j]];
            // Counts edges crossed by a ray towards +x. The half-open comparison counts a corner
            // exactly at height y once and skips level edges, so the division never meets yj ==
            // yi.
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside;
    }

    static bool SegmentsTouch(double ax, double ay, double bx, double by, double cx, double cy, double dx, double dy)
    {
        double o1 = Orient(ax, ay, bx, by, cx, cy), o2 = Orient(ax, ay, bx, by, dx, dy);
        double o3 = Orient(cx, cy, dx, dy, ax, ay), o4 = Orient(cx, cy, dx, dy, bx, by);
        // A proper crossing needs each segment's ends strictly on opposite sides of the other; the
        // return below handles an end lying exactly on the other segment.
        if (((o1 > 0 && o2 < 0) || (o1 < 0 && o2 > 0)) && ((o3 > 0 && o4 < 0) || (o3 < 0 && o4 > 0))) return true;
        return (o1 == 0 && OnSegment(ax, ay, bx, by, cx, cy)) || (o2 == 0 && OnSegment(ax, ay, bx, by, dx, dy))
            || (o3 == 0 && OnSegment(cx, cy, dx, dy, ax, ay)) || (o4 == 0 && OnSegment(cx, cy, dx, dy, bx, by));
    }

    /// <summary>
    /// Only a bounding-box test, so it is valid just for points already known to be collinear with
    /// the segment (Orient == 0).
    /// </summary>
    static bool OnSegment(double ax, double ay, double bx, double by, double px, double py) =>
        px >= Math.Min(ax, bx) && px <= Math.Max(ax, bx) && py >= Math.Min(ay, by) && py <= Math.Max(ay, by);

    /// <summary>
    /// Twice the signed area of a, b, c, positive when c lies left of a→b: (0,0), (1,0), (0,1)
    /// gives 1.
    /// </summary>
    static double Orient(double ax, double ay, double bx, double by, double cx, double cy) =>
        (bx - ax) * (cy - ay) - (by - ay) * (cx - ax);

    /// <summary>
    /// Shoelace sum, positive for counter-clockwise loops; Build relies on that sign.
    /// </summary>
    static double Area(List<int> loop, double[] xs, double[] ys)
    {
        double s = 0;
        for (int i = 0, j = loop.Count - 1; i < loop.Count; j = i++) s += xs[loop[j]] * ys[loop[i]] - xs[loop[i]] * ys[loop[j]];
        return s / 2;
    }

    /// <summary>
    /// Longer side of the loop's bounding box, used to scale tolerances. The loop must not be
    /// empty, or the start values themselves would be subtracted.
    /// </summary>
    static double Extent(List<int> loop, double[] xs, double[] ys)
    {
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        foreach (int n in loop)
        {
            minX = Math.Min(minX, xs[n]); maxX = Math.Max(maxX, xs[n]);
            minY = Math.Min(minY, ys[n]); maxY = Math.Max(maxY, ys[n]);
        }
        return Math.Max(maxX - minX, maxY - minY);
    }

    static double Sq(double x) => x * x;
}
