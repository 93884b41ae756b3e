/*
 * Drives the finish trigger and the pole rides in a small fixture world instead of a whole race.
 * The constructor puts down one level-end piece and makes its trigger the level's current one.
 * Tests then add runners, call Ready, take them over the finish and, for a ride, catch the snap of
 * the pole in the runner's lane. The order of crossing gives the place, the place gives the pole's
 * segment count, and the climb, coins and win follow from that. Ready comes after the runners are
 * added and before anything crosses.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The finish line's places and the level-end pole rides' climbs, coins and wins.</summary>
public sealed class LevelEndTests : IDisposable
{
    private readonly RideFixture _f = new();
    private readonly TimingTriggerLevelEnd _finish;
    private readonly CameraManager _camera;
    private readonly ProgressBarManager _bar;

    public LevelEndTests()
    {
        // LevelCount is static and outlives a test, so it is set again for each test case. It is
        // set before the level-end piece is built.
        LevelManager.LevelCount = 1;
        PlaceObjects.Apply(_f.Tuning);
        _camera = new SceneObject("Rig").AddComponent<CameraManager>();
        _bar = new SceneObject("Bar").AddComponent<ProgressBarManager>();
        var piece = Templates.Instantiate(LevelEndPieces.Build("LevelEnd", first: false), new Vector3(0f, 0f, 0f), Quaternion.Identity, _f.World.Transform);
        _finish = piece.GetComponentInChildren<TimingTriggerLevelEnd>()!;
        _f.Level._currentPlayerTriggerLevelEnd = _finish;
    }

    public void Dispose()
    {
        _f.Dispose();
    }

    private LevelEndPoleDancer Pole(int lane) => _f.Level.GetLevelEndPoleDancer(lane)!;

    /// <summary>The place signs a pole ride holds at its sign point: switched on (shown) or off (kept for a finish).</summary>
    private static List<SceneObject> Signs(LevelEndPoleDancer pole, bool shown) =>
        pole.placeSpawnTransform!.Children.Select(c => c.SceneObject).Where(o => o.Name.StartsWith("PlaceObject") && o.ActiveSelf == shown).ToList();

    /// <summary>
    /// Moves the hip onto the finish in the runner's own lane, steps, then moves it 3 units past
    /// and steps again. The crossing is thus noticed by the frame updates, unlike in the tests that
    /// call the trigger's own Cross directly.
    /// </summary>
    private void Cross(TimingCharacterScript runner)
    {
        runner.hipRb!.Position = new Vector3(RideKit.LaneX(runner.charControl!.lane), 1f, _finish.Transform.Position.Z);
        _f.Host.Step(2);
        runner.hipRb.Position += new Vector3(0f, 0f, 3f);
        _f.Host.Step();
    }

    [Fact]
    public void The_finish_line_hands_out_places_and_segment_counts_in_crossing_order()
    {
        var player = _f.Runner(lane: 1);
        var middle = _f.Runner(bot: true, lane: 2);
        var last = _f.Runner(bot: true, lane: 3);
        _f.Ready();
        Assert.Equal([1, 2, 3], _f.Level.levelEndPoleDancers.Select(p => p.laneHolder!.laneNum));
        Assert.Same(_f.Level.levelEndPoleDancers[0], Pole(1));

        // A bot is first over the line, and neither the camera target nor the progress bar may
        // react until the player crosses.
        Cross(middle);
        Assert.Null(_camera.lerpTargetTransform);
        Assert.False(_bar.gameEnd);
        Cross(player);
        Assert.Same(_finish.lerpTargetT, _camera.lerpTargetTransform);
        Assert.True(_bar.gameEnd);
        Cross(last);
        // A second crossing by the same runner must neither add it to the list again nor change
        // its place.
        Cross(middle);

        Assert.Equal([middle, player, last], _finish.activatedChars);
        Assert.Equal((1, 2, 3), (middle.finishPlace, player.finishPlace, last.finishPlace));
        // Places 1, 2 and 3 earn 11, 5 and 2 segments, and they go to the pole of the runner's
        // lane: the winner ran in lane 2, so pole 2 gets the 11.
        Assert.Equal((11, 5, 2), (Pole(2).segmentCount, Pole(1).segmentCount, Pole(3).segmentCount));
        Assert.Equal(2, PlayerSettings.GetInt("PlayerPlace", 0));
        Assert.All(new[] { player, middle, last }, r => Assert.False(r.charControl!.isConstraintActive));
        Assert.Equal(3, RideFixture.Count(ObjectType.LevelEnd));
    }

    [Theory]
    [InlineData(1, 11)]
    [InlineData(2, 5)]
    [InlineData(3, 2)]
    public void A_pole_ride_climbs_its_place_segments_while_spinning_and_pays_the_player_at_the_top(int place, int segments)
    {
        // One bot fewer than the place crosses ahead of the player. For place 3 that is two bots
        // in lanes 2 and 3, which leaves lane 1 to the player; for place 1 there are none.
        var bots = Enumerable.Range(0, place - 1).Select(i => _f.Runner(bot: true, lane: 2 + i)).ToList();
        var player = _f.Runner(lane: 1);
        _f.Ready();
        // Each pole holds a switched-off sign of each place from the level's build.
        var kept = Signs(Pole(1), shown: false);
        Assert.Equal(3, kept.Count);
        Assert.Empty(Signs(Pole(1), shown: true));
        foreach (var b in bots) _finish.Cross(b);
        _finish.Cross(player);
        var pole = Pole(1);
        Assert.Equal(segments, pole.segmentCount);
        Assert.True(pole.timingSnaps[0].Catch(player));
        Assert.True(pole.isActivated);
        Assert.False(player.canCollectCollectible);

        var body = pole.vehicleRb!;
        float startY = body.Transform.Position.Y, yaw = 0f;
        var lastForward = body.Transform.Forward;
        // Holds the number of the first frame in which the body has risen, and -1 until then, so
        // the wait before the climb is left out of its measured time.
        int moving = -1, frames = 0;
        while (!pole.climbDone && frames < 1200)
        {
            _f.Host.Step();
            frames++;
            if (moving < 0 && body.Transform.Position.Y > startY + 1e-3f) moving = frames;
            var fwd = body.Transform.Forward;
            // Adding up the small turn of each frame keeps whole turns in the total, which one
            // angle between the first and last directions would lose.
            yaw += Mathx.SignedAngle(lastForward, fwd, Vector3.UnitY);
            lastForward = fwd;
            if (moving > 0 && moving == frames) Assert.True(player.canCollectCollectible, "collects while climbing");
        }
        Assert.True(pole.climbDone);
        // The first rising frame belongs to the climb, hence the + 1: rising from frame 10 and
        // done at frame 69 makes 60 frames, or one second.
        float climbSeconds = (frames - moving + 1) / 60f;
        // The ride starts at the first segment, so the number of steps is one less than the number
        // of segments: 11 segments take 10 steps, in time here and in height below.
        Assert.InRange(climbSeconds, pole.moveDurationPerSegment * (segments - 1) - 0.05f, pole.moveDurationPerSegment * (segments - 1) + 0.05f);
        Assert.Equal((segments - 1) * LevelEndPieces.SegmentHeight, body.Transform.Position.Y - startY, 2);
        Assert.Equal(pole.climbEndY, pole.segmentTransforms[segments - 1].Position.Y, 3);
        Assert.Equal(_f.Tuning.bumpCupCoinGainCount, _f.Level.playerThirdPerson!.thisLevelCoin);
        Assert.False(player.didEnd);
        // The spin lasts one segment longer than the climb.
        _f.Seconds(pole.moveDurationPerSegment + 0.1f);
        // The whole wait is added as one angle, which is right only while the body turns less than
        // half a turn during it.
        yaw += Mathx.SignedAngle(lastForward, body.Transform.Forward, Vector3.UnitY);
        Assert.InRange(MathF.Abs(yaw), segments * pole.rotateAnglePerSegment - 1.5f, segments * pole.rotateAnglePerSegment + 1.5f);

        for (int i = 0; i < pole.segmentTransforms.Count; i++)
        {
            var seg = pole.segmentTransforms[i];
            // Segments past the earned count must be switched off, and the earned ones must have
            // their first child on as well.
            Assert.Equal(i < segments, seg.SceneObject.ActiveSelf);
            if (i < segments) Assert.True(seg.GetChild(0).SceneObject.ActiveSelf, $"segment {i} lit");
        }
        Assert.True(pole.levelEndPlatform!.SceneObject.ActiveSelf);

        // Reaching the top pays the cup but does not end the run; the win comes on its own within
        // the next three seconds.
        Assert.True(_f.Until(() => player.didEnd, 3f));
        _f.Host.Step();
        Assert.False(pole.isControlling);
        Assert.False(player.canCollectCollectible);
        // The place reward is the same sum for all three places tried here, added to what the cup
        // has already paid.
        Assert.Equal(_f.Tuning.bumpCupCoinGainCount + _f.Tuning.levelEndCoinGainCount1st, _f.Level.playerThirdPerson.thisLevelCoin);
        Assert.Single(RideFixture.Effects(ObjectType.LevelEndUnplug), e => e.parent == pole.placeSpawnTransform);
        var sign = Assert.Single(Signs(pole, shown: true));
        Assert.Equal("PlaceObject" + place, sign.Name.Replace("(Clone)", "").Trim());
        // The sign shown must be one of the objects held since the build, switched on, and not a
        // newly made copy.
        Assert.Contains(sign, kept);
        Assert.Equal(pole.placeSpawnTransform!.Position, sign.Transform.Position);
    }

    [Fact]
    public void A_bot_climbs_and_wins_without_coins_sound_shake_or_unplug_effect()
    {
        var bot = _f.Runner(bot: true, lane: 2);
        _f.Ready();
        _finish.Cross(bot);
        Assert.True(Pole(2).timingSnaps[0].Catch(bot));
        // Asked straight after the catch with no frame stepped between, when a sound started by
        // the catch would still be playing.
        Assert.False(_f.Playing("plugIn") || _f.Playing("levelEndSound"));
        Assert.True(_f.Until(() => bot.didEnd, 15f));
        Assert.Equal(0, _f.Level.playerThirdPerson!.thisLevelCoin);
        Assert.Equal(0, _f.Shaker.ActiveShakeCount);
        Assert.Equal(0, RideFixture.Count(ObjectType.LevelEndUnplug));
        // The plug-in effect does show for a bot; what it goes without is the unplug effect, the
        // sounds, the shake and the coins.
        Assert.Equal(1, RideFixture.Count(ObjectType.PlugIn));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    public void The_player_wins_once_whether_the_ride_catches_it_within_three_seconds_or_later(float catchAfter)
    {
        var player = _f.Runner(lane: 1);
        _f.Ready();
        _finish.Cross(player);
        _f.Seconds(catchAfter);
        // Without a ride the player wins by itself after about three seconds, so the 4 second case
        // catches a runner that has already won, and the later ride must not win again.
        Assert.Equal(catchAfter > 3f, player.didEnd);
        Assert.True(Pole(1).timingSnaps[0].Catch(player));
        Assert.True(_f.Until(() => Pole(1).climbDone, 15f));
        _f.Seconds(3f);
        Assert.True(player.didEnd);
        // One win: the place reward is paid once, on top of the cup's coins.
        Assert.Equal(_f.Tuning.bumpCupCoinGainCount + _f.Tuning.levelEndCoinGainCount1st, _f.Level.playerThirdPerson!.thisLevelCoin);
        Assert.False(Pole(1).isControlling);
    }

    [Fact]
    public void On_the_first_level_the_pole_ride_puts_up_no_place_sign()
    {
        // Replaces the 1 set by the constructor, before the runner crosses and the ride begins.
        LevelManager.LevelCount = 0;
        var player = _f.Runner(lane: 1);
        _f.Ready();
        _finish.Cross(player);
        Pole(1).timingSnaps[0].Catch(player);
        Assert.True(_f.Until(() => Pole(1).climbDone, 15f));
        Assert.Empty(Signs(Pole(1), shown: true));
    }
}
