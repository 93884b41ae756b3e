using System.Collections;
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

public delegate void CustomStartDelegate();

/// <summary>
/// The level object. At start it loads the level's track pieces, lays them end to end from a start
/// piece to a level end, hands the three lanes' points to the lane paths, creates the runners and
/// raises <see cref="_levelIsDone"/>. During the race it is the registry of its runners.
/// </summary>
public sealed class LevelScript : Behaviour
{
    public Transform? _start;
    public Transform? levelEnd;
    public Transform? _player;
    public List<Vector3>? aaaa;
    public Transform? _levelRoadParent;
    public int _levelLenght;
    /// <summary>Set in a template, keeps its <see cref="_levelLenght"/>; raised when the level is ready.</summary>
    public bool _levelIsDone;
    public int wakeUpOffset = 2;
    public List<Customizable?> customizables = new();
    public Dictionary<int, PlatformScript> platformIndicesToPlatforms = new();
    public ThemeList? currentTheme;
    public List<AssetReference> levelData = new();
    public TimingTriggerLevelEnd? _currentPlayerTriggerLevelEnd;
    public int currentBotIndex;
    public List<TimingBot> levelBots = new();
    public List<SceneObject?> levelBotChars = new();
    public TimingCharacterScript? playerCharScript;
    public PlayerThirdPerson? playerThirdPerson;
    public List<LevelEndPoleDancer> levelEndPoleDancers = new();
    public List<PlatformScript> platformScripts = new();
    public int currentPlace = 1;
    public Coroutine? generateLevelRoutine;
    /// <summary>A bonus level (every fifth); the bonus end gates read it.</summary>
    public bool isBonus;
    /// <summary>The level end this level closes with instead of the finish (the bonus levels' gates and lift).</summary>
    public AssetReference? levelEndOverride;

    public bool levelIsDone => _levelIsDone;
    /// <summary>The start piece, which carries the start views.</summary>
    public Transform? start => _start;

    /// <summary>Raised once every piece is placed and active, before the lane paths start.</summary>
    public event CustomStartDelegate? OnPlatformsInitiated;

    /// <summary>Tells the listeners the platforms are ready (the build does it; hand-made stages call it themselves).</summary>
    public void RaisePlatformsInitiated() => OnPlatformsInitiated?.Invoke();

    private static readonly Vector3 StartPosition = new(0f, 0.14f, 0f);
    private const float DelayBeforeRunners = 0.45f;

    protected override void Awake()
    {
        if (_levelRoadParent is null)
        {
            _levelRoadParent = new SceneObject("LevelRoadParent", Transform).Transform;
        }
    }

    /// <summary>False for a level laid out by hand (a demo stage, a test): it keeps its children and builds nothing.</summary>
    public bool buildOnStart = true;

    protected override void Start()
    {
        currentTheme = LevelManager.Instance?.GetLevelTheme();
        currentTheme?.GetThemeList();
        if (buildOnStart) StartCoroutine(GenerateLevel());
    }

    public void GenerateLevelButton() => StartCoroutine(GenerateLevel());

