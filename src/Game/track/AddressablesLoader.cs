using Trilane.Platform;

namespace Trilane;

/// <summary>Creates instances of several references in order and collects those of the wanted type.</summary>
public static class AddressablesLoader
{
    public static async Task CreateAssetsAddToList<T>(IEnumerable<AssetReference> references, List<T> completedObjs) where T : class
    {
        foreach (var reference in references)
        {
            var instance = await Engine.Current.Assets.InstantiateAsync(reference.RuntimeKey, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            if (instance is T t) completedObjs.Add(t);
            else if (instance?.GetComponent<T>() is { } c) completedObjs.Add(c);
        }
    }
}
