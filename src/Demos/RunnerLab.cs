using System.Numerics;
using Trilane.Platform;

namespace Trilane.Demos;

/// <summary>
/// One runner on a long straight track to try the active ragdoll. Hold the finger to run, P pushes it back
/// (alternately a soft flinch and a knock-down), G lets a hook grab its head and carry it, K toggles
/// kinematic and active modes. Untouched, it plays a script on a loop: run, soft push, knock-down, get up,
/// grab and carry, release. <see cref="DemoOptions.RunnerLabScripted"/> turns the script off,
/// <see cref="DemoOptions.RunnerLabTrace"/> logs the runner's state four times a second. With the script,
/// screenshots at about frame 240 show it running, 330 fallen and 700 hanging from the hook.
/// </summary>
internal static class RunnerLab
{
    public static IEnumerable<float> Build(Scene scene, DemoOptions options)
    {
        DemoStage.Sky("#3E9BFF", "#CDEEFF", 30f, 110f);
        DemoStage.Sun(55f, -25f, 0.75f);
        yield return 0.2f;

        BuildTrack();
        yield return 0.5f;

        var rig = RunnerFigures.Build(null, isBot: false, RunnerPalette.Default);
        var follow = DemoStage.Camera(60f).SceneObject.AddComponent<LabCamera>();
        follow.Runner = rig;
        follow.Snap();

        var driver = new SceneObject("Lab").AddComponent<RunnerLabDriver>();
        driver.Runner = rig;
        driver.Scripted = options.RunnerLabScripted;
        driver.Trace = options.RunnerLabTrace;
        yield return 1f;
    }

    private static void BuildTrack()
    {
        var grass = new Material("Grass", Color.FromHex("#7BD36A"));
        var track = new Material("Track", Color.FromHex("#F6E7CF"));
        var stripe = new Material("Stripe", Color.White);
        var edge = new Material("Edge", Color.FromHex("#FF8A5B"));
        DemoStage.Ground("Grass", grass, new Vector3(10f, 1f, 50f), new Vector3(0f, -0.02f, 200f));

        // The running surface: one static box collider, drawn as a rounded slab.
        var floor = new SceneObject("Track");
        floor.Transform.Position = new Vector3(0f, -0.5f, 195f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(7f, 1f, 420f);
        var slab = new MeshBuilder().AddRoundedBox(new Vector3(7f, 0.4f, 420f), 0.15f, 2).Build("Track");
        Primitives.Create(slab, "Slab", null, track).Transform.Position = new Vector3(0f, -0.2f, 195f);
        var dash = new MeshBuilder().AddBox(new Vector3(0.12f, 0.02f, 1.6f)).Build("Dash");
        var rail = new MeshBuilder().AddRoundedBox(new Vector3(0.35f, 0.3f, 420f), 0.12f, 2).Build("Rail");
        foreach (var side in new[] { -1f, 1f })
        {
            for (int i = 0; i < 100; i++)
                Primitives.Create(dash, "Dash", null, stripe).Transform.Position = new Vector3(side * 1.17f, 0.005f, -10f + i * 4f);
            Primitives.Create(rail, "Rail", null, edge).Transform.Position = new Vector3(side * 3.6f, 0.1f, 195f);
        }
        // Posts beside the track give a sense of speed.
        var post = new MeshBuilder().AddCylinder(0.18f, 1.4f, 10).AddSphere(0.3f, 12, 10, MeshBuilder.Pose(new Vector3(0, 0.9f, 0))).Build("Post");
        string[] colours = ["#FFD23F", "#3BCEAC", "#EE4266", "#540D6E"];
        for (int i = 0; i < 40; i++)
        {
            var m = new Material("Post", Color.FromHex(colours[i % colours.Length]));
            var side = i % 2 == 0 ? -1f : 1f;
            Primitives.Create(post, "Post", null, m).Transform.Position = new Vector3(side * 4.6f, 0.7f, -5f + i * 8f);
        }
    }
}