    public IEnumerator GenerateLevel()
    {
        var root = _levelRoadParent!.Parent ?? Transform;
        var existing = root.SceneObject.GetComponentsInChildren<Transform>();

        Tweens.KillAll();
        UIManager.Instance?.DeactivateUnlockUI();
        currentTheme = LevelManager.Instance?.GetLevelTheme();
        currentTheme?.GetThemeList();
        foreach (var t in existing)
            if (t != _levelRoadParent && t != root) EngineObject.Destroy(t.SceneObject);

        levelData = LevelManager.Instance?.GetLevelPrefabs() ?? new List<AssetReference>();
        if (TrailManager.I is { } trails) trails.OnTrailLevelCheckEnd = null;
        if (!_levelIsDone) _levelLenght = levelData.Count;
        if (levelData.Count < _levelLenght) _levelLenght = levelData.Count;

        var assets = AddressablesController.I;
        var pool = ProceduralPool.Instance;
        if (assets is null || pool is null)
        {
            Log.Error("LevelScript: the scene needs an AddressablesController and a ProceduralPool to build a level");
            yield break;
        }
        var levelEndReference = levelEndOverride is { } own && own.RuntimeKeyIsValid() ? own
            : LevelManager.LevelCount == 0 ? pool.LevelEndFirstLevel : pool.LevelEnd;

        // Loads, one at a time; a failed one is skipped by the spawning below.
        foreach (var reference in LoadOrder(pool.Start, levelEndReference))
        {
            if (assets.IsLoaded(reference)) continue;
            yield return assets.Load(reference);
        }

        var spawned = new List<SceneObject>();
        var lanes = new LanePoints(PathManager.Instance?.offset ?? TrackDimensions.LaneOffset);

        // Start piece: its entry and exit begin every lane.
        var startHandle = Spawn(assets, pool.Start);
        if (!startHandle.IsDone) yield return startHandle;
        var start = PieceOrNull(startHandle, "start piece") ?? MakeStandInStart();
        spawned.Add(start.SceneObject);
        PlaceStart(start);
        lanes.AppendAcross(Entry(start).Position, Entry(start).Right);
        lanes.AppendAcross(Exit(start).Position, Entry(start).Right);

        // Track pieces, each on the exit of the one before.
        var previous = start;
        for (int i = 0; i < _levelLenght; i++)
        {
            var anchor = Exit(previous);
            var anchorPosition = anchor.Position;
            var anchorRotation = anchor.Rotation;
            var handle = Spawn(assets, levelData[i]);
            if (!handle.IsDone) yield return handle;
            if (TrackPieceOrNull(handle, levelData[i]) is not { } piece) continue;
            spawned.Add(piece.SceneObject);
            Place(piece, anchorPosition, anchorRotation);
            var platform = piece.GetComponent<PlatformScript>()!;
            platformScripts.Add(platform);
            AppendLanePoints(lanes, piece, platform);
            if (i + 1 != _levelLenght) lanes.CloseSegmentKeepingOverlap();
            previous = piece;
        }

        // Level end: its exit closes the last segment of every lane.
        {
            var anchor = Exit(previous);
            var anchorPosition = anchor.Position;
            var anchorRotation = anchor.Rotation;
            var handle = Spawn(assets, levelEndReference);
            if (!handle.IsDone) yield return handle;
            var end = PieceOrNull(handle, "level end");
            Vector3 x, r;
            if (end is not null)
            {
                spawned.Add(end.SceneObject);
                Place(end, anchorPosition, anchorRotation);
                levelEnd = end;
                x = Exit(end).Position;
                r = Entry(end).Right;
            }
            else
            {
                // Without its level end the track still closes at the last piece's exit.
                x = anchorPosition + Vector3.Transform(Vector3.UnitZ, anchorRotation) * 4f;
                r = Vector3.Transform(Vector3.UnitX, anchorRotation);
                levelEnd = anchor;
            }
            lanes.AppendAcross(x, r);
            lanes.CloseSegment();
        }
        _currentPlayerTriggerLevelEnd = levelEnd.GetComponentInChildren<TimingTriggerLevelEnd>(includeInactive: true);

        foreach (var o in spawned) if (o.IsAlive()) o.SetActive(true);
        OnPlatformsInitiated?.Invoke();
        StartLanePaths(lanes);
        StartCoroutine(DelayLevel());
    }

    // The piece layout: child 0 is the exit point, child 1 the entry point.
    private const int ExitChild = 0, EntryChild = 1;
    private static Transform Exit(Transform piece) => piece.GetChild(ExitChild);
    private static Transform Entry(Transform piece) => piece.GetChild(EntryChild);

    private void PlaceStart(Transform start)
    {
        start.Position = StartPosition;
        start.Rotation = Quaternion.Identity;
        start.SetParent(_levelRoadParent, worldPositionStays: true);
        _start = start;
        start.GetComponentInChildren<CameraTargetChanger>(includeInactive: true)?.ChangeCameraLerpTarget(0);
    }

    /// <summary>A placed track piece, or null (logged) when it failed or has no <see cref="PlatformScript"/>.</summary>
    private static Transform? TrackPieceOrNull(AssetHandle<SceneObject> handle, AssetReference reference)
    {
        var piece = PieceOrNull(handle, "track piece " + reference.RuntimeKey);
        if (piece is null || piece.GetComponent<PlatformScript>() is not null) return piece;
        Log.Error($"LevelScript: '{reference.RuntimeKey}' has no PlatformScript; skipped");
        EngineObject.Destroy(piece.SceneObject);
        return null;
    }

    /// <summary>A straight piece gives each lane two points along it; any other its authored lane groups.</summary>
    private static void AppendLanePoints(LanePoints lanes, Transform piece, PlatformScript platform)
    {
        if (platform.BurayaBasarayBuYolunDuzOldugunuOnaylıyorumm) lanes.AppendStraight(Entry(piece), Exit(piece));
        else lanes.AppendGroups(platform);
    }

    private static void StartLanePaths(LanePoints lanes)
    {
        var paths = PathManager.Instance;
        if (paths is null) { Log.Error("LevelScript: no PathManager in the scene; the lanes have no paths"); return; }
        paths.StartPath(lanes.Segments.Middle, lanes.Segments.Right, lanes.Segments.Left);
        paths.ResetRoutines();
    }

    private IEnumerable<AssetReference> LoadOrder(AssetReference start, AssetReference end)
    {
        yield return start;
        for (int i = 0; i < _levelLenght; i++) yield return levelData[i];
        yield return end;
    }

