using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>
/// What the game scene itself must supply to the rides and the level end: the camera shake, the
/// place signs, the ground fog and the tuning record's layer masks, seen on the real scene.
/// </summary>
public sealed class GameSceneTests
{
    private static CameraShaker Shaker() => Assert.Single(SceneObject.FindObjectsOfType<CameraShaker>());

    private static TimingCharacterScript Bot(RaceFixture race, int i) => race.Level.levelBots[i].charScript!;

    /// <summary>The first plain wheel of the level, with a free snap point.</summary>
    private static TimingSnap FreeWheelSnap(RaceFixture race)
    {
        var wheel = race.Level.GetComponentsInChildren<TimingDonmeDolap>().First();
        return wheel.timingSnaps.First(s => !s.DidSnap);
    }

    [Fact]
    public void A_bot_let_out_after_the_countdown_may_run_at_once()
    {
        // Bots come out up to three seconds after the press, and the countdown lasts three: a late one
        // must not be left standing, since nothing after the countdown releases it.
        using var race = new RaceFixture();
        race.StartRace();
        var bot = race.Level.ActivateBot(1)!;
        Assert.True(bot.canPlay, "the late bot is held");
        race.Host.Step(5);
        Assert.True(bot.canPlay, "the late bot is held");
    }

    [Fact]
    public void A_player_catch_shakes_the_camera_and_a_bot_catch_does_not()
    {
        using var race = new RaceFixture();
        race.StartRace();
        var shaker = Shaker();
        var camera = Camera.Main!.Transform;
        Assert.Same(shaker.Transform, camera.Parent);
        race.Host.Step(5);
        var rest = camera.Position - shaker.Transform.Position;

        // A bot on another ride: the ride's own feel is left out for bots.
        var bot = Bot(race, 0);
        race.Level.ActivateBot(0);
        Assert.True(race.Level.GetLevelEndPoleDancer(2)!.timingSnaps[0].Catch(bot));
        race.Host.Step(5);
        Assert.Equal(0, shaker.ActiveShakeCount);

        Assert.True(FreeWheelSnap(race).Catch(race.Level.playerCharScript!));
        Assert.Equal(1, shaker.ActiveShakeCount);
        float most = 0f;
        for (int i = 0; i < 30; i++)
        {
            race.Host.Step();
            most = MathF.Max(most, shaker.PositionOffset.Length());
        }
        Assert.True(most > 0.1f, $"the camera shook by at most {most:0.000} m");
        // The shake fades out within a second and a half and leaves the rig's pose as it was.
        race.Seconds(1.5f);
        Assert.Equal(0, shaker.ActiveShakeCount);
        Assert.Equal(Vector3.Zero, shaker.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, shaker.Transform.LocalRotation);
    }

