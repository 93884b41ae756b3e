using System.Numerics;
using Trilane.Platform;

namespace Trilane.Demos;

/// <summary>
/// The engine's moving parts together on the showcase track: a tweened kinematic turnstile
/// sweeping dynamic crates, a confetti burst that goes off again and again, and a ball with a trail.
/// </summary>
internal static class EngineShowcase
{
    public static IEnumerable<float> Build(Scene scene)
    {
        foreach (var p in RenderShowcase.Build(scene)) yield return p * 0.6f;

        // The track surface collides; the showcase's shapes are scenery.
        var floor = new SceneObject("Floor Collider");
        floor.Transform.Position = new Vector3(0f, -0.25f, 100f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(7.5f, 0.5f, 240f);

        // A turnstile turning about Y, kinematic, driven by a tween on physics steps.
        var wheelMat = new Material("Wheel", Color.FromHex("#FF5A5F"));
        var hubMat = new Material("Hub", Color.FromHex("#FFFFFF"));
        var wheel = new SceneObject("Turnstile");
        wheel.Transform.Position = new Vector3(0f, 0.5f, 15f);
        var body = wheel.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var hub = Primitives.Create(PrimitiveShape.Cylinder, "Hub", wheel.Transform, hubMat);
        hub.Transform.LocalScale = new Vector3(0.7f, 0.6f, 0.7f);
        for (int i = 0; i < 4; i++)
        {
            var arm = new SceneObject("Paddle " + i, wheel.Transform);
            arm.Transform.LocalRotation = Mathx.Euler(0f, i * 90f, 0f);
            var blade = Primitives.Create(new MeshBuilder().AddRoundedBox(new Vector3(0.35f, 0.8f, 2.6f), 0.14f, 2).Build("Blade"), "Blade", arm.Transform, wheelMat);
            blade.Transform.LocalPosition = new Vector3(0f, 0f, 1.5f);
            var col = arm.AddComponent<BoxCollider>();
            col.Size = new Vector3(0.35f, 0.8f, 2.6f);
            col.Center = new Vector3(0f, 0f, 1.5f);
        }
        body.TweenRotate(new Vector3(0f, 360f, 0f), 3f, RotateMode.LocalAxisAdd)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetUpdate(UpdateKind.Physics);
        wheel.AddComponent<BlobShadow>().Radius = 2.6f;

        // Crates waiting in front of the wheel, to be swept down the track.
        var crateMats = new[] { new Material("Crate A", Color.FromHex("#FFB400")), new Material("Crate B", Color.FromHex("#2EC4B6")) };
        var crateMesh = new MeshBuilder().AddRoundedBox(new Vector3(0.7f), 0.12f, 2).Build("Small Crate");
        for (int i = 0; i < 12; i++)
        {
            var c = Primitives.Create(crateMesh, "Crate " + i, null, crateMats[i % 2]);
            c.Transform.Position = new Vector3(-2.6f + (i % 3) * 0.8f, 0.4f + (i / 6) * 0.75f, 14.6f + (i / 3 % 2) * 0.8f);
            c.AddComponent<BoxCollider>().Size = new Vector3(0.7f);
            c.AddComponent<Rigidbody>().Mass = 0.4f;
            c.AddComponent<BlobShadow>().Radius = 0.45f;
        }
        yield return 0.8f;

        // Confetti bursting over the finish of the showcase track.
        var popper = new SceneObject("Confetti");
        popper.Transform.Position = new Vector3(2.2f, 0.6f, 10f);
        popper.Transform.Rotation = Mathx.Euler(-80f, 0f, 0f);
        FxShowcase.AddConfetti(popper, count: 60, cycleSeconds: 2.2f);

        // A ball weaving across the lanes with a ribbon behind it.
        var ball = Primitives.Create(PrimitiveShape.Sphere, "Weaver", null, new Material("Weaver", Color.FromHex("#7A4DFF")));
        ball.Transform.LocalScale = new Vector3(0.6f);
        ball.AddComponent<Weave>();
        var trail = ball.AddComponent<TrailRenderer>();
        trail.Time = 0.7f;
        trail.MinVertexDistance = 0.1f;
        trail.StartWidth = 0.45f;
        trail.EndWidth = 0f;
        trail.Colors = EffectGradients.Spread(0.7f, Color.FromHex("#FF7EB6"), Color.FromHex("#7A4DFF"), Color.FromHex("#00A6ED"));
        ball.AddComponent<BlobShadow>().Radius = 0.4f;
        yield return 1f;
    }

    /// <summary>Runs a figure-of-eight over the lanes just ahead of the camera.</summary>
    private sealed class Weave : Behaviour
    {
        protected override void Update()
        {
            float t = Time.GameTime * 1.6f;
            Transform.Position = new Vector3(MathF.Sin(t) * 2.6f, 1.2f + MathF.Abs(MathF.Sin(t * 2f)) * 0.5f, 3.5f + MathF.Sin(t * 2f) * 1.5f);
        }
    }
}
