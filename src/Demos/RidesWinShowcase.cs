using System.Numerics;
using Trilane.Platform;

namespace Trilane.Demos;

/// <summary>
/// The game scene with the level end dropped in front of the player: once the race starts the player
/// crosses the finish, its pole ride climbs, pays the coins and the win screen follows.
/// </summary>
internal static class RidesWinShowcase
{
    public static IEnumerable<float> Build(Scene scene)
    {
        LevelShells.Register(Engine.Current.ResourceStore);
        foreach (var p in RaceScenes.BuildGame(scene)) yield return p * 0.9f;
        new SceneObject("WinDriver").AddComponent<PoleWinDriver>();
        yield return 1f;
    }

    /// <summary>Presses start, then puts the level end in front of the player and lets it cross the finish.</summary>
    private sealed class PoleWinDriver : Behaviour
    {
        private bool _pressed, _placed;

        protected override void Update()
        {
            var game = Singleton<GameManager>.I;
            if (game is null) return;
            if (!_pressed && game.startable) { _pressed = true; game.BeforeGameStartButton(); return; }
            if (_placed || !GameManager.CanPlay || LevelManager.currentLevel is not { playerCharScript: { } player } level) return;
            _placed = true;
            var head = new SceneObject("Head", player.Transform) { Tag = RunnerTags.Head };
            head.Transform.LocalPosition = new System.Numerics.Vector3(0f, 1.6f, 0f);
            player.puppetHeadRb = head.AddComponent<Rigidbody>();
            player.puppetHeadRb.UseGravity = false;
            var end = Templates.Instantiate(LevelEndPieces.Build("LevelEnd", first: false),
                player.Transform.Position + new System.Numerics.Vector3(-RideKit.LaneX(1), 0f, 5f), System.Numerics.Quaternion.Identity, level.Transform);
            level._currentPlayerTriggerLevelEnd = end.GetComponentInChildren<TimingTriggerLevelEnd>();
            StartCoroutine(Finish(level, player));
        }

        private System.Collections.IEnumerator Finish(LevelScript level, TimingCharacterScript player)
        {
            yield return null;
            level._currentPlayerTriggerLevelEnd?.Cross(player);
            player.GetCorrespondingLevelEnd()?.timingSnaps[0].Catch(player);
        }
    }
}
