using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Applies a theme to the scene: swaps the scenery under <see cref="themeObjectsParentT"/> for the
/// theme's resource and sets every registered material of each colour group to a palette's colour.
/// </summary>
public sealed class ThemeChanger : Singleton<ThemeChanger>
{
    public const string ThemeObjectsFolder = "ThemeObjects";

    public Transform? themeObjectsParentT;
    public List<ColorGroupContainer> groupContainers = new();
    public Dictionary<GroupType, List<ColorGroupContainer>> typesToGroupContainers = new();
    public Dictionary<Material, Material> materialToTempMaterial = new();
    /// <summary>The palette the scene is authored with.</summary>
    public ThemeScriptable? currentTheme;

    /// <summary>The palette applied by the last change (for the run report and tests); not part of the theme rules.</summary>
    public ThemeScriptable? lastPalette { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        foreach (var container in groupContainers)
        {
            if (!typesToGroupContainers.TryGetValue(container.colorGroupType, out var list))
                typesToGroupContainers[container.colorGroupType] = list = new List<ColorGroupContainer>();
            list.Add(container);
            foreach (var member in container.memberInfos)
                if (member.currentMat is { } m && !materialToTempMaterial.ContainsKey(m)) materialToTempMaterial[m] = new Material(m);
        }
    }

    public static string ScenePath(int index) => ThemeObjectsFolder + "/" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void ChangeTheme(ThemeList? newTheme)
    {
        if (newTheme is null) return;
        var palette = newTheme.GetRandomTheme();
        if (palette is null || palette == currentTheme) return;
        lastPalette = palette;

        if (themeObjectsParentT is { } parent)
        {
            foreach (var t in parent.SceneObject.GetComponentsInChildren<Transform>())
                if (t != parent && t.SceneObject.ActiveInHierarchy && !t.SceneObject.IsDestroyScheduled) EngineObject.Destroy(t.SceneObject);
            var path = ScenePath(newTheme.themeEnvironmentIndexAtResources);
            // Only the theme in play keeps its scenery built: the cycle comes back to another theme only
            // after several others, and keeping each one grew the game by one or two megabytes a theme.
            var store = Engine.Current.ResourceStore;
            foreach (var other in store.PathsUnder(ThemeObjectsFolder))
                if (other != path) store.Unload(other);
            if (Resources.Load(path) is { } template)
            {
                var scenery = Templates.Instantiate(template, parent);
                scenery.Transform.Rotation = Quaternion.Identity;
                scenery.Transform.LocalPosition = Vector3.Zero;
            }
        }

        foreach (var (group, colour) in palette.newGroupColors)
        {
            if (!typesToGroupContainers.TryGetValue(group, out var containers)) continue;
            foreach (var c in containers)
                if (c.colorGroupType == group) c.SetMaterialsColors(colour);
        }
    }
}
