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
        var mid = new List<Vector3>();
        var right = new List<Vector3>();
        var left = new List<Vector3>();
        var midSegments = new List<List<Vector3>>();
        var rightSegments = new List<List<Vector3>>();
        var leftSegments = new List<List<Vector3>>();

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
        var levelEndReference = LevelManager.LevelCount == 0 ? pool.LevelEndFirstLevel : pool.LevelEnd;

        // Loads, one at a time; a failed one is skipped by the spawning below.
        foreach (var reference in LoadOrder(pool.Start, levelEndReference))
        {
            if (assets.IsLoaded(reference)) continue;
            yield return assets.Load(reference);
        }

        var spawned = new List<SceneObject>();
        float d = PathManager.Instance?.offset ?? TrackDimensions.LaneOffset;

        // Start piece.
        var startHandle = Spawn(assets, pool.Start);
        if (!startHandle.IsDone) yield return startHandle;
        var start = PieceOrNull(startHandle, "start piece");
        if (start is null) start = MakeStandInStart();
        spawned.Add(start.SceneObject);
        start.Position = StartPosition;
        start.Rotation = Quaternion.Identity;
        start.SetParent(_levelRoadParent, worldPositionStays: true);
        _start = start;
        start.GetComponentInChildren<CameraTargetChanger>(includeInactive: true)?.ChangeCameraLerpTarget(0);

        mid.Clear(); right.Clear(); left.Clear();
        {
            var e = start.GetChild(1); var x = start.GetChild(0);
            var r = e.Right;
            mid.Add(e.Position); mid.Add(x.Position);
            right.Add(e.Position + r * d); right.Add(x.Position + r * d);
            left.Add(e.Position - r * d); left.Add(x.Position - r * d);
        }

        // Track pieces.
        var previous = start;
        for (int i = 0; i < _levelLenght; i++)
        {
            var anchor = previous.GetChild(0);
            var anchorPosition = anchor.Position;
            var anchorRotation = anchor.Rotation;
            var handle = Spawn(assets, levelData[i]);
            if (!handle.IsDone) yield return handle;
            var piece = PieceOrNull(handle, "track piece " + levelData[i].RuntimeKey);
            var platform = piece?.GetComponent<PlatformScript>();
            if (piece is null || platform is null)
            {
                if (piece is not null)
                {
                    Log.Error($"LevelScript: '{levelData[i].RuntimeKey}' has no PlatformScript; skipped");
                    EngineObject.Destroy(piece.SceneObject);
                }
                continue;
            }
            spawned.Add(piece.SceneObject);
            Place(piece, anchorPosition, anchorRotation);
            platformScripts.Add(platform);

            if (platform.BurayaBasarayBuYolunDuzOldugunuOnaylıyorumm)
            {
                var p = piece.GetChild(1).Position;
                var q = piece.GetChild(0).Position;
                var m1 = p + (q - p) * 0.3f;
                var m2 = m1 + (q - m1) * 0.6f;
                var r = piece.GetChild(1).Right;
                mid.Add(m1); mid.Add(m2);
                right.Add(m1 + r * d); right.Add(m2 + r * d);
                left.Add(m1 - r * d); left.Add(m2 - r * d);
            }
            else
            {
                int groups = platform.PathPointsMid.Length;
                for (int g = 0; g < groups; g++)
                {
                    var gm = Positions(platform.PathPointsMid, g);
                    var gr = Positions(platform.PathPointsRight, g);
                    var gl = Positions(platform.PathPointsLeft, g);
                    mid.AddRange(gm); right.AddRange(gr); left.AddRange(gl);
                    if (groups >= 2 && g != groups - 1)
                    {
                        CloseSegment(mid, right, left, midSegments, rightSegments, leftSegments);
                        mid.AddRange(LastThree(gm)); right.AddRange(LastThree(gr)); left.AddRange(LastThree(gl));
                    }
                }
            }

            if (i + 1 != _levelLenght)
            {
                var sm = LastThree(mid); var sr = LastThree(right); var sl = LastThree(left);
                CloseSegment(mid, right, left, midSegments, rightSegments, leftSegments);
                mid.AddRange(sm); right.AddRange(sr); left.AddRange(sl);
            }
            previous = piece;
        }

        // Level end.
        {
            var anchor = previous.GetChild(0);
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
                x = end.GetChild(0).Position;
                r = end.GetChild(1).Right;
            }
            else
            {
                // Without its level end the track still closes at the last piece's exit.
                x = anchorPosition + Vector3.Transform(Vector3.UnitZ, anchorRotation) * 4f;
                r = Vector3.Transform(Vector3.UnitX, anchorRotation);
                levelEnd = anchor;
            }
            mid.Add(x); right.Add(x + r * d); left.Add(x - r * d);
            CloseSegment(mid, right, left, midSegments, rightSegments, leftSegments);
        }
        _currentPlayerTriggerLevelEnd = levelEnd.GetComponentInChildren<TimingTriggerLevelEnd>(includeInactive: true);

        foreach (var o in spawned) if (o.IsAlive()) o.SetActive(true);
        OnPlatformsInitiated?.Invoke();

        var paths = PathManager.Instance;
        if (paths is null) Log.Error("LevelScript: no PathManager in the scene; the lanes have no paths");
        else
        {
            paths.StartPath(midSegments, rightSegments, leftSegments);
            paths.ResetRoutines();
        }
        StartCoroutine(DelayLevel());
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
        var e = piece.GetChild(1).LocalPosition;
        var s = piece.LocalScale;
        piece.Position -= piece.Forward * (e.Z * s.Z) + piece.Right * e.X;
        piece.Position -= piece.Up * (e.Y * s.Y);
    }

    private static List<Vector3> Positions(Transforms[] groups, int g)
    {
        var list = new List<Vector3>();
        if (g >= groups.Length || groups[g]?.InsideArray is not { } points) return list;
        foreach (var p in points) if (p is not null) list.Add(p.Position);
        return list;
    }

    private static List<Vector3> LastThree(List<Vector3> points) =>
        points.GetRange(Math.Max(0, points.Count - 3), Math.Min(3, points.Count));

    private static void CloseSegment(List<Vector3> mid, List<Vector3> right, List<Vector3> left,
        List<List<Vector3>> midSegments, List<List<Vector3>> rightSegments, List<List<Vector3>> leftSegments)
    {
        rightSegments.Add(new List<Vector3>(right));
        leftSegments.Add(new List<Vector3>(left));
        midSegments.Add(new List<Vector3>(mid));
        mid.Clear(); right.Clear(); left.Clear();
    }

    public IEnumerator DelayLevel()
    {
        yield return new WaitForSeconds(DelayBeforeRunners);
        var manager = LevelManager.Instance;
        var paths = PathManager.Instance;
        var offset = TimingGameControl.I?.instantiateOffsetFromStart ?? new Vector3(0f, 0.2f, 2f);

        if (manager?.botPrefab is { } botPrefab && paths is not null)
        {
            var looks = BotVariety.Draw(2);
            foreach (var (path, lane) in new[] { (paths._midPath, 2), (paths._leftPath, 3) })
            {
                if (path is null) continue;
                var spawnPoint = path.Path.GetPointAtDistance(0f, EndOfPath.Loop) + offset;
                var botObject = Templates.Instantiate(botPrefab, spawnPoint, Quaternion.Identity, _levelRoadParent);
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

        if (manager?.playerPrefab is { } playerPrefab && paths?._rightPath is { } rightPath)
        {
            var spawnPoint = rightPath.Path.GetPointAtDistance(0f, EndOfPath.Loop) + offset;
            var playerObject = Templates.Instantiate(playerPrefab, spawnPoint, Quaternion.Identity, _levelRoadParent);
            playerCharScript = playerObject.GetComponentInChildren<TimingCharacterScript>(includeInactive: true);
            if (playerCharScript is not null)
            {
                customizables.Add(playerCharScript.currentCustomizable);
                playerCharScript.SwitchToKinematicMode();
                playerCharScript.charPath = rightPath;
                _player = playerCharScript.hipRb?.Transform ?? playerCharScript.Transform;
            }
            playerThirdPerson = playerObject.GetComponentInChildren<PlayerThirdPerson>(includeInactive: true);
        }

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

    public ThemeList? GetLevelTheme() => currentTheme;
    public TimingTriggerLevelEnd? GetCurrentTriggerWin() => _currentPlayerTriggerLevelEnd;

    /// <summary>The level-end ride of a lane (1 to 3; values outside are clamped).</summary>
    public LevelEndPoleDancer? GetLevelEndPoleDancer(int lane)
    {
        if (levelEndPoleDancers.Count == 0) return null;
        int index = Math.Clamp(lane, 1, 3) - 1;
        return index < levelEndPoleDancers.Count ? levelEndPoleDancers[index] : levelEndPoleDancers[^1];
    }

    /// <summary>Shows a waiting bot: visible and active, but not yet allowed to run.</summary>
    public TimingBot? ActivateBot(int botIndex)
    {
        if (levelBots.Count == 0) return null;
        botIndex = Math.Clamp(botIndex, 0, levelBots.Count - 1);
        var bot = levelBots[botIndex];
        if (!bot.IsAlive()) return null;
        if (botIndex < levelBotChars.Count) levelBotChars[botIndex]?.SetActive(true);
        (bot.charScript ?? bot.GetComponentInParent<TimingCharacterScript>(includeInactive: true))?.SwitchToActiveMode();
        ObjectPooler.SpawnFromPool(ObjectType.BotSpawnParticle, bot.Transform.Position, Quaternion.Identity, null);
        bot.ChangeBotCanPlay(false);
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
