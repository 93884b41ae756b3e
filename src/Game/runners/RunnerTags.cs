namespace Trilane;

/// <summary>The tags of the runners' ragdoll parts, by which triggers tell the player's head from a bot's.</summary>
public static class RunnerTags
{
    public const string Head = "Head", BotHead = "BotHead", BotHip = "BotHip";
}
