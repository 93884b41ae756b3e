namespace Trilane.Platform;

/// <summary>
/// What the caller gives <see cref="RunnerFigureBuilder"/> for each runner: <see cref="BuildAnimator"/> adds the
/// parameters (see <see cref="CharacterParameters"/>), states and clips to the runner's animator;
/// <see cref="GetUpState"/> is the state played on getting up (none when null); the tags go on the ragdoll's
/// head and hips bodies, one pair for the player and one for bots.
/// </summary>
public sealed record RunnerFigureSetup(Action<Animator> BuildAnimator, string? GetUpState, RagdollTags Player, RagdollTags Bot);

/// <summary>The tags of a ragdoll's head and hips bodies.</summary>
public readonly record struct RagdollTags(string Head, string Hips);
