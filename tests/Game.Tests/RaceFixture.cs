using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>
/// The real game scene, booted headless on fresh stored settings (optionally preset), and the
/// steps the tests share: reach the before-game screen, press start, finish the countdown, win.
/// </summary>
internal sealed class RaceFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly SettingsStore Settings;
    private readonly List<LevelOutcome> _outcomes = new();
    private readonly bool _ownsDataDir;

    /// <summary>A fresh data folder per fixture, so the save file starts missing and no test touches the user's.</summary>
    public readonly string DataDir;

    public RaceFixture(Action<SettingsStore>? preset = null, int seed = 7, string? settingsFile = null, string? dataDir = null, bool autopilot = false,
        ServiceScript? services = null)
    {
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("trilane-race-").FullName;
        _ownsDataDir = dataDir is null;
        Settings = settingsFile is null ? new SettingsStore() : SettingsStore.Load(settingsFile);
        // The tracking step was answered on an earlier start, so its panel does not cover the screens.
        if (settingsFile is null) Settings.SetInt(PrefsManager.AttRequestStatusKey, 1);
        preset?.Invoke(Settings);
        Host = new HeadlessHost(new EngineOptions { Seed = seed, DataDir = DataDir, Settings = Settings });
        Autopilot.IsOn = autopilot;
        if (services is not null) PublisherServices.Script = services;
        RunEvents.LevelFinished += _outcomes.Add;
        LevelShells.Register(Host.Engine.ResourceStore);
        Host.Engine.Loader.Register(GameScenes.GameIndex, "Game", RaceScenes.BuildGame);
        Host.Engine.Loader.LoadScene(GameScenes.GameIndex);
        Host.Step();
    }

    /// <summary>A race at a stored level played by the autopilot, which then waits on the end screen.</summary>
    public static RaceFixture AutopilotRace(int levelCount)
    {
        var race = new RaceFixture(s => s.SetInt("Level", levelCount), autopilot: true);
        ((Autopilot)race.Host.Engine.Input.FingerOverride!).endScreenDelay = float.PositiveInfinity;
        return race;
    }

    public IReadOnlyList<LevelOutcome> Outcomes => _outcomes;
    public GameManager Game => Singleton<GameManager>.I!;
    public UIManager Ui => UIManager.Instance!;
    public LevelManager Levels => LevelManager.Instance!;
    public LevelScript Level => LevelManager.currentLevel!;
    public TimingGameControl Tuning => TimingGameControl.I!;
    public float Fade => Ui.fadeCanvasGroup!.Alpha;

    public void Seconds(float s) => Host.StepSeconds(s);

    public void UntilStartable() => Assert.True(Host.StepUntil(() => Game.startable, 900), "the start press never became possible");

    /// <summary>From the before-game screen to the race: press, then the three-second countdown.</summary>
    public void StartRace()
    {
        UntilStartable();
        Game.BeforeGameStartButton();
        Assert.True(Host.StepUntil(() => GameManager.CanPlay, 400), "the countdown never ended");
    }

    /// <summary>The player's runner body wins in the given place (the finish line's call).</summary>
    public void Win(int place = 1, int levelCoins = 0)
    {
        Level.playerThirdPerson!.thisLevelCoin = levelCoins;
        Level.playerCharScript!.finishPlace = place;
        Level.playerCharScript.Win();
    }

    /// <summary>
    /// The win screen's normal claim (the coins are paid at once), then on past the level-end skin bar
    /// without its ad, as a player who does not want the skin would: the reset into the next level starts.
    /// </summary>
    public void ClaimNormal()
    {
        Game.ClaimNormal();
        // No skin left to offer: the claim went straight on.
        if (!Game.startable) return;
        var end = LevelEndManager.I!;
        Assert.True(Host.StepUntil(() => end.CanLeaveOffer, 60 * 10), "the skin bar never filled");
        end.ContinueButton();
    }

    /// <summary>The window point at the centre of a UI element.</summary>
    public static System.Numerics.Vector2 ScreenPointOf(Transform element)
    {
        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        ((RectTransform)element).GetWorldCorners(c);
        return UiSpace.CanvasToScreen(new System.Numerics.Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2));
    }

    public int Events(string service, string name) => EventLog.Entries.Count(e => e.Service == service && e.Name == name);

    public int EventsWhere(string service, string name, string field, object value) =>
        EventLog.Entries.Count(e => e.Service == service && e.Name == name && Equals(e.Field(field), value));

    /// <summary>The level number of the last analytics level event of a kind ("Start", "Complete", "Fail").</summary>
    public int LastLevelEvent(string progress) =>
        int.Parse(EventLog.Entries.Last(e => e.Service == "analytics" && e.Name.StartsWith("Level_") && e.Name.EndsWith("_" + progress)).Name.Split('_')[1]);

    public EventLogEntry LastEvent(string service, string name) => EventLog.Entries.Last(e => e.Service == service && e.Name == name);

    public void Dispose()
    {
        RunEvents.LevelFinished -= _outcomes.Add;
        Host.Dispose();
        if (_ownsDataDir) try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }

    public string SavePath => DataDir + SaveSystem.FileName;
}
