/*
 * Generates vertices, normals and UVs for basic shapes and feeds them to a MeshBuilder. Most
 * mesh-returning methods open a builder, call the matching Add method at the origin and build; the
 * Add methods can also be called on a shared builder to join several shapes in one mesh.
 * Ellipsoids, capsules and eggs are just outlines handed to AddLathe. MeshBuilder turns triangles
 * by their vertex normals, so the normals given here must point outward, while quad corners need
 * only go around the perimeter. Indices count from the start of the builder, so code that appends
 * notes VertexCount before adding its own vertices.
 */
using System.Numerics;

namespace Kiln.Rendering;

/// <summary>
/// Procedural shapes, centred on the origin (the plane lies on y = 0). Round shapes get smooth normals,
/// flat faces get flat ones; rounded boxes give the chunky toy look.
/// </summary>
public static class MeshKit
{
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var b = new MeshBuilder(name);
        AddBox(b, Vector3.Zero, size);
        return b.Build();
    }

    /// <summary>
    /// Gives each face four vertices of its own, 24 in all, because shared corners could not hold
    /// three flat normals.
    /// </summary>
    public static void AddBox(MeshBuilder b, Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // The helper axis must not be parallel to n, or the cross product below would be zero.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            // The dot product with the absolute axis picks one half size: for h = (1, 2, 3) and n
            // = -Y it is 2, so the face centre lies 2 below the box centre.
            var c = center + n * Vector3.Dot(h, Abs(n));
            var du = u * Vector3.Dot(h, Abs(u));
            var dv = v * Vector3.Dot(h, Abs(v));
            int i0 = b.AddVertex(c - du - dv, n, new Vector2(0, 0));
            int i1 = b.AddVertex(c + du - dv, n, new Vector2(1, 0));
            int i2 = b.AddVertex(c + du + dv, n, new Vector2(1, 1));
            int i3 = b.AddVertex(c - du + dv, n, new Vector2(0, 1));
            b.AddQuad(i0, i1, i2, i3);
        }
    }

    static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>Box with every edge and corner rounded by <paramref name="radius"/>.</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 3, string name = "RoundedBox")
    {
        var b = new MeshBuilder(name);
        AddRoundedBox(b, Vector3.Zero, size, radius, segments);
        return b.Build();
    }

    public static void AddRoundedBox(MeshBuilder b, Vector3 center, Vector3 size, float radius, int segments = 3)
    {
        var h = size * 0.5f;
        // Stays under the smallest half size so the inner box keeps some volume: a 2 x 2 x 2 box
        // asked for radius 5 gets 0.999. The lower limit keeps the shell off the inner box, so a
        // normal can be derived from their distance.
        radius = MathF.Max(0.0001f, MathF.Min(radius, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.999f));
        // Coords divides by this.
        segments = Math.Max(1, segments);
        var inner = h - new Vector3(radius);
        // Grid coordinates along one face axis: dense across the rounded band, one span over the flat middle.
        float[] Coords(float half)
        {
            var c = new float[2 * (segments + 1)];
            for (int i = 0; i <= segments; i++)
            {
                // Runs from a quarter turn down to 0, filling the array from both ends inward so
                // that it ascends. For half 1, radius 0.25 and 3 segments it gives -1, -0.967,
                // -0.875, -0.75 and the same values mirrored.
                float a = MathF.PI / 2f * (1f - (float)i / segments);
                c[i] = -(half - radius) - MathF.Sin(a) * radius;
                c[^(i + 1)] = -c[i];
            }
            return c;
        }
        Span<Vector3> normals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            float hu = Vector3.Dot(h, Abs(u)), hv = Vector3.Dot(h, Abs(v)), hn = Vector3.Dot(h, Abs(n));
            var cu = Coords(hu);
            var cv = Coords(hv);
            int start = b.VertexCount;
            for (int j = 0; j < cv.Length; j++)
                for (int i = 0; i < cu.Length; i++)
                {
                    // Point on the box surface, pulled onto the rounded shell around the inner box.
                    var p = u * cu[i] + v * cv[j] + n * hn;
                    // q is the nearest point of the inner box, so d points straight out of the
                    // rounded surface. Over the flat middle d runs along n. On an edge shared by
                    // two faces both get the same d, so their vertices and normals coincide and
                    // the seam looks closed and smooth.
                    var q = Vector3.Clamp(p, -inner, inner);
                    var d = p - q;
                    var nn = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : n;
                    // Keep points of this face on the face's side of the shell.
                    if (Vector3.Dot(nn, n) < 0f) nn = n;
                    var pos = q + nn * radius;
                    // UVs follow the grid index, not the distance: with 3 segments there are 7
                    // spans, and the flat middle gets 1/7 of the texture like the others.
                    b.AddVertex(center + pos, nn, new Vector2((float)i / (cu.Length - 1), (float)j / (cv.Length - 1)));
                }
            int w = cu.Length;
            for (int j = 0; j < cv.Length - 1; j++)
                for (int i = 0; i < w - 1; i++)
                {
                    // Vertices lie row by row, w to a row, so a + w is the same column in the next
                    // row.
                    int a = start + j * w + i;
                    b.AddQuad(a, a + 1, a + w + 1, a + w);
                }
        }
    }

    public static Mesh Sphere(float radius, int rings = 12, int segments = 20, string name = "Sphere")
    {
        var b = new MeshBuilder(name);
        AddEllipsoid(b, Vector3.Zero, new Vector3(radius), rings, segments);
        return b.Build();
    }

    public static void AddEllipsoid(MeshBuilder b, Vector3 center, Vector3 radii, int rings = 12, int segments = 20)
    {
        AddLathe(b, center, rings, segments, t =>
        {
            // Half a circle from the bottom pole (0, -1) over the equator (1, 0) to the top pole
            // (0, 1); the radii stretch it as the lathe's scale.
            float a = MathF.PI * t;
            return (MathF.Sin(a), -MathF.Cos(a));
        }, radii);
    }

    /// <summary>
    /// Surface of revolution around Y. <paramref name="profile"/> maps t in [0, 1] (bottom to top) to
    /// (radius, height); the ends should reach radius 0 for a closed shape. Normals come from the profile.
    /// </summary>
    public static void AddLathe(MeshBuilder b, Vector3 center, int rings, int segments, Func<float, (float R, float Y)> profile, Vector3 scale)
    {
        int start = b.VertexCount;
        for (int r = 0; r <= rings; r++)
        {
            float t = (float)r / rings;
            var (rad, y) = profile(t);
            // The outline's direction is measured between two samples around t. At the ends the
            // clamp makes this one-sided, so the profile is never asked for a t outside [0, 1].
            float e = 1e-3f;
            var (r0, y0) = profile(MathF.Max(0, t - e));
            var (r1, y1) = profile(MathF.Min(1, t + e));
            // Profile tangent (dr, dy) → outward normal (dy, -dr) in the (radial, up) plane.
            float dr = (r1 - r0) * scale.X, dy = (y1 - y0) * scale.Y;
            // The last column repeats the first position with u = 1; without it the texture would
            // run backwards across the closing strip. A 12 by 20 lathe therefore has 13 * 21 = 273
            // vertices.
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.Tau * s / segments;
                float ca = MathF.Cos(a), sa = MathF.Sin(a);
                var pos = new Vector3(ca * rad * scale.X, y * scale.Y, sa * rad * scale.Z);
                var n = new Vector3(ca * dy, -dr, sa * dy);
                // An outline that stands still here has no direction, and normalizing a zero
                // vector would give NaN.
                if (n.LengthSquared() < 1e-12f) n = new Vector3(0, t < 0.5f ? -1 : 1, 0);
                // At a pole the whole ring falls on one point, so its vertices share a straight up
                // or down normal instead of fanning out.
                if (rad < 1e-4f) n = new Vector3(0, t < 0.5f ? -1 : 1, 0);
                b.AddVertex(center + pos, Vector3.Normalize(n), new Vector2((float)s / segments, t));
            }
        }
        int w = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // Where a ring has shrunk to a point, one of the quad's two triangles has no area.
                int a = start + r * w + s;
                b.AddQuad(a, a + 1, a + w + 1, a + w);
            }
    }

    /// <summary>Capsule along Y, <paramref name="height"/> end to end.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 16, string name = "Capsule")
    {
        var b = new MeshBuilder(name);
        AddCapsule(b, Vector3.Zero, radius, height, segments);
        return b.Build();
    }

    public static void AddCapsule(MeshBuilder b, Vector3 center, float radius, float height, int segments = 16)
    {
        // Half the straight part: radius 0.5 and height 2 give 0.5. A height below two radii gives
        // 0, so the shape becomes a sphere of the full radius and stands taller than asked.
        float half = MathF.Max(0f, height * 0.5f - radius);
        // 16 segments give 5 rings per cap and 11 in total, the extra one spanning the straight
        // part.
        int capRings = Math.Max(3, segments / 3);
        int rings = capRings * 2 + 1;
        // Arc length split: bottom cap, straight part, top cap.
        AddLathe(b, center, rings, segments, t =>
        {
            // k counts rings: with 5 cap rings, 0 to 5 is the bottom cap, 5 to 6 the straight part
            // and 6 to 11 the top cap.
            float k = t * rings;
            if (k <= capRings)
            {
                float a = MathF.PI / 2f * (k / capRings);
                return (MathF.Sin(a) * radius, -half - MathF.Cos(a) * radius);
            }
            if (k >= capRings + 1)
            {
                float a = MathF.PI / 2f * ((k - capRings - 1) / capRings);
                return (MathF.Cos(a) * radius, half + MathF.Sin(a) * radius);
            }
            // Rings sit at whole k, so this span is met mainly by the samples AddLathe takes
            // beside a ring to find its normal.
            return (radius, -half + 2f * half * (k - capRings));
        }, Vector3.One);
    }

    public static Mesh Cylinder(float radius, float height, int segments = 20, string name = "Cylinder")
    {
        var b = new MeshBuilder(name);
        AddCylinder(b, Vector3.Zero, radius, radius, height, segments);
        return b.Build();
    }

    /// <summary>Cone from a base of <paramref name="radius"/> at -height/2 to a point at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 20, string name = "Cone")
    {
        var b = new MeshBuilder(name);
        AddCylinder(b, Vector3.Zero, radius, 0f, height, segments);
        return b.Build();
    }

    /// <summary>Frustum with flat caps (top radius 0 gives a cone).</summary>
    public static void AddCylinder(MeshBuilder b, Vector3 center, float bottomRadius, float topRadius, float height, int segments = 20)
    {
        float h = height * 0.5f;
        // Upward part of the side normal for a radial part of 1. A cone of radius 1 and height 2
        // gets 0.5, which is perpendicular to its side (-1, 2). The floor avoids dividing by a
        // zero height.
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        int start = b.VertexCount;
        // Adds a bottom and a top vertex per column, so column s starts at start + 2 * s. The top
        // vertices of a cone share one place but keep separate normals, which keeps the side
        // shading round.
        for (int s = 0; s <= segments; s++)
        {
            float a = MathF.Tau * s / segments;
            float ca = MathF.Cos(a), sa = MathF.Sin(a);
            var n = Vector3.Normalize(new Vector3(ca, slope, sa));
            b.AddVertex(center + new Vector3(ca * bottomRadius, -h, sa * bottomRadius), n, new Vector2((float)s / segments, 0));
            b.AddVertex(center + new Vector3(ca * topRadius, h, sa * topRadius), n, new Vector2((float)s / segments, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = start + s * 2;
            b.AddQuad(a, a + 2, a + 3, a + 1);
        }
        // The caps bring their own vertices, which keeps the rim a hard edge instead of blending
        // with the side normals.
        AddDisc(b, center - new Vector3(0, h, 0), bottomRadius, -Vector3.UnitY, segments);
        if (topRadius > 1e-5f) AddDisc(b, center + new Vector3(0, h, 0), topRadius, Vector3.UnitY, segments);
    }

    static void AddDisc(MeshBuilder b, Vector3 center, float radius, Vector3 normal, int segments)
    {
        if (radius <= 1e-5f) return;
        // Centre of a triangle fan; its UVs map the disc to the circle inscribed in the unit
        // square.
        int c = b.AddVertex(center, normal, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float a = MathF.Tau * s / segments;
            b.AddVertex(center + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius), normal,
                new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
        }
        for (int s = 0; s < segments; s++) b.AddTriangle(c, first + s, first + s + 1);
    }

    /// <summary>Ring lying in the XZ plane.</summary>
    public static Mesh Torus(float majorRadius, float minorRadius, int majorSegments = 24, int minorSegments = 12, string name = "Torus")
    {
        var b = new MeshBuilder(name);
        // Both loops run one step past the last segment to repeat the seam vertices with UV 1.
        for (int i = 0; i <= majorSegments; i++)
        {
            float a = MathF.Tau * i / majorSegments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (int j = 0; j <= minorSegments; j++)
            {
                float c = MathF.Tau * j / minorSegments;
                // Circles the tube: c = 0 points away from the ring's centre, a quarter turn
                // points up.
                var n = dir * MathF.Cos(c) + Vector3.UnitY * MathF.Sin(c);
                b.AddVertex(dir * majorRadius + n * minorRadius, n, new Vector2((float)i / majorSegments, (float)j / minorSegments));
            }
        }
        int w = minorSegments + 1;
        for (int i = 0; i < majorSegments; i++)
            for (int j = 0; j < minorSegments; j++)
            {
                // No start offset is needed, as the builder is new and holds nothing else.
                int a = i * w + j;
                b.AddQuad(a, a + w, a + w + 1, a + 1);
            }
        return b.Build();
    }

    /// <summary>Egg of the given width and height, fuller at the bottom, centred on the origin.</summary>
    public static Mesh Egg(float radius, float height, int rings = 18, int segments = 24, string name = "Egg")
    {
        var b = new MeshBuilder(name);
        AddEgg(b, Vector3.Zero, radius, height, rings, segments);
        return b.Build();
    }

    public static void AddEgg(MeshBuilder b, Vector3 center, float radius, float height, int rings = 18, int segments = 24)
    {
        AddLathe(b, center, rings, segments, t => EggProfile(t, radius, height), Vector3.One);
    }

    /// <summary>(radius, y) of the egg outline at t in [0, 1] from bottom to top.</summary>
    public static (float R, float Y) EggProfile(float t, float radius, float height)
    {
        float a = MathF.PI * t;
        float y = -MathF.Cos(a);
        // The factor falls from 1.14 at the bottom to 0.86 at the top: at t = 0.25 the radius is
        // 0.78 of the given one, at 0.75 it is 0.64. It is exactly the given radius at mid height
        // and about 1% more just below.
        float r = MathF.Sin(a) * (1f - 0.14f * y) / 1.0f;
        return (r * radius, y * height * 0.5f);
    }

    /// <summary>Flat grid on y = 0 facing up.</summary>
    public static Mesh Plane(float width, float depth, int subdivisions = 1, string name = "Plane")
    {
        var b = new MeshBuilder(name);
        int n = Math.Max(1, subdivisions);
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
            {
                float u = (float)i / n, v = (float)j / n;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                // A row has n + 1 vertices: for n = 2 the first cell uses 0, 1, 4 and 3.
                int a = j * (n + 1) + i;
                b.AddQuad(a, a + 1, a + n + 2, a + n + 1);
            }
        return b.Build();
    }

    /// <summary>
    /// A simple polygon outline in (x, z), either winding, extruded from y = 0 to
    /// <paramref name="height"/>, with flat caps and flat sides.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, float height, string name = "Extrusion")
    {
        var b = new MeshBuilder(name);
        AddExtrusion(b, outline, 0f, height);
        return b.Build();
    }

    public static void AddExtrusion(MeshBuilder b, IReadOnlyList<Vector2> outline, float y0, float y1)
    {
        int n = outline.Count;
        if (n < 3) throw new ArgumentException("An extruded outline needs at least 3 points");
        // Works on a copy, because the reversal below must not reorder the caller's list.
        var pts = new List<Vector2>(outline);
        // Both the ear test in Triangulate and the side normals below rely on counter-clockwise
        // order.
        if (SignedArea(pts) < 0) pts.Reverse();
        var tris = Triangulate(pts);
        // The caps share one triangulation; AddTriangle turns the lower one to face down by its
        // normals. The directions are fixed, so y0 has to be the lower height.
        foreach (var (y, up) in new[] { (y0, -Vector3.UnitY), (y1, Vector3.UnitY) })
        {
            int start = b.VertexCount;
            foreach (var p in pts) b.AddVertex(new Vector3(p.X, y, p.Y), up, p);
            for (int i = 0; i < tris.Count; i += 3) b.AddTriangle(start + tris[i], start + tris[i + 1], start + tris[i + 2]);
        }
        // Each side gets four vertices of its own for a flat normal. Its u runs in outline units,
        // so a texture keeps its scale on long and short sides.
        for (int i = 0; i < n; i++)
        {
            var a = pts[i];
            var c = pts[(i + 1) % n];
            var edge = c - a;
            // Two equal neighbouring points leave an edge without direction, whose normal would be
            // NaN.
            if (edge.LengthSquared() < 1e-12f) continue;
            // Counter-clockwise in (x, z): the outside is to the right of each edge.
            var nrm = Vector3.Normalize(new Vector3(edge.Y, 0, -edge.X));
            float len = edge.Length();
            int i0 = b.AddVertex(new Vector3(a.X, y0, a.Y), nrm, new Vector2(0, 0));
            int i1 = b.AddVertex(new Vector3(c.X, y0, c.Y), nrm, new Vector2(len, 0));
            int i2 = b.AddVertex(new Vector3(c.X, y1, c.Y), nrm, new Vector2(len, 1));
            int i3 = b.AddVertex(new Vector3(a.X, y1, a.Y), nrm, new Vector2(0, 1));
            b.AddQuad(i0, i1, i2, i3);
        }
    }

    /// <summary>
    /// Shoelace sum: positive for counter-clockwise in (x, z), so a unit square gives 1 and the
    /// same square reversed gives -1.
    /// </summary>
    static float SignedArea(List<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Count; i++)
        {
            var q = p[i];
            var r = p[(i + 1) % p.Count];
            a += q.X * r.Y - r.X * q.Y;
        }
        return a * 0.5f;
    }

    // Ear clipping for simple polygons in (x, z), counter-clockwise in that plane.
    static List<int> Triangulate(List<Vector2> p)
    {
        // Indices into p, three per triangle; a fully clipped outline of n points yields n - 2
        // triangles.
        var result = new List<int>();
        var idx = new List<int>();
        for (int i = 0; i < p.Count; i++) idx.Add(i);
        int guard = 0;
        while (idx.Count > 3 && guard++ < 10000)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                // Neighbours are taken from the corners still left, wrapping at both ends.
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                var a = p[ia]; var b = p[ib]; var c = p[ic];
                // Only a left turn can be an ear; straight and inward corners wait until clipping
                // changes their neighbours.
                if (Cross(b - a, c - b) <= 0) continue;
                bool inside = false;
                foreach (int k in idx)
                {
                    if (k == ia || k == ib || k == ic) continue;
                    // A remaining corner inside or on the border blocks the ear, since cutting it
                    // could cross the outline.
                    if (InTriangle(p[k], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                // Removes the tip only. The list has changed, so the search has to leave this loop
                // and start over.
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            // With no ear left, as when the remaining points lie on one line, the triangles found
            // so far are returned.
            if (!clipped) break;
        }
        if (idx.Count == 3) { result.Add(idx[0]); result.Add(idx[1]); result.Add(idx[2]); }
        return result;
    }

    /// <summary>
    /// Positive when b turns counter-clockwise from a.
    /// </summary>
    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Expects a, b, c counter-clockwise; a point on an edge counts as inside.
    /// </summary>
    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;
}
