/*
 * Generates scenery geometry from a seed and turns it into a scene object. Scatter and Skyline
 * pick positions and scales and hand them to a callback, which can call shape methods such as Pine
 * or House; those append to four mesh builders, one per material. Build comes last, because it
 * turns what the builders hold by then into child objects. ThemeMaterials supplies the materials
 * it assigns.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Builds one theme's scenery set: props scattered beside the track on both sides and a far ring
/// of landmarks, merged into a few meshes. Props carry their own colours; the main foliage of each
/// set uses the shared decor material, so a palette recolours it with the rest of the scene.
/// </summary>
public sealed class ThemeScenery
{
    /// <summary>Nearest distance of a prop from the track's centre line (the track drifts a few metres sideways at most).</summary>
    public const float NearX = 15f;
    public const float FarX = 48f;
    public const float FromZ = -30f, ToZ = 330f;

    public readonly MeshBuilder Props = new();
    public readonly MeshBuilder Decor = new();
    public readonly MeshBuilder Glow = new();
    public readonly MeshBuilder Water = new();
    /// <summary>
    /// One stream serves placement and shape details alike. An extra draw anywhere shifts those
    /// after it, so the order of calls decides the result as much as the seed does.
    /// </summary>
    private readonly Random _rng;

    public ThemeScenery(int seed) => _rng = new Random(seed);

    public float Range(float a, float b) => a + (float)_rng.NextDouble() * (b - a);
    public bool Chance(float p) => _rng.NextDouble() < p;

    /// <summary>Calls <paramref name="prop"/> <paramref name="count"/> times at spots beside the track, alternating sides.</summary>
    public void Scatter(int count, Action<Vector3, float> prop, float nearX = NearX, float farX = FarX, float minScale = 0.8f, float maxScale = 1.3f)
    {
        for (int i = 0; i < count; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            var at = new Vector3(side * Range(nearX, farX), -0.6f, Range(FromZ, ToZ));
            prop(at, Range(minScale, maxScale));
        }
    }

    /// <summary>Landmarks in a row on both sides, far out, where the fog softens them.</summary>
    public void Skyline(int countPerSide, Action<Vector3, float> prop, float x = 70f, float minScale = 1f, float maxScale = 1.6f)
    {
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < countPerSide; i++)
            {
                // Each landmark gets its own slot along z and a random place in the middle 80
                // percent of it, so neighbours keep at least a fifth of a slot apart. With 6 per
                // side a slot is 420 / 6 = 70 long, and the first lands between -23 and 33.
                float z = FromZ + (ToZ + 60f - FromZ) * (i + Range(0.1f, 0.9f)) / countPerSide;
                prop(new Vector3(side * Range(x, x + 25f), -0.6f, z), Range(minScale, maxScale));
            }
    }

    public SceneObject Build(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        void Add(MeshBuilder b, string part, Material m)
        {
            // An unused builder adds no child, so the root can have fewer than four parts and a
            // part's index is not fixed.
            if (b.VertexCount > 0) Primitives.Create(b.Build(name + " " + part), part, root.Transform, m);
        }
        Add(Props, "Props", ThemeMaterials.Props);
        Add(Decor, "Decor", ThemeMaterials.Decor);
        Add(Glow, "Glow", ThemeMaterials.Glow);
        Add(Water, "Water", ThemeMaterials.Water);
        return root;
    }

    // ---- Shapes ----

    private static readonly Dictionary<int, Mesh> s_cones = new();
    private static readonly object s_coneLock = new();

    /// <summary>A cone of unit radius and height, base at the origin, with <paramref name="sides"/> faces (4 gives a pyramid).</summary>
    public static Mesh Cone(int sides)
    {
        lock (s_coneLock)
        {
            // The cached mesh itself is handed out, not a copy, so callers must leave it
            // unchanged.
            if (s_cones.TryGetValue(sides, out var m)) return m;
            var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<int>();
            for (int i = 0; i < sides; i++)
            {
                float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides, am = (a0 + a1) / 2f;
                var p0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
                var p1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
                // Radius and height are both 1, so the side slopes at 45 degrees and the normal
                // has equal outward and upward parts. The three corners share the normal of the
                // face's middle angle, which keeps the facets flat.
                var normal = Vector3.Normalize(new Vector3(MathF.Cos(am), 1f, MathF.Sin(am)));
                int k = v.Count;
                v.Add(p0); v.Add(Vector3.UnitY); v.Add(p1);
                n.Add(normal); n.Add(normal); n.Add(normal);
                t.Add(k); t.Add(k + 1); t.Add(k + 2);
                k = v.Count;
                v.Add(p0); v.Add(p1); v.Add(Vector3.Zero);
                n.Add(-Vector3.UnitY); n.Add(-Vector3.UnitY); n.Add(-Vector3.UnitY);
                t.Add(k); t.Add(k + 2); t.Add(k + 1);
            }
            // Faces wound so that their normals point out.
            for (int i = 0; i < t.Count; i += 3)
            {
                // The sign of the dot product tells whether the corner order agrees with the
                // stored normal; swapping two corners reverses it. The order used when adding the
                // triangles above therefore does not matter.
                var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                if (Vector3.Dot(face, n[t[i]]) < 0f) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
            }
            var mesh = new Mesh("Cone" + sides);
            mesh.Set(v.ToArray(), t.ToArray(), n.ToArray());
            s_cones[sides] = mesh;
            return mesh;
        }
    }

    private static Matrix4x4 At(Vector3 p, Vector3? scale = null, Quaternion? rot = null) => MeshBuilder.Pose(p, rot, scale);

    public static Color C(string hex) => Color.FromHex(hex);

    public void ConeAt(MeshBuilder b, Vector3 basePos, float radius, float height, Color colour, int sides = 12, float yaw = 0f) =>
        b.AddMesh(Cone(sides), At(basePos, new Vector3(radius, height, radius), Mathx.Euler(0f, yaw, 0f)), colour);

    // ---- Props ----

    public void RoundTree(Vector3 at, float s, string trunk = "#9A6A44")
    {
        Props.AddCylinder(0.28f * s, 2f * s, 8, At(at + Vector3.UnitY * 1f * s), C(trunk));
        Decor.AddSphere(1.4f * s, 12, 9, At(at + Vector3.UnitY * 2.8f * s));
        Decor.AddSphere(0.9f * s, 10, 8, At(at + new Vector3(0.6f, 3.8f, 0.2f) * s));
    }

    public void Pine(Vector3 at, float s, string trunk = "#7A5236", string snow = "")
    {
        Props.AddCylinder(0.25f * s, 1.4f * s, 8, At(at + Vector3.UnitY * 0.7f * s), C(trunk));
        for (int k = 0; k < 3; k++)
        {
            // Tiers start at 1.1, 2.2 and 3.3 (times s) and are 1.9 tall, so each overlaps the one
            // below by 0.8 while the radius shrinks from 1.6 to 0.8.
            float r = (1.6f - k * 0.4f) * s, y = (1.1f + k * 1.1f) * s;
            Decor.AddMesh(Cone(10), At(at + Vector3.UnitY * y, new Vector3(r, 1.9f * s, r)));
        }
        if (snow.Length > 0) ConeAt(Props, at + Vector3.UnitY * 3.9f * s, 0.45f * s, 0.65f * s, C(snow), 10);
    }

    public void Palm(Vector3 at, float s)
    {
        // Scales a sideways offset rather than an angle: segment k moves by lean * 0.012 * k, and
        // the crown's 0.06 continues that to a sixth step. At lean 10 and s 1 the crown sits 0.6
        // aside.
        float lean = Range(-12f, 12f);
        for (int k = 0; k < 5; k++)
            Props.AddCylinder((0.3f - k * 0.03f) * s, 1.05f * s, 8,
                At(at + new Vector3(lean * 0.012f * k * s, (0.5f + k * 1f) * s, 0f)), C(k % 2 == 0 ? "#B07A4A" : "#946238"));
        var top = at + new Vector3(lean * 0.06f * s, 5.2f * s, 0f);
        // 1.05 radians is about 60 degrees, so the position and yaw of the six fronds advance
        // together; changing one step alone would turn them away from their places.
        for (int k = 0; k < 6; k++)
            Decor.AddSphere(1f, 8, 6, At(top + new Vector3(MathF.Cos(k * 1.05f), -0.25f, MathF.Sin(k * 1.05f)) * 1.2f * s,
                new Vector3(1.5f, 0.18f, 0.55f) * s, Mathx.Euler(0f, -k * 60f, -14f)));
        Props.AddSphere(0.32f * s, 8, 6, At(top + new Vector3(0.2f, -0.4f, 0.2f) * s), C("#7A5236"));
    }

    public void Rock(Vector3 at, float s, string colour = "#A7A9C6")
    {
        Props.AddRoundedBox(new Vector3(2.2f, 1.4f, 1.8f) * s, 0.5f * s, 2, At(at + Vector3.UnitY * 0.5f * s, null, Mathx.Euler(Range(-8, 8), Range(0, 90), Range(-8, 8))), C(colour));
    }

    public void Flower(Vector3 at, float s, string petal)
    {
        Props.AddCylinder(0.05f * s, 0.7f * s, 5, At(at + Vector3.UnitY * 0.35f * s), C("#4F9F3F"));
        Props.AddSphere(0.28f * s, 8, 6, At(at + Vector3.UnitY * 0.75f * s), C(petal));
    }

    public void Pond(Vector3 at, float radius) =>
        Water.AddCylinder(radius, 0.08f, 24, At(at + Vector3.UnitY * 0.06f, new Vector3(1f, 1f, 0.7f)));

    public void House(Vector3 at, float s, string wall, string roof)
    {
        float yaw = Range(-30f, 30f);
        var rot = Mathx.Euler(0f, yaw, 0f);
        Props.AddRoundedBox(new Vector3(3f, 2.4f, 2.6f) * s, 0.12f * s, 1, At(at + Vector3.UnitY * 1.2f * s, null, rot), C(wall));
        // A four-sided cone has its corners on the x and z axes; the extra 45 degrees brings its
        // edges roughly parallel to the walls.
        Props.AddMesh(Cone(4), At(at + Vector3.UnitY * 2.4f * s, new Vector3(2.5f, 1.7f, 2.2f) * s, Mathx.Euler(0f, yaw + 45f, 0f)), C(roof));
        // The offset is turned with the house so the door stays on the front wall. That wall is at
        // -1.3; the door, centred at -1.32 and 0.1 thick, stands out by 0.07.
        Props.AddBox(new Vector3(0.7f, 1.2f, 0.1f) * s, At(at + Vector3.Transform(new Vector3(0f, 0.6f, -1.32f) * s, rot), null, rot), C("#5A3A2A"));
    }

    public void Mountain(Vector3 at, float s, string body, string cap)
    {
        ConeAt(Props, at, 9f * s, 14f * s, C(body), 9, Range(0f, 40f));
        // At height 9.2 the body's radius is 9 * 4.8 / 14, about 3.09, so a cap of 3.2 is slightly
        // wider, and its tip at 14.1 clears the body's 14. Resize the body and these numbers must
        // follow. A mountain without a cap takes one random draw fewer.
        if (cap.Length > 0) ConeAt(Props, at + Vector3.UnitY * 9.2f * s, 3.2f * s, 4.9f * s, C(cap), 9, Range(0f, 40f));
    }

    public void Hill(Vector3 at, float s, string colour) =>
        Props.AddSphere(8f * s, 16, 8, At(at + Vector3.UnitY * -1.5f * s, new Vector3(1.4f, 0.55f, 1f)), C(colour));
}

/// <summary>The materials of the theme scenery, one set per engine; <see cref="Decor"/> is in the palettes' decor group.</summary>
public static class ThemeMaterials
{
    private sealed class Set
    {
        public readonly Material Props = Make("SceneryProps", "#FFFFFF", 0.15f);
        public readonly Material Decor = Make("SceneryDecor", "#6FD35B", 0.2f);
        public readonly Material Glow = Unlit(Make("SceneryGlow", "#FFFFFF", 0.6f));
        public readonly Material Water = Make("SceneryWater", "#5FD0F5", 0.8f);
    }

    /// <summary>
    /// Scenery sets built under one engine share these instances, so a colour change on Decor
    /// reaches them together.
    /// </summary>
    private static readonly EngineLocal<Set> s_set = new(() => new Set());
    public static Material Props => s_set.Value.Props;
    public static Material Decor => s_set.Value.Decor;
    public static Material Glow => s_set.Value.Glow;
    public static Material Water => s_set.Value.Water;

    private static Material Make(string name, string hex, float gloss)
    {
        var m = new Material(name, Color.FromHex(hex));
        m.SetFloat(Material.GlossinessProperty, gloss);
        return m;
    }

    private static Material Unlit(Material m)
    {
        m.SetFloat(Material.UnlitProperty, 1f);
        return m;
    }
}
