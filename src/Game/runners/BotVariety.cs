using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Makes the bots of a level look and race differently: each gets its own palette (body, shirt and
/// hair) and its own persona's behaviour containers, drawn without repeats when the level creates them.
/// </summary>
public static class BotVariety
{
    public readonly record struct Look(int palette, BotBehaviourContent.Persona persona);

    /// <summary><paramref name="count"/> looks, no two sharing a palette or (while there are personas left) a persona.</summary>
    public static Look[] Draw(int count)
    {
        var palettes = Shuffled(RunnerTemplates.BotPalettes.Length);
        var personas = Shuffled(Enum.GetValues<BotBehaviourContent.Persona>().Length);
        var looks = new Look[count];
        for (int i = 0; i < count; i++)
            looks[i] = new Look(palettes[i % palettes.Length], (BotBehaviourContent.Persona)personas[i % personas.Length]);
        return looks;
    }

    private static int[] Shuffled(int n)
    {
        var a = Enumerable.Range(0, n).ToArray();
        for (int i = 0; i < n - 1; i++)
        {
            int r = Rand.Range(i, n);
            (a[i], a[r]) = (a[r], a[i]);
        }
        return a;
    }

    /// <summary>Dresses a freshly created bot (before its start) in the look's palette and gives it the persona's behaviours.</summary>
    public static void Apply(TimingBot bot, Look look)
    {
        bot.persona = look.persona;
        bot.behaviourContainers = BotBehaviourContent.Containers(look.persona);
        var palette = RunnerTemplates.BotPalettes[look.palette % RunnerTemplates.BotPalettes.Length];
        var figure = bot.GetComponentInChildren<RunnerFigure>(includeInactive: true);
        if (figure is null) return;
        // The template's materials are shared by every copy: this bot gets its own.
        var body = figure.PrimaryMaterial is { } p ? new Material(p) { Name = p.Name + " " + look.palette, Color = palette.Primary } : null;
        Material? hair = null;
        foreach (var r in figure.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.SharedMaterial is not { } m) continue;
            if (body is not null && ReferenceEquals(m, figure.PrimaryMaterial)) r.SharedMaterial = body;
            else if (m.Name == "Runner Hair") r.SharedMaterial = hair ??= new Material(m) { Color = palette.Hair };
        }
        if (body is not null) figure.PrimaryMaterial = body;
        figure.ChangeMaterialColor(palette.Secondary);
        if (bot.countdownCloseObject?.GetComponent<NameTag>() is { } tag) tag.Tint(palette.Primary);
    }
}
