using System.Numerics;
using Trilane.Platform;

namespace Trilane.Demos;

/// <summary>A small bright scene that shows the renderer: lit chunky shapes, blob shadows, fog and sky.</summary>
internal static class RenderShowcase
{
    public static IEnumerable<float> Build(Scene scene)
    {
        DemoStage.Sky("#3E9BFF", "#C9ECFF", 25f, 95f);
        DemoStage.Sun(50f, -30f, 0.68f);
        DemoStage.Camera(new Vector3(0f, 6.5f, -10f), new Vector3(0f, 1f, 8f), 62f);
        yield return 0.2f;

        // Ground: grass either side of a three-lane track with a fog layer held low by its material.
        var grass = new Material("Grass", Color.FromHex("#7BD36A"));
        var track = new Material("Track", Color.FromHex("#A89CD6"));
        var stripe = new Material("Stripe", Color.FromHex("#FFFFFF"));
        // A low mist lies on the grass only: the grass material carries its own height fog.
        grass.SetFloat(Material.FogHeightProperty, 0.35f);
        grass.SetFloat(Material.FogDensityProperty, 0.9f);
        grass.SetColor(Material.FogColorProperty, Color.FromHex("#E4FFF0"));
        DemoStage.Ground("Ground", grass, new Vector3(12f, 1f, 24f), new Vector3(0f, -0.05f, 90f));
        var trackMesh = new MeshBuilder().AddRoundedBox(new Vector3(7.5f, 0.4f, 240f), 0.18f, 2).Build("Track");
        // The track top is the ground (y = 0) that blob shadows lie on.
        Primitives.Create(trackMesh, "Track", null, track).Transform.Position = new Vector3(0f, -0.2f, 100f);
        for (int lane = -1; lane <= 1; lane += 2)
            for (int i = 0; i < 40; i++)
            {
                var s = Primitives.Create(PrimitiveShape.Box, "Stripe", null, stripe);
                s.Transform.LocalScale = new Vector3(0.14f, 0.02f, 1.4f);
                s.Transform.Position = new Vector3(lane * 1.25f, 0f, -4f + i * 4f);
            }
        yield return 0.5f;

        var palette = new[] { "#FF5A5F", "#FFB400", "#00A6ED", "#7A4DFF", "#FF7EB6", "#2EC4B6" };
        Material Paint(int i, float gloss = 0.35f)
        {
            var m = new Material(palette[i], Color.FromHex(palette[i]));
            m.SetFloat(Material.GlossinessProperty, gloss);
            return m;
        }

        // A rounded crate in the middle lane, spinning.
        var crateMesh = new MeshBuilder().AddRoundedBox(new Vector3(1.6f), 0.3f, 3).Build("Crate");
        var crate = Primitives.Create(crateMesh, "Crate", null, Paint(1));
        crate.Transform.Position = new Vector3(0f, 0.8f, 6f);
        crate.AddComponent<Spinner>().DegreesPerSecond = new Vector3(0f, 60f, 0f);
        crate.AddComponent<BlobShadow>();

        // A bouncing ball on the left lane.
        var ball = Primitives.Create(PrimitiveShape.Sphere, "Ball", null, Paint(0, 0.6f));
        ball.Transform.LocalScale = new Vector3(1.3f);
        ball.Transform.Position = new Vector3(-2.5f, 1.4f, 10f);
        ball.AddComponent<Bouncer>();
        ball.AddComponent<BlobShadow>();
        ball.AddComponent<Trail>();

        // A see-through bubble over the right lane, drawn after the solid meshes.
        var bubbleMat = new Material("Bubble", new Color(0.6f, 0.95f, 1f, 0.45f)) { IsTransparent = true };
        bubbleMat.SetFloat(Material.GlossinessProperty, 0.9f);
        var bubble = Primitives.Create(PrimitiveShape.Sphere, "Bubble", null, bubbleMat);
        bubble.Transform.Position = new Vector3(1.6f, 1.2f, 3.5f);
        bubble.Transform.LocalScale = new Vector3(1.1f);

        // A jelly block on the grass whose mesh is edited every frame (the renderer refills its buffers).
        var jellyMesh = new MeshBuilder().AddRoundedBox(new Vector3(1.2f), 0.35f, 3).Build("Jelly");
        var jelly = Primitives.Create(jellyMesh, "Jelly", null, Paint(4, 0.7f));
        jelly.Transform.Position = new Vector3(-5.6f, 0.6f, 14f);
        jelly.AddComponent<Jelly>();
        jelly.AddComponent<BlobShadow>();

        // Glints circling the crate: camera-facing billboards drawn after the meshes.
        var glints = new SceneObject("Glints");
        glints.Transform.Position = new Vector3(0f, 1f, 6f);
        glints.AddComponent<Glints>();

        // A figure: capsule body, sphere head, on the right lane.
        var figure = new SceneObject("Figure");
        figure.Transform.Position = new Vector3(2.5f, 0f, 9f);
        var body = Primitives.Create(PrimitiveShape.Capsule, "Body", figure.Transform, Paint(2));
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        body.Transform.LocalScale = new Vector3(0.9f, 0.55f, 0.9f);
        var head = Primitives.Create(PrimitiveShape.Sphere, "Head", figure.Transform, Paint(4, 0.5f));
        head.Transform.LocalPosition = new Vector3(0f, 2.05f, 0f);
        head.Transform.LocalScale = new Vector3(0.8f);
        figure.AddComponent<BlobShadow>().Radius = 0.6f;

        // Cylinders as pillars down both sides, and a row of chunky trees.
        var pillar = Paint(3);
        var trunk = new Material("Trunk", Color.FromHex("#B07A4F"));
        var leaves = new Material("Leaves", Color.FromHex("#35B85A"));
        for (int i = 0; i < 10; i++)
        {
            float z = 4f + i * 9f;
            foreach (var side in new[] { -1f, 1f })
            {
                var p = Primitives.Create(PrimitiveShape.Cylinder, "Pillar", null, i % 2 == 0 ? pillar : Paint(5));
                p.Transform.Position = new Vector3(side * 4.6f, 0.6f, z);
                p.Transform.LocalScale = new Vector3(0.7f, 0.6f, 0.7f);
                var tree = new SceneObject("Tree");
                tree.Transform.Position = new Vector3(side * (7f + (i % 3)), 0f, z + 4f);
                var t = Primitives.Create(PrimitiveShape.Cylinder, "Trunk", tree.Transform, trunk);
                t.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
                t.Transform.LocalScale = new Vector3(0.45f, 0.7f, 0.45f);
                var top = Primitives.Create(PrimitiveShape.Sphere, "Leaves", tree.Transform, leaves);
                top.Transform.LocalPosition = new Vector3(0f, 2.1f, 0f);
                top.Transform.LocalScale = new Vector3(2.2f, 1.9f, 2.2f);
                tree.AddComponent<BlobShadow>().Radius = 1.3f;
            }
        }
        yield return 1f;
    }

