using Trilane.Platform;

namespace Trilane;

/// <summary>Put on every instance the asset controller creates: reports the instance's destruction.</summary>
public sealed class NotifyOnDestroy : Behaviour
{
    public event Action<AssetReference, NotifyOnDestroy>? Destroyed;

    public AssetReference AssetReference { get; set; } = new();

    protected override void OnDestroy() => Destroyed?.Invoke(AssetReference, this);
}