    [Fact]
    public void The_pole_ride_puts_up_no_sign_on_the_first_level_and_the_places_sign_from_the_second_on()
    {
        using var race = new RaceFixture();
        foreach (var (level, place) in new[] { (0, 1), (1, 2) })
        {
            race.StartRace();
            Assert.Equal(level, LevelManager.LevelCount);
            for (int i = 0; i < place - 1; i++) race.Level.GetCurrentTriggerWin()!.Cross(Bot(race, i));
            var player = race.Level.playerCharScript!;
            race.Level.GetCurrentTriggerWin()!.Cross(player);
            Assert.Equal(place, player.finishPlace);
            var pole = player.GetCorrespondingLevelEnd()!;
            Assert.True(pole.timingSnaps[0].Catch(player));
            Assert.True(race.Host.StepUntil(() => race.Game.isWin, 60 * 15), "no win");
            var signs = pole.placeSpawnTransform!;
            var names = signs.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.Name).Where(n => n.StartsWith("PlaceObject")).ToList();
            if (level == 0) Assert.Empty(names);
            else Assert.Equal("PlaceObject" + place, Assert.Single(names).Replace("(Clone)", "").Trim());

            race.ClaimNormal();
            Assert.True(race.Host.StepUntil(() => LevelManager.LevelCount == level + 1 && race.Game.startable, 60 * 10), "the next level never came");
        }
    }

    [Theory]
    // Marker 0.6 s, start delay 1 s, 0.8 s per segment climbed above the first, end delay 1 s.
    [InlineData(1, 11, 10.6f)]
    [InlineData(2, 5, 5.8f)]
    [InlineData(3, 2, 3.4f)]
    public void A_pole_ride_takes_its_place_time_from_catch_to_win(int place, int segments, float seconds)
    {
        using var race = new RaceFixture(s => s.SetInt("Level", 1));
        race.StartRace();
        var finish = race.Level.GetCurrentTriggerWin()!;
        for (int i = 0; i < place - 1; i++) finish.Cross(Bot(race, i));
        var player = race.Level.playerCharScript!;
        finish.Cross(player);
        var pole = player.GetCorrespondingLevelEnd()!;
        Assert.Equal(segments, pole.segmentCount);
        Assert.True(pole.timingSnaps[0].Catch(player));
        int frames = 0;
        while (!player.didEnd && frames < 60 * 15) { race.Host.Step(); frames++; }
        Assert.True(player.didEnd, "no win");
        Assert.InRange(frames / 60f, seconds - 0.05f, seconds + 0.05f);
    }

    [Fact]
    public void The_ground_fog_follows_a_player_who_drops_below_the_track()
    {
        using var race = new RaceFixture();
        race.StartRace();
        var ground = race.Game._groundMat;
        Assert.NotNull(ground);
        var third = race.Level.playerThirdPerson!;
        Assert.Same(ground, third._groundMat);

        var player = race.Level.playerCharScript!;
        player.characterThirdPerson!.Teleport(player.charControllerRb!.Position with { Y = -1.5f });
        race.Host.Step(10);
        var h = third.playerTransform!.Position.Y;
        Assert.True(h < 0.3f);
        Assert.Equal(h - 0.64f, ground.GetFloat(PlayerThirdPerson.FogHeightProperty), 1);
        Assert.Equal(h - 2.73f, ground.GetFloat(PlayerThirdPerson.FogStartProperty), 1);
    }

    [Fact]
    public void The_tuning_records_masks_see_the_track_under_the_runners_and_the_runners_ragdolls()
    {
        using var race = new RaceFixture();
        race.StartRace();
        var tuning = race.Tuning;
        var runners = new[] { race.Level.playerCharScript!, Bot(race, 0), Bot(race, 1) };
        foreach (var r in runners)
        {
            Assert.True(tuning.puppetLayer.Contains(r.hipRb!.SceneObject.Layer), $"{r.Name}'s hip is not on the ragdoll layer mask");
            var from = r.hipRb.Position + Vector3.UnitY;
            Assert.True(Physics.Raycast(from, -Vector3.UnitY, out var hit, 250f, tuning.waterLayer, QueryTriggerInteraction.Ignore), $"nothing under {r.Name}");
            Assert.InRange(hit.Point.Y, -0.2f, 0.3f);
        }
        Assert.False(tuning.waterLayer.Contains(RagdollLayers.PuppetMaster) || tuning.waterLayer.Contains(RagdollLayers.Character), "the probe would hit the runners themselves");
    }
}

