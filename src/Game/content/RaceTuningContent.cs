using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The scene values of the race tuning record and the screens: bot flags, the runner's win and lose
/// poses, and the feedback lines shown when a head snaps onto a ride.
/// </summary>
public static class RaceTuningContent
{
    public static readonly IReadOnlyList<string> FeedbackLines =
    [
        "PERFECT!", "NICE TIMING!", "AWESOME!", "GREAT!", "SMOOTH!", "WOW!", "UNSTOPPABLE!", "BRILLIANT!",
    ];

    /// <summary>The surfaces runners run on: what the lane constraint's downward probe hits.</summary>
    public static LayerMask SurfaceLayers => new((1 << Layers.Default) | (1 << TrackLayers.Track));

    /// <summary>Fills the scene-only values of the tuning record: lists, layer masks and the place signs.</summary>
    public static void Apply(TimingGameControl tuning)
    {
        TrackLayers.Ensure();
        tuning.botFlags = BotFlags().ToList();
        tuning.winAnimStateNames = RunnerClips.WinStateNames.ToList();
        tuning.loseAnimStateNames = RunnerClips.LoseStateNames.ToList();
        tuning.waterLayer = SurfaceLayers;
        tuning.puppetLayer = LayerMask.FromLayer(TrackLayers.PuppetMaster);
        tuning.speedPowerUpSpeedCurve = SpeedBoostCurve();
        PlaceObjects.Apply(tuning);
    }

    /// <summary>The speed pick-up's boost over its duration: full for most of it, then easing back to the runner's own speed.</summary>
    public static AnimationCurve SpeedBoostCurve() => new(new Keyframe(0f, 1f), new Keyframe(0.7f, 1f), new Keyframe(1f, 0f));

    private static Sprite[]? s_flags;

    /// <summary>Twelve bright flags: stripes, crosses, circles and stars, drawn once per run.</summary>
    public static IReadOnlyList<Sprite> BotFlags() => s_flags ??= MakeFlags();

    private const int W = 96, H = 64;

    private static Sprite[] MakeFlags()
    {
        Color C(string hex) => Color.FromHex(hex);
        var flags = new List<Sprite>
        {
            Horizontal("flag-sunrise", C("#FF5A5F"), C("#FFFFFF"), C("#2EC4B6")),
            Vertical("flag-meadow", C("#2ECC71"), C("#FFFFFF"), C("#FF6B9A")),
            Nordic("flag-fjord", C("#3E7BFA"), C("#FF9AD5")),
            Nordic("flag-ember", C("#7A4DFF"), C("#FFD23F")),
            Disc("flag-dawn", C("#2EC4B6"), C("#FFFFFF")),
            Disc("flag-lagoon", C("#00A6ED"), C("#FFE45C")),
            Horizontal("flag-berry", C("#7A4DFF"), C("#FF7EB6"), C("#7A4DFF")),
            Vertical("flag-citrus", C("#FFB400"), C("#2B2350"), C("#FFB400")),
            Diagonal("flag-comet", C("#2EC4B6"), C("#FFFFFF"), C("#3E7BFA")),
            PlusFlag("flag-alpine", C("#FF5A5F"), C("#FFFFFF")),
            StarFlag("flag-nova", C("#1F3C88"), C("#FFD23F")),
            Quartered("flag-harbour", C("#FF8A3D"), C("#4FC3F7")),
        };
        return flags.ToArray();
    }

    private static SpriteCanvas Base(string name) => new(W, H, name);

    private static Sprite Horizontal(string name, Color a, Color b, Color c) => Base(name)
        .FillRoundedRect(0, 0, W, H / 3f + 1, 0, a).FillRoundedRect(0, H / 3f, W, H / 3f + 1, 0, b).FillRoundedRect(0, 2 * H / 3f, W, H / 3f, 0, c).Finish();

    private static Sprite Vertical(string name, Color a, Color b, Color c) => Base(name)
        .FillRoundedRect(0, 0, W / 3f + 1, H, 0, a).FillRoundedRect(W / 3f, 0, W / 3f + 1, H, 0, b).FillRoundedRect(2 * W / 3f, 0, W / 3f, H, 0, c).Finish();

    private static Sprite Nordic(string name, Color field, Color cross) => Base(name)
        .Clear(field).FillRoundedRect(26, 0, 14, H, 0, cross).FillRoundedRect(0, 25, W, 14, 0, cross).Finish();

    private static Sprite Disc(string name, Color field, Color disc) => Base(name).Clear(field).FillCircle(W / 2f, H / 2f, 19, disc).Finish();

    private static Sprite Diagonal(string name, Color a, Color band, Color b)
    {
        var c = Base(name).Clear(a);
        Span<System.Numerics.Vector2> tri = [new(W, 0), new(W, H), new(0, H)];
        c.FillPolygon(tri, b);
        return c.Line(-4, H + 4, W + 4, -4, 14, band).Finish();
    }

    private static Sprite PlusFlag(string name, Color field, Color plus) => Base(name).Clear(field).Plus(W / 2f, H / 2f, 40, 12, plus).Finish();

    private static Sprite StarFlag(string name, Color field, Color star) => Base(name).Clear(field).Star(W / 2f, H / 2f + 2, 24, 10, 5, star).Finish();

    private static Sprite Quartered(string name, Color a, Color b) => Base(name)
        .Clear(a).FillRoundedRect(W / 2f, 0, W / 2f, H / 2f, 0, b).FillRoundedRect(0, H / 2f, W / 2f, H / 2f, 0, b).Finish();
}
