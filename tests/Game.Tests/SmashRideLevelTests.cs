using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The levels that bring the hammer and the cannon, played in the real game scene.</summary>
public sealed class SmashRideLevelTests
{
    private static int FirstLevelWith(string piece) => LevelTable.Entries.ToList().FindIndex(e => e.Contains(piece));

    private static TimingCharacterScript? Player => LevelManager.currentLevel?.playerCharScript;

    private static TimingVehicle? Worn(TimingCharacterScript? runner) =>
        runner?.charControlTiming?.currentSnap is { shouldKillPuppet: false } snap ? snap.currentVehicle : null;

    private static List<DestroyableBlock> Blocks => LevelManager.currentLevel!.GetComponentsInChildren<DestroyableBlock>().ToList();

    [Fact]
    public void The_smashing_pieces_come_among_the_first_fifteen_levels()
    {
        foreach (var (key, _) in SmashRidePieces.All)
            Assert.InRange(FirstLevelWith(key), 0, 14);
    }

    public static TheoryData<string, Type> Pieces => new()
    {
        { SmashRidePieces.Hammer, typeof(HammerVehicle) },
        { SmashRidePieces.Cannon, typeof(HeadCannonVehicle) },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void The_autopilot_wears_the_ride_breaks_through_and_wins_its_level(string piece, Type ride)
    {
        int level = FirstLevelWith(piece);
        using var race = RaceFixture.AutopilotRace(level);
        bool wore = false, slammed = false;
        float lowestHead = float.MaxValue, fastest = 0f;
        int standingAtRelease = -1;
        Assert.True(race.Host.StepUntil(() =>
        {
            var worn = Worn(Player);
            // The player's lane (path 1) is open when its ride comes off.
            if (wore && worn is null && standingAtRelease < 0) standingAtRelease = Blocks.Count(b => b.pathID == 1 && !b.destructing);
            if (worn is { } v && v.GetType() == ride)
            {
                wore = true;
                slammed |= v is HammerVehicle { slamming: true };
                // Worn, the runner keeps running upright: it is neither thrown at the catch nor let fall.
                lowestHead = MathF.Min(lowestHead, Player!.puppetHeadRb!.Position.Y - Player.charControllerRb!.Position.Y);
                fastest = MathF.Max(fastest, Player.charControllerRb.Velocity.Length());
            }
            // A trail level stops at its offer before its outcome is written.
            return race.Outcomes.Count > 0 || race.Ui.LastShownState == UIManager.UIState.TrailRewarded;
        }, 60 * 150), $"level {level + 1} was not finished: at {Player?.charControllerRb?.Position} finished {Player?.didFinish} ui {race.Ui.LastShownState} worn {Worn(Player)?.Name} fell {((Autopilot)race.Host.Engine.Input.FingerOverride!).restarts}");
        Assert.True(wore, $"the player never wore the {ride.Name}");
        Assert.True(slammed || ride != typeof(HammerVehicle), "the hammer never slammed");
        Assert.Equal(0, standingAtRelease);
        Assert.True(lowestHead > 1f, $"the head fell to {lowestHead:F2} m above the feet");
        Assert.True(fastest < 9f, $"the runner was thrown at {fastest:F1} m/s");
        Assert.True(race.Outcomes.Count == 0 || race.Outcomes[0].Result == "win");
        Assert.Equal(1, Player!.finishPlace);
        Assert.Equal(0, ((Autopilot)race.Host.Engine.Input.FingerOverride!).restarts);
    }
}

/// <summary>Tilting a worn hammer with the one finger, and the hint that shows it once, in the real game scene.</summary>
public sealed class DragTiltTests
{
    /// <summary>A thumb the test moves: held or not, and how far (share of the view's height, down positive) from its rest.</summary>
    private sealed class Thumb : IFingerOverride
    {
        public bool held = true;
        public float drag;
        public bool? Pointer(out Vector2 position)
        {
            var v = Screen.GameView;
            position = new Vector2(v.X + v.Width * 0.5f, v.Y + v.Height * (0.7f + drag));
            return held;
        }
    }

    private static TimingCharacterScript Player => LevelManager.currentLevel!.playerCharScript!;
    private static HammerVehicle? Hammer => Player.charControlTiming?.currentSnap?.currentVehicle as HammerVehicle;
    private static float Tilt => Mathx.WrapAngle180(Player.charControlTiming!.rotatingParentXRot);

    private static (RaceFixture race, Thumb thumb) RaceToTheHammer()
    {
        int level = LevelTable.Entries.ToList().FindIndex(e => e.Contains(SmashRidePieces.Hammer));
        var race = new RaceFixture(s => s.SetInt("Level", level));
        var thumb = new Thumb { held = false };
        race.Host.Engine.Input.FingerOverride = thumb;
        race.UntilStartable();
        thumb.held = true;
        // Held all the way there: the player runs the earlier rides by luck or falls; a fall is restarted.
        Assert.True(race.Host.StepUntil(() =>
        {
            if (race.Ui.LastShownState == UIManager.UIState.Ingame && LevelManager.currentLevel?.playerCharScript is { } p && p.charControllerRb!.Position.Y < -4f)
            {
                race.Game.RestartButton();
                thumb.held = false;
            }
            if (!thumb.held && race.Game.startable) thumb.held = true;
            return LevelManager.currentLevel?.playerCharScript?.charControlTiming?.currentSnap?.currentVehicle is HammerVehicle;
        }, 60 * 200), "the player never reached the hammer");
        return (race, thumb);
    }

    [Fact]
    public void A_drag_down_winds_the_hammer_up_while_running_and_a_drag_up_slams_it_and_the_hint_shows_once()
    {
        var (race, thumb) = RaceToTheHammer();
        using var _ = race;
        var hint = race.Ui.tiltHintObj!;
        Assert.True(hint.ActiveSelf, "the hint shows the first time a hammer is worn");
        Assert.Equal(1, race.Settings.GetInt(TiltHint.ShownKey));
        race.Host.Step();
        // Held without a drag: tilted forward, as holding always leans.
        Assert.True(Tilt > 75f);

        thumb.drag = 0.07f;
        race.Host.Step(2);
        Assert.True(Tilt < -75f, $"a drag down tilts back, got {Tilt}");
        float z = Player.charControllerRb!.Position.Z;
        race.Seconds(0.6f);
        Assert.True(Hammer!.currentChargeTime > 0.5f);
        Assert.True(Player.charControllerRb.Position.Z > z + 1f, "the runner keeps running while it winds up");
        // A small stroke back up is no drag.
        thumb.drag = 0.05f;
        race.Host.Step(2);
        Assert.True(Tilt < -75f);
        Assert.True(race.Host.StepUntil(() => Hammer!.isCharged, 60 * 4));

        thumb.drag = -0.03f;
        race.Host.Step(2);
        Assert.True(Hammer!.slamming, $"a drag up slams a charged hammer (tilt {Tilt})");
        Assert.True(race.Host.StepUntil(() => !hint.ActiveSelf, 60 * 8), "the hint goes");

        // Lifted, the tilt is back as ever.
        thumb.held = false;
        race.Host.Step(2);
        Assert.True(Tilt < -75f);
    }
}
