/*
 * Verifies the theme data inside a short-lived headless engine and returns the faults it finds as
 * a list. The instance method registers the scenery, collects the colour groups the scene uses and
 * passes both palettes and groups to the static overload, which does the comparing. That overload
 * looks scenery up through Engine.Current, so an engine holding those resources must be alive when
 * it is called. CycleIndexes supplies the order in which themes play for the final step.
 */
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The themes: each names a scenery resource that builds, has palettes that colour every group the
/// game scene registers, the scene's own palette does too, and the theme cycle reaches every theme
/// but the last.
/// </summary>
public sealed class ThemeContentCheck : IContentCheck
{
    public string Name => "themes";

    public IEnumerable<ContentProblem> Check()
    {
        using var cap = Log.Capture();
        using var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        ThemeContent.Register(host.Engine.ResourceStore);
        // The two blank materials just satisfy the call; only the group types are kept.
        var registered = ThemeContent.Groups(new Material(), new Material()).Select(g => g.colorGroupType).ToHashSet();
        return Check(ThemeContent.ThemePool(), ThemeContent.Palette(ThemeContent.Neutral), registered);
    }

    public static List<ContentProblem> Check(List<ThemeList> pool, ThemeScriptable? neutral, ISet<GroupType> registered)
    {
        var problems = new List<ContentProblem>();
        void Colours(string where, ThemeScriptable p)
        {
            foreach (var g in registered.Order())
                if (!p.newGroupColors.ContainsKey(g)) problems.Add(new(where, $"has no colour for {g}; it would keep the previous level's"));
        }
        if (neutral is null) problems.Add(new("ThemeChanger.currentTheme", "is missing: the scene needs its own palette"));
        else Colours("ThemeChanger.currentTheme", neutral);

        for (int t = 0; t < pool.Count; t++)
        {
            var theme = pool[t];
            var where = $"theme {t} '{theme.themeName}'";
            var path = ThemeChanger.ScenePath(theme.themeEnvironmentIndexAtResources);
            // One chain, so a theme reports just its first scenery fault. Inactive renderers count
            // as content.
            if (!Engine.Current.ResourceStore.Contains(path)) problems.Add(new(where, $"scenery '{path}' is not in the resources"));
            else if (Resources.Load(path) is not { } scenery) problems.Add(new(where, $"scenery '{path}' does not build"));
            else if (scenery.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Length == 0) problems.Add(new(where, $"scenery '{path}' is empty"));
            if (theme.themeList.Count == 0) problems.Add(new(where, "has no palettes"));
            for (int i = 0; i < theme.themeList.Count; i++)
            {
                if (theme.themeList[i] is not { } p) { problems.Add(new(where, $"palette {i} is missing")); continue; }
                if (neutral is not null && p == neutral) problems.Add(new(where, $"palette {i} is the scene's own, so it never changes anything"));
                Colours($"{where} palette {i} '{p.name}'", p);
            }
        }
        // Stops here because CycleIndexes jumps back to index 3, which a smaller pool does not
        // have.
        if (pool.Count < 4) { problems.Add(new("levelThemePool", $"has {pool.Count} themes; the cycle needs at least 4")); return problems; }
        var reached = CycleIndexes(pool.Count, 3 * pool.Count).ToHashSet();
        for (int t = 0; t < pool.Count - 1; t++)
            if (!reached.Contains(t)) problems.Add(new("levelThemePool", $"theme {t} is never reached by the cycle"));
        return problems;
    }

    /// <summary>The theme indexes the catalogue's cycle plays, from a fresh start.</summary>
    public static IEnumerable<int> CycleIndexes(int count, int steps)
    {
        int i = 0;
        yield return i;
        for (int k = 0; k < steps; k++)
        {
            i++;
            // With 6 themes the result is 0, 1, 2, 3, 4, 3, 4 and so on: 5 wraps to 3, so the
            // first three play once and the last is left out. With exactly 4, index 3 wraps onto
            // itself and repeats.
            if (i >= count - 1) i = 3;
            yield return i;
        }
    }
}