/// <summary>A push-back on the real track throws the runner back along its lane, then it runs on.</summary>
public sealed class PushBackOnTheTrackTests
{
    [Theory]
    [InlineData(false, 11f, 3f)]
    [InlineData(false, 6f, 1f)]
    [InlineData(true, 11f, 3f)]
    public void A_push_back_throws_the_runner_back_along_its_lane_and_it_runs_on(bool bot, float force, float atLeast)
    {
        // Bots race from the fourth level on.
        using var race = new RaceFixture(s => s.SetInt("Level", 3));
        race.StartRace();
        race.Host.Press();
        var runner = bot ? race.Level.levelBots[0].charScript! : race.Level.playerCharScript!;
        var control = runner.charControlTiming!;
        var rb = runner.charControllerRb!;
        race.Seconds(0.5f);
        // A bot (released during the countdown) runs at the player's pace: let it get far enough from the
        // start piece's back that the throw lands on open track.
        float from = bot ? 6f : float.NegativeInfinity;
        Assert.True(race.Host.StepUntil(() => rb.Velocity.Z > 4f && rb.Position.Z > from, 300), "the runner never ran before the push");
        runner.PushBack(PushDir.Back, force, rb.Position, Quaternion.Identity);
        race.Host.Step();
        Assert.True(control.state.pushedBack);
        var start = rb.Position;
        float least = 0f, side = 0f;
        int frames = 0;
        while ((control.state.pushedBack || rb.Velocity.Z < 0f) && frames++ < 120)
        {
            race.Host.Step();
            least = MathF.Min(least, rb.Position.Z - start.Z);
            side = MathF.Max(side, MathF.Abs(rb.Position.X - start.X));
            Assert.True(control.forwardVec.Z > 0.9f, "the runner keeps facing down its lane");
        }
        Assert.True(least < -atLeast, $"thrown back {-least:0.00} m, expected more than {atLeast} m");
        Assert.True(side < 0.15f, $"drifted {side:0.00} m off the lane");
        // Then it runs on down its lane (the player under the held finger, the bot by its own presses).
        race.Seconds(2f);
        Assert.True(rb.Position.Z > start.Z + least + 3f, "the runner did not run on after the push");
    }
}

/// <summary>The race camera's views around the rides and the level end, on the real game scene.</summary>
public sealed class RideCameraTests
{
    /// <summary>Nearest distance (m) from the camera to a point of a wheel's rim in view (the rim: a circle about the body, across the lane).</summary>
    private static float ToRimInView(Transform camera, TimingDonmeDolap wheel)
    {
        var hub = wheel.vehicleRb!.Position;
        float radius = wheel.timingSnaps.Max(s => Vector3.Distance(s.Transform.Position, hub));
        float nearest = float.MaxValue;
        for (int i = 0; i < 48; i++)
        {
            float a = i * MathF.Tau / 48f;
            var rim = hub + new Vector3(0f, MathF.Sin(a), MathF.Cos(a)) * radius;
            var to = rim - camera.Position;
            // In view: within the portrait view's half height (33°) of where the camera looks.
            if (Vector3.Dot(Vector3.Normalize(to), camera.Forward) > MathF.Cos(33f * MathF.PI / 180f)) nearest = MathF.Min(nearest, to.Length());
        }
        return nearest;
    }

    [Fact]
    public void After_a_wheel_lets_go_the_camera_keeps_clear_of_the_other_lanes_wheels_and_comes_back_behind_the_runner()
    {
        using var race = RaceFixture.AutopilotRace(0);
        TimingDonmeDolap? ride = null;
        Assert.True(race.Host.StepUntil(() =>
        {
            if (race.Level?.playerCharScript?.charControlTiming?.currentSnap?.currentVehicle is TimingDonmeDolap w) ride = w;
            return ride is not null && !ride.isControlling;
        }, 60 * 60), "the player never rode a wheel");
        var player = race.Level.playerThirdPerson!;
        var others = ride!.Transform.Parent!.GetComponentsInChildren<TimingDonmeDolap>().Where(w => w != ride).ToList();
        Assert.Equal(2, others.Count);
        var camera = Camera.Main!.Transform;
        float nearest = float.MaxValue;
        int back = -1;
        for (int f = 0; f < 60 * 5; f++)
        {
            race.Host.Step();
            nearest = MathF.Min(nearest, others.Min(w => ToRimInView(camera, w)));
            if (back < 0 && CameraManager.I!.lerpTargetTransform == player.lerpTargetTransform)
            {
                back = f;
                Assert.Same(player.playerTransform, CameraManager.I._target);
                Assert.False(CameraManager.I.isRotFixed);
            }
        }
        Assert.True(nearest > 3.5f, $"another lane's wheel came within {nearest:0.00} m in front of the camera");
        // Not at once (that is what put the camera among the wheels), and never later than the longest watch.
        Assert.InRange(back, 30, 60 * (int)CameraManager.RideExitMaxSeconds);
    }

