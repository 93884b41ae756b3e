using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// A physics-only demo: boxes and balls tumble onto a floor while kinematic bars sweep through them.
/// Drawing comes once the renderer can show colliders; until then it runs headless just as well.
/// </summary>
public static class PhysicsShowcase
{
    [DemoScene("physics", Description = "Boxes and balls tumbling onto a floor, pushed around by rotating kinematic bars.")]
    public static IEnumerable<float> Build(Scene scene)
    {
        Populate(bodyCount: 50, barCount: 3);
        yield return 1f;
    }

    /// <summary>Builds the floor, a pile of bodies above it and the rotating bars. Also used by the benchmark.</summary>
    public static IReadOnlyList<RotatingBar> Populate(int bodyCount, int barCount)
    {
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(30, 1, 30);

        var rand = new Random(7);   // same pile every run
        for (int i = 0; i < bodyCount; i++)
        {
            var o = new SceneObject(i % 3 == 0 ? "Ball" : "Crate");
            o.Transform.Position = new Vector3(rand.NextSingle() * 8f - 4f, 1f + i * 0.6f, rand.NextSingle() * 8f - 4f);
            o.Transform.Rotation = Mathx.Euler(rand.NextSingle() * 360f, rand.NextSingle() * 360f, 0);
            if (i % 3 == 0) o.AddComponent<SphereCollider>().Radius = 0.4f;
            else o.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
            o.AddComponent<Rigidbody>().Mass = 1f;
        }

        var bars = new List<RotatingBar>(barCount);
        for (int i = 0; i < barCount; i++)
        {
            var bar = new SceneObject("Bar");
            bar.Transform.Position = new Vector3(0, 0.4f + i * 0.9f, 0);
            bar.Transform.Rotation = Mathx.Euler(0, i * 60f, 0);
            bar.AddComponent<BoxCollider>().Size = new Vector3(12f, 0.5f, 0.5f);
            bar.AddComponent<Rigidbody>().IsKinematic = true;
            var spin = bar.AddComponent<RotatingBar>();
            spin.DegreesPerSecond = i % 2 == 0 ? 45f : -60f;
            bars.Add(spin);
        }
        return bars;
    }
}

/// <summary>Turns its object about the world Y axis every physics step; a kinematic body on it sweeps what it meets.</summary>
public sealed class RotatingBar : Behaviour
{
    public float DegreesPerSecond = 45f;

    protected override void FixedUpdate() => Turn(Time.DeltaTime);

    /// <summary>One step's turn (the benchmark drives it without the frame loop).</summary>
    public void Turn(float dt) => Transform.Rotation = Mathx.AngleAxis(DegreesPerSecond * dt, Vector3.UnitY) * Transform.Rotation;
}