    /// <summary>
    /// Starts an instance and hides it the moment it exists, so it wakes only once placed. It goes
    /// under the road parent at once: a level destroyed mid-build takes its late pieces with it.
    /// </summary>
    private AssetHandle<SceneObject> Spawn(AddressablesController assets, AssetReference reference)
    {
        if (!reference.RuntimeKeyIsValid())
        {
            Log.Error("Invalid Key " + reference.RuntimeKey);
            return AssetHandle<SceneObject>.Failed(reference.RuntimeKey, "invalid key");
        }
        var handle = assets.SpawnFromLoadedReference(reference);
        handle.Completed += h =>
        {
            if (h.Result is not { } instance) return;
            instance.SetActive(false);
            if (_levelRoadParent.IsAlive() && !_levelRoadParent.IsDestroyScheduled) instance.Transform.SetParent(_levelRoadParent, worldPositionStays: true);
            else EngineObject.Destroy(instance);
        };
        return handle;
    }

    private static Transform? PieceOrNull(AssetHandle<SceneObject> handle, string what)
    {
        var result = handle.Result;
        if (result is null)
        {
            Log.Error($"LevelScript: the {what} could not be created ({handle.Error}); skipped");
            return null;
        }
        if (result.Transform.ChildCount < 2)
        {
            Log.Error($"LevelScript: the {what} lacks its exit and entry points; skipped");
            EngineObject.Destroy(result);
            return null;
        }
        return result.Transform;
    }

    private Transform MakeStandInStart()
    {
        var o = new SceneObject("Start (missing)");
        new SceneObject("Exit", o.Transform).Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        new SceneObject("Entry", o.Transform);
        o.SetActive(false);
        return o.Transform;
    }

    /// <summary>
    /// Puts the piece's entry on the anchor. The sideways term is not scaled: exact only for pieces
    /// with unit sideways scale.
    /// </summary>
    private void Place(Transform piece, Vector3 anchorPosition, Quaternion anchorRotation)
    {
        piece.SetPositionAndRotation(anchorPosition, anchorRotation);
        piece.SetParent(_levelRoadParent, worldPositionStays: true);
        var e = Entry(piece).LocalPosition;
        var s = piece.LocalScale;
        piece.Position -= piece.Forward * (e.Z * s.Z) + piece.Right * e.X;
        piece.Position -= piece.Up * (e.Y * s.Y);
    }

    public IEnumerator DelayLevel()
    {
        yield return new WaitForSeconds(DelayBeforeRunners);
        SpawnBots();
        SpawnPlayer();
        WakePieceBodies();

        UpgradeManager.I?.LoadUpgrades();
        UpgradeManager.I?.CheckUpgrade();
        ProgressBarManager.Instance?.SetData(_start, levelEnd, _player);
        GameManager.I?.ChangeCanPlay(false, true);
        ThemeChanger.I?.ChangeTheme(currentTheme);
        ProgressBarManager.Instance?.SetBeforeGameProgressBar();
        int skin = PlayerSettings.GetInt("LastSelected", 0);
        CustomizationManager.I?.ChangePreviewCustomization(ShopType.one, skin);
        CustomizationManager.I?.ChangeCharCustomization(ShopType.one, skin, true);
        TrailManager.I?.EquipSpecificTrail(PlayerSettings.GetInt("LastSelectedTrail", -1));
        TrailManager.I?.TrailLevelCheck();
        _levelIsDone = true;
    }

    /// <summary>The bots' lanes, in creation order.</summary>
    private static readonly int[] BotLanes = [Lane.Middle, Lane.Left];

    /// <summary>Where a runner starts on its lane: the lane path's start plus the tuning record's offset.</summary>
    private static Vector3 SpawnPoint(PathHolder lane) =>
        lane.Path.GetPointAtDistance(0f, EndOfPath.Loop) + TimingGameControl.Current.instantiateOffsetFromStart;

    /// <summary>The two bots on the middle and left lanes, hidden until the race flow activates them.</summary>
    private void SpawnBots()
    {
        if (LevelManager.Instance?.botPrefab is not { } botPrefab || PathManager.Instance is not { } paths) return;
        var looks = BotVariety.Draw(BotLanes.Length);
        foreach (var lane in BotLanes)
        {
            if (paths.LiveOf(lane) is not { } path) continue;
            var botObject = Templates.Instantiate(botPrefab, SpawnPoint(path), Quaternion.Identity, _levelRoadParent);
            var bot = botObject.GetComponentInChildren<TimingBot>(includeInactive: true);
            if (bot is null) { Log.Error("LevelScript: the bot template has no TimingBot"); continue; }
            var body = bot.GetComponentInParent<TimingCharacterScript>(includeInactive: true);
            body?.SwitchToKinematicMode();
            if (body is not null)
            {
                customizables.Add(body.currentCustomizable);
                body.charPath = path;
                bot.charScript ??= body;
            }
            bot.lane = lane;
            BotVariety.Apply(bot, looks[levelBots.Count % looks.Length]);
            levelBots.Add(bot);
            levelBotChars.Add(bot.rootObj);
            bot.rootObj?.SetActive(false);
        }
    }

