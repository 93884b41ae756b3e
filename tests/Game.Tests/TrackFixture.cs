/*
 * Builds a headless engine with the managers a level needs, registers small track pieces under
 * short catalog keys, and hands tests a finished level. The constructor must run first; a test
 * then fills the level table with SetTable and calls BuildLevel, which asks the catalogue for a
 * level and steps the host until that level reports it is done. LevelManager keeps its count and
 * current level in static fields, so both the constructor and Dispose reset them. Two fixtures
 * alive at once would overwrite each other's level state.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>
/// A headless game scene with the track's managers and tiny fixture pieces whose lane points are easy
/// to reason about: straights of 10 m, a piece with three groups of five points, start and ends.
/// </summary>
internal sealed class TrackFixture : IDisposable
{
    /// <summary>
    /// Catalog keys, not object names: the constructor registers a factory under each one, and the
    /// table entries given to SetTable refer to pieces by them.
    /// </summary>
    public const string Start = "Fix/Start", End = "Fix/End", EndFirst = "Fix/EndFirst";
    public const string Straight = "Fix/Straight", Groups = "Fix/Groups", Broken = "Fix/Broken";
    public const float StraightLength = 10f, StartLength = 4f;

    public readonly HeadlessHost Host;
    public readonly PathManager Paths;
    public readonly AddressablesController Assets;
    public readonly LevelMatrixHolder Table;
    public readonly LevelManager Catalogue;
    /// <summary>
    /// Goes up before the Broken factory throws, so a failed attempt is counted and a test can tell
    /// how often the piece was asked for.
    /// </summary>
    public int BrokenBuilds;

    public TrackFixture(int seed = 5)
    {
        Host = new HeadlessHost(new EngineOptions { Seed = seed });
        // Static state outlives a fixture, so a level left by an earlier test has to be cleared
        // before the managers below are created.
        LevelManager.LevelCount = 0;
        LevelManager._currentLevel = null;
        TrackLayers.Ensure();
        var catalog = Host.Engine.Assets;
        // Each registration stores a factory, so a piece is made when the catalog calls it and
        // every call makes a new object tree.
        catalog.Register(Start, () => Piece("Start", new Vector3(0, 0, StartLength), withChanger: true));
        catalog.Register(End, () => Piece("End", new Vector3(0, 0, 6), finish: true));
        catalog.Register(EndFirst, () => Piece("EndFirst", new Vector3(0, 0, 8), finish: true));
        catalog.Register(Straight, () => Piece("Straight", new Vector3(0, 0, StraightLength)));
        catalog.Register(Groups, GroupsPiece);
        catalog.Register(Broken, () => { BrokenBuilds++; throw new InvalidOperationException("broken on purpose"); });

        Paths = new SceneObject("PathManager").AddComponent<PathManager>();
        Assets = new SceneObject("AddressablesController").AddComponent<AddressablesController>();
        Table = new SceneObject("LevelMatrixHolder").AddComponent<LevelMatrixHolder>();
        var pool = new SceneObject("ProceduralPool").AddComponent<ProceduralPool>();
        pool.Start = new AssetReference(Start);
        pool.LevelEnd = new AssetReference(End);
        pool.LevelEndFirstLevel = new AssetReference(EndFirst);
        Catalogue = new SceneObject("LevelManager").AddComponent<LevelManager>();
        Catalogue.Enabled = false;   // tests ask for their levels themselves
        Catalogue._useSampleLevel = true;
        Catalogue._levelNames = ["Sample"];
        Catalogue._bonusLevelNames = ["Sample"];
        Catalogue._sampleLevel = TrackScene.CreateLevelTemplate();
        Catalogue.botPrefab = RunnerTemplates.Bot();
        Catalogue.playerPrefab = RunnerTemplates.Player();
        Catalogue.levelThemePool.Add(new ThemeList());
        new SceneObject("TimingGameControl").AddComponent<TimingGameControl>();
        new SceneObject("GameManager").AddComponent<GameManager>();
    }

    /// <summary>Sets the level table: one entry per array of keys.</summary>
    public void SetTable(params string[][] entries)
    {
        // The whole list is replaced, so an earlier table does not linger. SetTable([Start, End],
        // [Start, Groups, End]) gives two entries, the first with two keys.
        Table.levels = entries.Select(e => new LevelInFinalList(e)).ToList();
    }

    /// <summary>Replaces the level and steps until it is ready.</summary>
    public LevelScript BuildLevel(int levelCount = 1, Action<LevelScript>? beforeStart = null)
    {
        LevelManager.LevelCount = levelCount;
        var level = Catalogue.SendNewLevel()!;
        // Runs after the level object exists but before this method steps the host, which is the
        // moment for a test to change the level's settings.
        beforeStart?.Invoke(level);
        // The limit of 200 steps turns a level that never finishes into a failed assertion instead
        // of an endless loop.
        Assert.True(Host.StepUntil(() => level._levelIsDone, 200), "the level never became ready");
        return level;
    }

    /// <summary>
    /// The exit point also sets the road's length: Straight, with its exit at z = 10, gets a
    /// collider 8 wide, 0.2 high and 10 long.
    /// </summary>
    private static SceneObject Piece(string name, Vector3 exit, bool withChanger = false, bool finish = false)
    {
        var (root, _) = TrackPieces.NewPiece(name, exit);
        var road = new SceneObject("Road", root.Transform);
        road.AddComponent<BoxCollider>().Size = new Vector3(8, 0.2f, exit.Z);
        if (withChanger)
        {
            var a = new SceneObject("View0", root.Transform).Transform;
            var b = new SceneObject("View1", root.Transform).Transform;
            root.AddComponent<CameraTargetChanger>().newLerpTargetTransforms = [a, b];
        }
        if (finish) new SceneObject("Finish", root.Transform).AddComponent<TimingTriggerLevelEnd>();
        return root;
    }

    /// <summary>Three groups of five points per lane along x = 0, ±2.5, z = 1 … 15, exit at z = 16.</summary>
    private static SceneObject GroupsPiece()
    {
        var (root, platform) = TrackPieces.NewPiece("Groups", new Vector3(0, 0, 16));
        platform.BurayaBasarayBuYolunDuzOldugunuOnaylıyorumm = false;
        // Group g holds the points z = 1 + 5g + i for i from 0 to 4, so group 0 covers 1 to 5,
        // group 1 covers 6 to 10 and group 2 covers 11 to 15. The numbering runs on without a gap
        // from one group to the next and stops one metre before the exit.
        Transforms Group(float x, int g)
        {
            var pts = new Transform[5];
            for (int i = 0; i < 5; i++)
            {
                pts[i] = new SceneObject($"P{x}_{g}_{i}", root.Transform).Transform;
                pts[i].LocalPosition = new Vector3(x, 0.5f, 1 + g * 5 + i);
            }
            return new Transforms(pts);
        }
        platform.PathPointsMid = [Group(0, 0), Group(0, 1), Group(0, 2)];
        platform.PathPointsRight = [Group(2.5f, 0), Group(2.5f, 1), Group(2.5f, 2)];
        platform.PathPointsLeft = [Group(-2.5f, 0), Group(-2.5f, 1), Group(-2.5f, 2)];
        return root;
    }

    public void Dispose()
    {
        LevelManager._currentLevel = null;
        LevelManager.LevelCount = 0;
        Host.Dispose();
    }
}