    /// <summary>Turns its object at a steady rate.</summary>
    private sealed class Spinner : Behaviour
    {
        public Vector3 DegreesPerSecond;
        protected override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
    }

    /// <summary>Squashes and stretches its own mesh copy, vertex by vertex.</summary>
    private sealed class Jelly : Behaviour
    {
        private Mesh _mesh = null!;
        private Vector3[] _rest = [];

        protected override void Start()
        {
            var filter = GetComponent<MeshFilter>()!;
            _mesh = filter.Mesh!;
            _rest = (Vector3[])_mesh.Vertices.Clone();
        }

        protected override void Update()
        {
            var v = _mesh.Vertices;
            float t = Time.GameTime * 5f;
            for (int i = 0; i < v.Length; i++)
            {
                var r = _rest[i];
                float squash = MathF.Sin(t) * 0.12f;
                float wobble = 1f + MathF.Sin(t * 1.3f + r.Y * 4f) * 0.05f;
                v[i] = new Vector3(r.X * (1f + squash) * wobble, r.Y * (1f - squash), r.Z * (1f + squash) * wobble);
            }
            _mesh.MarkChanged();
            _mesh.RecalculateNormals();
        }
    }

    /// <summary>Soft sparkles orbiting their object.</summary>
    private sealed class Glints : Behaviour, ICustomDrawable
    {
        public bool IsTransparent => true;

        public void Draw(IDraw3D draw)
        {
            var centre = Transform.Position;
            for (int i = 0; i < 8; i++)
            {
                float a = Time.GameTime * 1.5f + i * MathF.PI / 4f;
                var p = centre + new Vector3(MathF.Cos(a) * 1.6f, 0.6f + MathF.Sin(a * 2f) * 0.4f, MathF.Sin(a) * 1.6f);
                draw.Billboard(p, 0.28f, a * 40f, new Color(1f, 1f, 0.85f, 0.85f));
            }
        }
    }

    /// <summary>A fading ribbon through the last positions of its object.</summary>
    private sealed class Trail : Behaviour, ICustomDrawable
    {
        private const int Points = 24;
        private readonly Vector3[] _points = new Vector3[Points];
        private readonly float[] _widths = new float[Points];
        private readonly Color[] _colors = new Color[Points];
        private int _count;

        public bool IsTransparent => true;

        protected override void LateUpdate()
        {
            Array.Copy(_points, 0, _points, 1, Points - 1);
            // The world scrolls past the ball as it would past a runner.
            for (int i = 1; i < Points; i++) _points[i] -= new Vector3(0f, 0f, 6f * Time.DeltaTime);
            _points[0] = Transform.Position;
            _count = Math.Min(_count + 1, Points);
        }

        public void Draw(IDraw3D draw)
        {
            for (int i = 0; i < _count; i++)
            {
                float t = (float)i / Points;
                _widths[i] = 0.9f * (1f - t);
                _colors[i] = new Color(1f, 0.9f, 0.95f, 0.85f * (1f - t));
            }
            draw.Ribbon(_points.AsSpan(0, _count), _widths.AsSpan(0, _count), _colors.AsSpan(0, _count));
        }
    }

    /// <summary>Hops up and down so its shadow can be seen following.</summary>
    private sealed class Bouncer : Behaviour
    {
        private float _baseY;
        protected override void Start() => _baseY = Transform.Position.Y;
        protected override void Update()
        {
            var p = Transform.Position;
            p.Y = _baseY - 0.75f + MathF.Abs(MathF.Sin(Time.GameTime * 3f)) * 2.2f;
            Transform.Position = p;
        }
    }
}
