using System.Numerics;
using Trilane.Platform;

namespace Trilane.Demos;

/// <summary>
/// A physics demo: boxes and balls tumble onto a floor while kinematic bars sweep through them. Every
/// piece is a scaled unit primitive with a unit collider, so the drawing and the physics agree.
/// </summary>
public static class PhysicsShowcase
{
    public static IEnumerable<float> Build(Scene scene)
    {
        DemoStage.Sun(50f, -30f, 0.8f);
        DemoStage.Camera(new Vector3(0f, 11f, -16f), new Vector3(0f, 1f, 0f), 55f);
        yield return 0.2f;
        Populate(bodyCount: 50, barCount: 3);
        yield return 1f;
    }

    private static readonly Material s_floor = new("Floor", Color.FromHex("#8EDB7A"));
    private static readonly Material s_crate = new("Crate", Color.FromHex("#FFB400"));
    private static readonly Material s_ball = new("Ball", Color.FromHex("#00A6ED"));
    private static readonly Material s_bar = new("Bar", Color.FromHex("#FF5A5F"));

    /// <summary>Builds the floor, a pile of bodies above it and the rotating bars. Also used by the benchmark.</summary>
    public static IReadOnlyList<RotatingBar> Populate(int bodyCount, int barCount)
    {
        var floor = Primitives.Create(PrimitiveShape.Box, "Floor", null, s_floor);
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Transform.LocalScale = new Vector3(30, 1, 30);
        floor.AddComponent<BoxCollider>();

        var rand = new Random(7);   // same pile every run
        for (int i = 0; i < bodyCount; i++)
        {
            var isBall = i % 3 == 0;
            var o = isBall ? Primitives.Create(PrimitiveShape.Sphere, "Ball", null, s_ball) : Primitives.Create(PrimitiveShape.Box, "Crate", null, s_crate);
            o.Transform.Position = new Vector3(rand.NextSingle() * 8f - 4f, 1f + i * 0.6f, rand.NextSingle() * 8f - 4f);
            o.Transform.Rotation = Mathx.Euler(rand.NextSingle() * 360f, rand.NextSingle() * 360f, 0);
            o.Transform.LocalScale = new Vector3(0.8f);
            if (isBall) o.AddComponent<SphereCollider>();
            else o.AddComponent<BoxCollider>();
            o.AddComponent<Rigidbody>().Mass = 1f;
        }

        var bars = new List<RotatingBar>(barCount);
        for (int i = 0; i < barCount; i++)
        {
            var bar = Primitives.Create(PrimitiveShape.Box, "Bar", null, s_bar);
            bar.Transform.Position = new Vector3(0, 0.4f + i * 0.9f, 0);
            bar.Transform.Rotation = Mathx.Euler(0, i * 60f, 0);
            bar.Transform.LocalScale = new Vector3(12f, 0.5f, 0.5f);
            bar.AddComponent<BoxCollider>();
            bar.AddComponent<Rigidbody>().IsKinematic = true;
            var spin = bar.AddComponent<RotatingBar>();
            spin.DegreesPerSecond = i % 2 == 0 ? 45f : -60f;
            bars.Add(spin);
        }
        return bars;
    }
}
