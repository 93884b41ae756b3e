/*
 * Builds the effect pools and the sound list the game uses and returns what is missing from them
 * as a list of problems, empty when all is present. Check first walks the ObjectType values
 * against EffectLibrary.CreatePools, then the names from SoundNames.Played against
 * GameSoundList.Create, and last looks for a music loop.
 */
using Trilane.Platform;

namespace Trilane;

/// <summary>Every effect kind has a pool with a template and at least one copy; every sound the game plays is in the sound list.</summary>
public sealed class EffectsContentCheck : IContentCheck
{
    public string Name => "effects and sounds";

    public IEnumerable<ContentProblem> Check()
    {
        var problems = new List<ContentProblem>();
        // The templates are inspected while this host exists, so the pool loop must stay inside
        // the block; the sound checks run after it is disposed.
        using (new HeadlessHost(new EngineOptions { Seed = 1 }))
        {
            var pools = EffectLibrary.CreatePools();
            foreach (var type in Enum.GetValues<ObjectType>())
            {
                var matching = pools.Where(p => p.Type == type).ToList();
                // Skips to the next kind, because the tests below need a first match.
                if (matching.Count == 0) { problems.Add(new ContentProblem("effect " + type, "has no pool")); continue; }
                if (matching.Count > 1) problems.Add(new ContentProblem("effect " + type, $"is listed {matching.Count} times"));
                // With duplicates, only the first pool is examined further.
                var pool = matching[0];
                if (pool.Prefab is null) problems.Add(new ContentProblem("effect " + type, "has no template"));
                else if (pool.Prefab.GetComponentsInChildren<ParticleSystem>(includeInactive: true).Length == 0)
                    problems.Add(new ContentProblem("effect " + type, "template has no particles"));
                if (pool.Size < 1) problems.Add(new ContentProblem("effect " + type, $"pool size {pool.Size}"));
            }
        }

        var sounds = GameSoundList.Create();
        foreach (var name in SoundNames.Played())
        {
            var entry = sounds.FirstOrDefault(s => s.Name == name);
            if (entry is null) problems.Add(new ContentProblem("sound " + name, "is played but not in the sound list"));
            else if (entry.Clip is null) problems.Add(new ContentProblem("sound " + name, "has no clip"));
        }
        if (!sounds.Any(s => s is { isMusic: true, Loop: true, Clip: not null }))
            problems.Add(new ContentProblem("sounds", "no looping music"));
        return problems;
    }
}
