using System.Numerics;
using Trilane.Platform;

namespace Trilane.Demos;

/// <summary>
/// The ride pieces and the level end with three self-driving runners. <see cref="DemoOptions.RidesView"/> picks the
/// camera: "follow" (behind the player), "wheel" (side view of the first wheel), "poles" (the level end; the
/// runners start just before the finish line). <see cref="DemoOptions.FreezeMidCarry"/> stops time once the
/// player is high on the first wheel, for a still of the carry.
/// </summary>
internal static class RidesShowcase
{
    public static IEnumerable<float> Build(Scene scene, DemoOptions options)
    {
        DemoStage.Sky("#5AB4FF", "#FFE3F1", 40f, 140f);
        DemoStage.Sun(50f, -30f, 0.8f);
        yield return 0.2f;

        var view = options.RidesView;
        var stage = view == "poles"
            ? RideDemoStage.Build([LevelEndPieces.LevelEnd], startZ: 4f)
            : RideDemoStage.Build();
        yield return 0.8f;

        var camObj = DemoStage.Camera(60f).SceneObject;
        camObj.AddComponent<CameraShaker>();
        var cam = camObj.AddComponent<StageCamera>();
        cam.Stage = stage;
        cam.View = view;
        cam.FreezeMidCarry = options.FreezeMidCarry;
        yield return 1f;
    }

    /// <summary>Frames the stage for the chosen view; can stop time mid-carry.</summary>
    private sealed class StageCamera : Behaviour
    {
        public RideDemoStage? Stage;
        public string View = "follow";
        public bool FreezeMidCarry;
        private Vector3 _focus;
        private bool _placed;

        protected override void LateUpdate()
        {
            if (Stage is null) return;
            Vector3 eye, look;
            switch (View)
            {
                case "wheel":
                {
                    var wheel = Stage.Rides.OfType<TimingDonmeDolap>().OrderBy(r => r.Transform.Position.Z).ThenByDescending(r => r.Transform.Position.X).First();
                    var c = wheel.Transform.Position + new Vector3(0f, 0.6f, 0f);
                    eye = c + new Vector3(10.5f, 3.2f, -3.5f);
                    look = c + new Vector3(-1.5f, 0.8f, 0.5f);
                    break;
                }
                case "poles":
                {
                    var z = Stage.FinishZ;
                    eye = new Vector3(1f, 7.5f, z + 1.5f);
                    look = new Vector3(0f, 5.5f, z + 10f);
                    break;
                }
                default:
                {
                    var r = Stage.Player.Rig;
                    var at = r.Ragdoll.State == PuppetState.Puppet ? r.Position : r.Ragdoll.HipBody.Position;
                    var f = new Vector3(at.X * 0.5f, 0f, at.Z);
                    _focus = _placed ? Vector3.Lerp(_focus, f, 1f - MathF.Exp(-5f * Time.DeltaTime)) : f;
                    _placed = true;
                    eye = _focus + new Vector3(1.8f, 4.2f, -7f);
                    look = _focus + new Vector3(0f, 1f, 4f);
                    break;
                }
            }
            Transform.Position = eye;
            Transform.LookAt(look);
            // For a still of the carry: the moment the player's head is high on the first wheel, time stops.
            if (FreezeMidCarry && Stage.Player.Body.charControl?.currentSnap?.currentVehicle is TimingDonmeDolap
                && Stage.Player.Body.puppetHeadRb!.Position.Y > RideKit.HeadHeight + 2.3f)
                Time.TimeScale = 0f;
        }
    }
}