    /// <summary>The player on the right lane; its lane number comes with its template.</summary>
    private void SpawnPlayer()
    {
        if (LevelManager.Instance?.playerPrefab is not { } playerPrefab || PathManager.Instance?.LiveOf(Lane.Right) is not { } path) return;
        var playerObject = Templates.Instantiate(playerPrefab, SpawnPoint(path), Quaternion.Identity, _levelRoadParent);
        playerCharScript = playerObject.GetComponentInChildren<TimingCharacterScript>(includeInactive: true);
        if (playerCharScript is not null)
        {
            customizables.Add(playerCharScript.currentCustomizable);
            playerCharScript.SwitchToKinematicMode();
            playerCharScript.charPath = path;
            _player = playerCharScript.hipRb?.Transform ?? playerCharScript.Transform;
        }
        playerThirdPerson = playerObject.GetComponentInChildren<PlayerThirdPerson>(includeInactive: true);
    }

    /// <summary>The pieces' waiting bodies fall and move from now on.</summary>
    private void WakePieceBodies()
    {
        foreach (var platform in platformScripts)
        {
            if (platform.rbsToActivate is null) continue;
            foreach (var rb in platform.rbsToActivate)
            {
                if (!rb.IsAlive()) continue;
                rb.UseGravity = true;
                rb.IsKinematic = false;
            }
        }
    }

    public ThemeList? GetLevelTheme() => currentTheme;
    public TimingTriggerLevelEnd? GetCurrentTriggerWin() => _currentPlayerTriggerLevelEnd;

    /// <summary>The level-end ride of a lane (1 to 3; values outside are clamped).</summary>
    public LevelEndPoleDancer? GetLevelEndPoleDancer(int lane)
    {
        if (levelEndPoleDancers.Count == 0) return null;
        int index = Math.Clamp(lane, 1, 3) - 1;
        return index < levelEndPoleDancers.Count ? levelEndPoleDancers[index] : levelEndPoleDancers[^1];
    }

    /// <summary>Shows a waiting bot: visible and active, allowed to run only once the race has started.</summary>
    public TimingBot? ActivateBot(int botIndex)
    {
        if (levelBots.Count == 0) return null;
        botIndex = Math.Clamp(botIndex, 0, levelBots.Count - 1);
        var bot = levelBots[botIndex];
        if (!bot.IsAlive()) return null;
        if (botIndex < levelBotChars.Count) levelBotChars[botIndex]?.SetActive(true);
        (bot.charScript ?? bot.GetComponentInParent<TimingCharacterScript>(includeInactive: true))?.SwitchToActiveMode();
        ObjectPooler.SpawnFromPool(ObjectType.BotSpawnParticle, bot.Transform.Position, Quaternion.Identity, null);
        // A bot let out after the countdown has ended joins the race at once: nothing else would release it.
        bot.ChangeBotCanPlay(GameManager.CanPlay);
        return bot;
    }

    public void ChangeAllBotsMoveState(bool newCanPlay)
    {
        foreach (var bot in levelBots) if (bot.IsAlive()) bot.ChangeBotCanPlay(newCanPlay);
    }

    public void IncreasePlace() => currentPlace = Math.Clamp(currentPlace + 1, 1, levelBots.Count + 2);
    public int GetCurrentPlace() => Math.Clamp(currentPlace, 1, levelBots.Count + 2);

    /// <summary>Wakes the pieces near the triggering one and puts the others to sleep.</summary>
    public void AwakeRigidbodies(int triggeredIndex)
    {
        int count = platformIndicesToPlatforms.Count;
        for (int k = 0; k < count; k++)
        {
            if (!platformIndicesToPlatforms.TryGetValue(k, out var piece) || !piece.IsAlive()) continue;
            bool sleep = k < triggeredIndex - 1 || k > triggeredIndex + wakeUpOffset;
            piece.SleepAwakeRigidbodies(sleep);
        }
    }

    public void ChangePuppetMaterial(bool isZeroFriction, TimingCharacterScript charScript) { }

    /// <summary>Forward shuffle in place.</summary>
    public List<SceneObject> Suffle(List<SceneObject> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            int r = Rand.Range(i, list.Count);
            (list[i], list[r]) = (list[r], list[i]);
        }
        return list;
    }
}
