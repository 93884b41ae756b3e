namespace Trilane;

/// <summary>The whole remote cooldown document: one <see cref="CooldownInfo"/> per test group (group g uses entry g − 1).</summary>
public sealed class DynamicCooldownConfig
{
    public const float DefaultGeneralCooldown = 30f;

    public List<CooldownInfo> TargetGroupInfos = new();

    /// <summary>The document used until the remote one is fetched: three groups with the general default.</summary>
    public static DynamicCooldownConfig Default() => new()
    {
        TargetGroupInfos = Enumerable.Range(0, 3).Select(_ => new CooldownInfo(DefaultGeneralCooldown, new(), new())).ToList(),
    };

    /// <summary>The entry of a test group, or null when the document has none for it.</summary>
    public CooldownInfo? ForTestGroup(int testGroup) =>
        testGroup >= 1 && testGroup <= TargetGroupInfos.Count ? TargetGroupInfos[testGroup - 1] : null;
}
