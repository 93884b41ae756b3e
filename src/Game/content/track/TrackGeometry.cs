/*
 * Turns a centre line, a function from t in 0 to 1 to a position, into road meshes, and builds the
 * simpler props that stand beside it. Road, Curbs, LaneDashes and Rails sample the line through
 * Frame and place their geometry relative to its right vector; the props and the checkered band
 * work from a plain position instead. Road collects its vertices in MeshWriter, while the others
 * merge ready-made shapes in a MeshBuilder, one per material. The finished meshes become children
 * of the given parent, in the parent's local space.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>Builds the chunky road shapes of track pieces: swept slabs, curbs, lane dashes, scenery.</summary>
internal static class TrackGeometry
{
    /// <summary>Centre, forward and right of a centre line at t (right stays level).</summary>
    public static (Vector3 pos, Vector3 fwd, Vector3 right) Frame(CentreLine line, float t)
    {
        // The direction comes from two samples close around t. Clamping keeps them inside the
        // line, so at either end the difference is one-sided; its shorter length does not matter
        // because the result is normalised.
        const float h = 1e-3f;
        var p = line(t);
        var a = line(Math.Max(0f, t - h));
        var b = line(Math.Min(1f, t + h));
        var flat = new Vector3(b.X - a.X, 0f, b.Z - a.Z);
        // A vertical stretch has no level direction, so +Z stands in and right becomes +X. Without
        // this, normalising a zero vector would give NaN positions.
        var fwdFlat = flat.LengthSquared() > 1e-12f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var right = Vector3.Cross(Vector3.UnitY, fwdFlat);
        var fwd = b - a;
        fwd = fwd.LengthSquared() > 1e-12f ? Vector3.Normalize(fwd) : fwdFlat;
        return (p, fwd, right);
    }

    /// <summary>
    /// A road slab along the line: a top surface (with a static collider) and the slab's sides and
    /// bottom in the side material. <paramref name="offset"/> shifts the slab sideways (narrow bridges).
    /// </summary>
    public static void Road(Transform parent, string name, CentreLine line, float length, float width,
        Material top, Material sides, float offset = 0f, float thickness = TrackDimensions.RoadThickness, bool collider = true)
    {
        // One ring about every 0.75 m plus one to finish the last segment: length 15 gives 20 + 1
        // = 21 rings, and a short road still gets 3. The length sets only this density; the road's
        // extent comes from the line.
        int n = Math.Max(2, (int)MathF.Ceiling(length / 0.75f)) + 1;
        var topW = new MeshWriter();
        var sideW = new MeshWriter();
        float half = width / 2f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / (n - 1);
            var (p, fwd, right) = Frame(line, t);
            p += right * offset;
            var up = Vector3.Normalize(Vector3.Cross(fwd, right));
            var l = p - right * half; var r = p + right * half;
            var down = -Vector3.UnitY * thickness;
            topW.Ring(new[] { l, r }, up);
            // Corners run down the right side, across the bottom and up the left. Four corners
            // without closing give three faces, leaving the top open for the other mesh.
            sideW.Ring(new[] { r, r + down, l + down, l }, null);
        }
        topW.Strip(n, 2, closeRing: false);
        // Must run before the caps: with outwardFrom set, Strip clears the writer and rebuilds it,
        // so caps added earlier would be lost.
        sideW.Strip(n, 4, closeRing: false, outwardFrom: line, offset: offset);
        // Caps at both ends keep the slab solid when a piece ends in the air.
        sideW.Cap(line, 0f, offset, half, thickness, backwards: true);
        sideW.Cap(line, 1f, offset, half, thickness, backwards: false);

        var topObj = Primitives.Create(topW.Build(name + "Top"), name, parent, top);
        if (collider)
        {
            // The collider takes the drawn top's own vertices and triangles, so what is seen and
            // what is hit agree. The sides get no collider, and a road built without one is not
            // put on the track layer.
            var mesh = topObj.GetComponent<MeshFilter>()!.SharedMesh!;
            topObj.AddComponent<MeshCollider>().SetMesh(mesh.Vertices, mesh.Triangles);
            topObj.Layer = TrackLayers.Track;
        }
        Primitives.Create(sideW.Build(name + "Sides"), name + "Sides", parent, sides);
    }

    /// <summary>Alternating curb blocks along both edges (two merged meshes, two materials).</summary>
    public static void Curbs(Transform parent, CentreLine line, float length, float width, float blockLength = 1.4f, float offset = 0f)
    {
        var a = new MeshBuilder(); var b = new MeshBuilder();
        // Rounds to whole blocks, then fits them to the length: 15 with blocks of 1.25 gives 12,
        // each 1.25 * 0.96 = 1.2 long, with gaps of 0.05.
        int count = Math.Max(1, (int)MathF.Round(length / blockLength));
        for (int side = -1; side <= 1; side += 2)
            for (int k = 0; k < count; k++)
            {
                float t = (k + 0.5f) / count;
                var (p, fwd, right) = Frame(line, t);
                // The block is 0.46 wide and centred 0.22 inside the edge, so its outer face
                // stands 0.01 beyond the slab. Its underside lies 0.01 below the surface, which
                // keeps faces from coinciding and flickering.
                var pos = p + right * (offset + side * (width / 2f - 0.22f)) + Vector3.UnitY * 0.09f;
                var rot = Mathx.LookRotation(fwd, Vector3.UnitY);
                var size = new Vector3(0.46f, 0.2f, length / count * 0.96f);
                ((k & 1) == 0 ? a : b).AddRoundedBox(size, 0.08f, 2, MeshBuilder.Pose(pos, rot));
            }
        Primitives.Create(a.Build("CurbA"), "CurbsA", parent, TrackMaterials.Side);
        Primitives.Create(b.Build("CurbB"), "CurbsB", parent, TrackMaterials.Line);
    }

    /// <summary>Dashed lines between the lanes.</summary>
    public static void LaneDashes(Transform parent, CentreLine line, float length, float from = 0f, float to = 1f)
    {
        var mb = new MeshBuilder();
        // from and to are fractions of the line. Length 15 from 0.45 to 1 covers 8.25 m, which
        // rounds to 3 dashes per side, centred at t = 0.542, 0.725 and 0.908.
        int count = Math.Max(1, (int)MathF.Round(length * (to - from) / 2.4f));
        for (int side = -1; side <= 1; side += 2)
            for (int k = 0; k < count; k++)
            {
                float t = from + (to - from) * (k + 0.5f) / count;
                var (p, fwd, right) = Frame(line, t);
                // Half a lane offset is midway between two neighbouring lane centres.
                var pos = p + right * (side * TrackDimensions.LaneOffset / 2f) + Vector3.UnitY * 0.012f;
                // A centimetre of rounding on a 3 cm dash cannot be seen from the camera: a plain box.
                mb.AddBox(new Vector3(0.16f, 0.03f, 1.1f), MeshBuilder.Pose(pos, Mathx.LookRotation(fwd, Vector3.UnitY)));
            }
        Primitives.Create(mb.Build("Dashes"), "LaneDashes", parent, TrackMaterials.Line);
    }

    /// <summary>Side rails on posts along both edges.</summary>
    public static void Rails(Transform parent, CentreLine line, float length, float width)
    {
        var rails = new MeshBuilder(); var posts = new MeshBuilder();
        int count = Math.Max(2, (int)MathF.Round(length / 3f));
        for (int side = -1; side <= 1; side += 2)
        {
            // One post more than there are rails: length 15 gives 5 spans and so 6 posts per side.
            for (int k = 0; k <= count; k++)
            {
                var (p, _, right) = Frame(line, (float)k / count);
                posts.AddCylinder(0.13f, 0.9f, 10, MeshBuilder.Pose(p + right * side * (width / 2f - 0.25f) + Vector3.UnitY * 0.45f));
            }
            for (int k = 0; k < count; k++)
            {
                var (p, fwd, right) = Frame(line, (k + 0.5f) / count);
                var pos = p + right * side * (width / 2f - 0.25f) + Vector3.UnitY * 0.85f;
                // Each rail is a straight piece centred between two posts. The extra 0.2 carries
                // both ends 0.1 past the span, which covers the joints where the line bends.
                rails.AddRoundedBox(new Vector3(0.28f, 0.28f, length / count + 0.2f), 0.12f, 2, MeshBuilder.Pose(pos, Mathx.LookRotation(fwd, Vector3.UnitY)));
            }
        }
        Primitives.Create(posts.Build("Posts"), "RailPosts", parent, TrackMaterials.Line);
        Primitives.Create(rails.Build("Rails"), "Rails", parent, TrackMaterials.Rail);
    }

    /// <summary>A round tree: trunk and two crowns.</summary>
    public static void Tree(Transform parent, Vector3 at, float scale = 1f, bool alt = false)
    {
        // The trunk ends at 1.6 and the lower crown begins at 2.1 - 1.05 = 1.05, so the wood runs
        // into the foliage at any scale.
        var trunk = new MeshBuilder().AddCylinder(0.22f * scale, 1.6f * scale, 10, MeshBuilder.Pose(at + Vector3.UnitY * 0.8f * scale));
        Primitives.Create(trunk.Build("Trunk"), "Trunk", parent, TrackMaterials.Wood);
        var crown = new MeshBuilder()
            .AddSphere(1.05f * scale, 14, 10, MeshBuilder.Pose(at + Vector3.UnitY * 2.1f * scale))
            .AddSphere(0.7f * scale, 12, 8, MeshBuilder.Pose(at + new Vector3(0.35f, 2.9f, 0.1f) * scale));
        Primitives.Create(crown.Build("Crown"), "Crown", parent, alt ? TrackMaterials.FoliageAlt : TrackMaterials.Foliage);
    }

    /// <summary>A small grassy island for scenery beside a floating track.</summary>
    public static void Island(Transform parent, Vector3 at, float radius)
    {
        var top = new MeshBuilder().AddCylinder(radius, 0.5f, 18, MeshBuilder.Pose(at + Vector3.UnitY * -0.25f));
        Primitives.Create(top.Build("IslandTop"), "Island", parent, TrackMaterials.Foliage);
        // Its top is at -0.45, which is 0.05 inside the upper cylinder that ends at -0.5, so no
        // gap opens between them.
        var under = new MeshBuilder().AddCylinder(radius * 0.8f, 1.2f, 18, MeshBuilder.Pose(at + Vector3.UnitY * -1.05f));
        Primitives.Create(under.Build("IslandRock"), "IslandRock", parent, TrackMaterials.Rock);
    }

    public static void Rock(Transform parent, Vector3 at, float scale = 1f)
    {
        // The yaw depends on the scale, so rocks of different sizes face different ways without
        // random numbers: 0.9 gives 22.5 degrees.
        var rock = new MeshBuilder().AddRoundedBox(new Vector3(1.3f, 0.8f, 1.0f) * scale, 0.3f * scale, 2,
            MeshBuilder.Pose(at + Vector3.UnitY * 0.3f * scale, Mathx.Euler(8f, 25f * scale, 5f)));
        Primitives.Create(rock.Build("Rock"), "Rock", parent, TrackMaterials.Rock);
    }

    /// <summary>A pennant on a pole.</summary>
    public static void Flag(Transform parent, Vector3 at, Material cloth)
    {
        var pole = new MeshBuilder().AddCylinder(0.07f, 3.2f, 8, MeshBuilder.Pose(at + Vector3.UnitY * 1.6f));
        Primitives.Create(pole.Build("Pole"), "FlagPole", parent, TrackMaterials.Line);
        // The cloth starts at z 0.03, inside the pole's radius of 0.07, so it looks attached.
        var flag = new MeshBuilder().AddRoundedBox(new Vector3(0.06f, 0.7f, 1.1f), 0.03f, 1, MeshBuilder.Pose(at + new Vector3(0f, 2.8f, 0.58f)));
        Primitives.Create(flag.Build("Flag"), "Flag", parent, cloth);
    }

    /// <summary>An arch over the whole road: two pillars and a beam.</summary>
    public static void Arch(Transform parent, Vector3 at, float width, Material pillars, Material beam, float height = 4.2f)
    {
        var p = new MeshBuilder();
        for (int side = -1; side <= 1; side += 2)
            p.AddRoundedBox(new Vector3(0.7f, height, 0.7f), 0.25f, 2, MeshBuilder.Pose(at + new Vector3(side * (width / 2f + 0.1f), height / 2f, 0f)));
        Primitives.Create(p.Build("ArchPillars"), "ArchPillars", parent, pillars);
        // The beam is centred on the pillar tops and 0.8 thick, so the clearance is height - 0.4,
        // or 3.8 by default.
        var b = new MeshBuilder().AddRoundedBox(new Vector3(width + 1.6f, 0.8f, 0.9f), 0.3f, 2, MeshBuilder.Pose(at + new Vector3(0f, height, 0f)));
        Primitives.Create(b.Build("ArchBeam"), "ArchBeam", parent, beam);
    }

    /// <summary>Two posts with a ball on top either side of the road, leaving the view open.</summary>
    public static void Gateposts(Transform parent, Vector3 at, float width, Material posts, Material balls, float height = 3.2f)
    {
        var p = new MeshBuilder(); var b = new MeshBuilder();
        for (int side = -1; side <= 1; side += 2)
        {
            var foot = at + new Vector3(side * (width / 2f + 0.2f), 0f, 0f);
            p.AddRoundedBox(new Vector3(0.6f, height, 0.6f), 0.22f, 2, MeshBuilder.Pose(foot + Vector3.UnitY * height / 2f));
            // The centre is 0.45 above the post and the radius 0.55, so the ball sinks in by 0.1
            // and does not float.
            b.AddSphere(0.55f, 14, 10, MeshBuilder.Pose(foot + Vector3.UnitY * (height + 0.45f)));
        }
        Primitives.Create(p.Build("Gateposts"), "Gateposts", parent, posts);
        Primitives.Create(b.Build("GatepostBalls"), "GatepostBalls", parent, balls);
    }

    /// <summary>A checkered band across the road at local z (start and finish lines).</summary>
    public static void CheckerLine(Transform parent, float z, float width, int columns = 12, int rows = 2)
    {
        var dark = new MeshBuilder(); var light = new MeshBuilder();
        // Cells are square, so width and columns also set the depth: width 7 with 14 columns and 2
        // rows covers 1 m forward from z.
        float cell = width / columns;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                var pos = new Vector3(-width / 2f + (c + 0.5f) * cell, 0.015f, z + (r + 0.5f) * cell);
                ((r + c) % 2 == 0 ? dark : light).AddBox(new Vector3(cell, 0.03f, cell), MeshBuilder.Pose(pos));
            }
        Primitives.Create(dark.Build("CheckerDark"), "CheckerDark", parent, TrackMaterials.Dark);
        Primitives.Create(light.Build("CheckerLight"), "CheckerLight", parent, TrackMaterials.Line);
    }

    /// <summary>Collects vertices in rings and joins them into a strip with outward-facing triangles.</summary>
    private sealed class MeshWriter
    {
        /// <summary>
        /// _v and _n run in parallel, one normal per vertex, and _tri holds indexes into them in
        /// threes.
        /// </summary>
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<int> _tri = new();
        private readonly List<Vector3?> _ringNormal = new();

        public void Ring(Vector3[] points, Vector3? normal)
        {
            for (int i = 0; i < points.Length; i++)
            {
                _v.Add(points[i]);
                _n.Add(normal ?? Vector3.UnitY);
            }
            _ringNormal.Add(normal);
        }

        /// <summary>
        /// Joins consecutive rings. A ring given without a normal is a cross-section whose faces
        /// point away from the centre line; those corners get split vertices with flat normals.
        /// </summary>
        public void Strip(int rings, int perRing, bool closeRing, CentreLine? outwardFrom = null, float offset = 0f)
        {
            if (outwardFrom is null)
            {
                for (int r = 0; r + 1 < rings; r++)
                    for (int i = 0; i + 1 < perRing; i++)
                    {
                        // a and b lie on one ring, c and d opposite them on the next. Neighbouring
                        // quads share these vertices, so the normals blend along the road and the
                        // top looks smooth.
                        int a = r * perRing + i, b = a + 1, c = a + perRing, d = c + 1;
                        var up = _n[a];
                        Tri(a, b, d, up); Tri(a, d, c, up);
                    }
                return;
            }
            // Rebuild as flat-shaded quads facing outwards from the (shifted) centre line.
            var src = _v.ToArray();
            _v.Clear(); _n.Clear(); _tri.Clear();
            for (int r = 0; r + 1 < rings; r++)
            {
                // Halfway between ring r and the next. This holds only if the rings were added at
                // even steps of t, as Road does.
                float t = (r + 0.5f) / (rings - 1);
                var (cp, _, cr) = Frame(outwardFrom, t);
                var centre = cp + cr * offset - Vector3.UnitY * TrackDimensions.RoadThickness * 0.5f;
                for (int i = 0; i < perRing - (closeRing ? 0 : 1); i++)
                {
                    int i2 = (i + 1) % perRing;
                    var a = src[r * perRing + i]; var b = src[r * perRing + i2];
                    var c = src[(r + 1) * perRing + i]; var d = src[(r + 1) * perRing + i2];
                    var mid = (a + b + c + d) / 4f;
                    var face = Vector3.Cross(b - a, c - a);
                    if (face.LengthSquared() < 1e-12f) continue;
                    face = Vector3.Normalize(face);
                    // The cross product's sign depends on the corner order, so the face is turned
                    // to point away from the centre: a quad on the right side ends up facing
                    // right.
                    if (Vector3.Dot(face, mid - centre) < 0f) face = -face;
                    Quad(a, b, c, d, face);
                }
            }
        }

        public void Cap(CentreLine line, float t, float offset, float half, float thickness, bool backwards)
        {
            var (p, fwd, right) = Frame(line, t);
            p += right * offset;
            var normal = backwards ? -fwd : fwd;
            var down = -Vector3.UnitY * thickness;
            Quad(p - right * half, p + right * half, p - right * half + down, p + right * half + down, normal);
        }

        private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            // Corners must come as two edges running the same way, a to b and c to d, because the
            // triangles share the diagonal from a to d. Passing them in order around the outline
            // would fold the quad.
            int s = _v.Count;
            _v.Add(a); _v.Add(b); _v.Add(c); _v.Add(d);
            for (int k = 0; k < 4; k++) _n.Add(normal);
            Tri(s, s + 1, s + 3, normal); Tri(s, s + 3, s + 2, normal);
        }

        private void Tri(int a, int b, int c, Vector3 normal)
        {
            // Skips triangles without area, then swaps two corners when the winding disagrees with
            // the normal, so callers need not care about corner order. A skipped triangle leaves
            // its vertices in place, which keeps later indexes valid.
            var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            if (face.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(face, normal) < 0f) (b, c) = (c, b);
            _tri.Add(a); _tri.Add(b); _tri.Add(c);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            // No texture coordinates: the track's materials draw none.
            mesh.Set(_v.ToArray(), _tri.ToArray(), _n.ToArray());
            return mesh;
        }
    }
}