    /// <summary>Where a point shows in the portrait view: inside it (with a margin), and whether the pole's axis blocks the sight line.</summary>
    private static (bool inView, bool blocked) Sight(Transform camera, Vector3 point, Vector3 poleBase)
    {
        var to = point - camera.Position;
        var local = camera.InverseTransformDirection(to);
        // The view is 66° high and 9:16 wide (about 40° wide); keep a little inside its edges.
        bool inView = local.Z > 0f && MathF.Abs(local.X / local.Z) < MathF.Tan(17f * MathF.PI / 180f) && MathF.Abs(local.Y / local.Z) < MathF.Tan(30f * MathF.PI / 180f);
        var axis = new Vector3(poleBase.X, point.Y, poleBase.Z);
        float t = Vector3.Dot(axis - camera.Position, to) / to.LengthSquared();
        // The carriage's collar (0.42 m) holds the head at its height; the head is 0.12 m round.
        bool blocked = t > 0f && t < 1f && Vector3.Distance(camera.Position + to * t, axis) < 0.42f + 0.12f;
        return (inView, blocked);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void On_the_pole_ride_the_rider_stays_in_view_mostly_clear_of_the_pole_and_the_top_shot_faces_the_winner(int place)
    {
        using var race = new RaceFixture(s => s.SetInt("Level", 1));
        race.StartRace();
        var finish = race.Level.GetCurrentTriggerWin()!;
        for (int i = 0; i < place - 1; i++) finish.Cross(race.Level.levelBots[i].charScript!);
        var player = race.Level.playerCharScript!;
        finish.Cross(player);
        // Put the finished runner just past the line (it crossed at the start of the track), then let
        // it run to its pole and be caught there, the camera on its finish shot.
        var pole = player.GetCorrespondingLevelEnd()!;
        var nearPole = Vector3.Lerp(finish.Transform.Position, pole.vehicleRb!.Position, 0.4f);
        player.characterThirdPerson!.Teleport(nearPole with { Y = finish.Transform.Position.Y - 0.95f });
        Assert.True(race.Host.StepUntil(() => pole.isControlling, 60 * 3), "the pole ride never caught its runner");
        var camera = Camera.Main!.Transform;
        var head = player.puppetHeadRb!.Transform;
        var axis = pole.vehicleRb!.Transform;
        // Give the camera the marker's rise and the start delay to reach its climb shot.
        race.Seconds(pole.markerMoveDur + pole.poleMoveStartDelay);
        // The finish arch's top bar, which the camera passes on its way to the climb shot.
        var piece = finish.Transform.Parent!;
        var bar = Enumerable.Range(-2, 5).Select(i => piece.TransformPoint(new Vector3(i * RideKit.RoadWidth / 4f, LevelEndPieces.ArchHeight, LevelEndPieces.FinishZ))).ToArray();
        int frames = 0, outOfView = 0, blocked = 0, barInView = 0;
        while (!pole.climbDone && frames++ < 60 * 12)
        {
            race.Host.Step();
            var (inView, hidden) = Sight(camera, head.Position, axis.Position);
            if (!inView) outOfView++;
            if (hidden) blocked++;
            if (bar.Any(p => Sight(camera, p, axis.Position).inView)) barInView++;
        }
        Assert.True(pole.climbDone);
        Assert.True(outOfView == 0, $"the rider left the view in {outOfView} of {frames} frames of the climb");
        Assert.True(barInView == 0, $"the finish arch crossed the climb shot in {barInView} of {frames} frames");
        Assert.True(blocked <= frames / 4, $"the pole hid the rider in {blocked} of {frames} frames of the climb");

        // The top shot: the winner where it stands, with the place sign above it, and the pole not in between.
        race.Seconds(2.5f);
        Assert.True(player.didEnd);
        var top = Sight(camera, head.Position, axis.Position);
        Assert.True(top.inView && !top.blocked, $"top shot: winner in view {top.inView}, hidden by the pole {top.blocked}");
        var sign = pole.placeSpawnTransform!.Children.First(c => c.SceneObject.ActiveSelf && c.Name.StartsWith("PlaceObject"));
        Assert.StartsWith("PlaceObject" + place, sign.Name);
        Assert.True(Sight(camera, sign.Position, axis.Position).inView, "the place sign is out of the top shot");
    }
}
