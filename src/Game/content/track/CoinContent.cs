using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The coins of the track: the coin, the runners' collectors, and where coins lie in each piece. Rows
/// run along the lanes where the runners pass (the first coin of every run stays hidden), over humps
/// and decks at the road's height, on the far side of every ride and up each level-end pole.
/// Pieces are built as authored and the coins laid into them here, so the piece builders stay as they are.
/// </summary>
public static class CoinContent
{
    /// <summary>Height of a coin's centre over the road: the middle of a runner.</summary>
    public const float Height = 0.9f;
    /// <summary>Metres between two coins of a row.</summary>
    public const float Spacing = 2.2f;
    public const float CoinRadius = 0.34f;
    public const float PickupRadius = 0.4f;
    /// <summary>The runner's collector: a ball at its middle, smaller than the gap between lanes.</summary>
    public const float CollectorRadius = 0.6f;

    private static readonly EngineLocal<SceneObject?> s_coin = new();

    /// <summary>The coin every row copies: a spinning gold disc with a trigger ball, tagged "Collectible".</summary>
    public static SceneObject Coin
    {
        get
        {
            if (s_coin.Value is { IsDestroyed: false } c) return c;
            TrackLayers.Ensure();
            var coin = SceneObject.CreateTemplate("Coin");
            coin.Tag = PlatformScript.CollectibleTag;
            coin.Layer = TrackLayers.Collectible;
            var ball = coin.AddComponent<SphereCollider>();
            ball.Radius = PickupRadius;
            ball.IsTrigger = true;
            // The disc is drawn by the spinning object itself: every level copies a few hundred coins.
            var spin = new SceneObject("Spin", coin.Transform);
            spin.AddComponent<Spinner>().DegreesPerSecond = 160f;
            var face = Mathx.Euler(90f, 0f, 0f);
            spin.AddComponent<MeshFilter>().SharedMesh = Round("CoinDisc", CoinRadius, 0.09f, 24, 12, face);
            var disc = spin.AddComponent<MeshRenderer>();
            disc.SharedMaterial = Gold;
            disc.CastShadows = false;
            var mark = Primitives.Create(Round("CoinMark", CoinRadius * 0.62f, 0.11f, 20, 10, face), "Mark", spin.Transform, Shine);
            mark.GetComponent<MeshRenderer>()!.CastShadows = false;
            return s_coin.Value = coin;
        }
    }

    /// <summary>
    /// A flat round part with a coarser stand-in for far away: a row of coins is mostly small on
    /// screen, and the full one costs a software renderer more than the track under it.
    /// </summary>
    private static Mesh Round(string name, float radius, float height, int sides, int farSides, Quaternion face)
    {
        var mesh = new MeshBuilder().AddCylinder(radius, height, sides, MeshBuilder.Pose(Vector3.Zero, face)).Build(name);
        mesh.SetCoarse(new MeshBuilder().AddCylinder(radius, height, farSides, MeshBuilder.Pose(Vector3.Zero, face)).Build(name + " far"),
            MeshBuilder.FacetError(radius, farSides));
        return mesh;
    }

    private static readonly Material Gold = Bright("Coin", "#FFC21A");
    private static readonly Material Shine = Bright("CoinMark", "#FFE27A");

    private static Material Bright(string name, string hex)
    {
        var m = new Material(name, Color.FromHex(hex));
        m.SetFloat(Material.GlossinessProperty, 0.9f);
        var c = Color.FromHex(hex);
        m.SetColor(Material.EmissionProperty, new Color(c.R * 0.35f, c.G * 0.35f, c.B * 0.35f, 1f));
        return m;
    }

    /// <summary>Gives a runner its collector, at the middle of its controller.</summary>
    public static CollectCollectible AddCollector(Transform controller)
    {
        TrackLayers.Ensure();
        var o = new SceneObject("Collector", controller) { Layer = TrackLayers.Collectible };
        o.Transform.LocalPosition = new Vector3(0f, Height, 0f);
        var ball = o.AddComponent<SphereCollider>();
        ball.Radius = CollectorRadius;
        ball.IsTrigger = true;
        return o.AddComponent<CollectCollectible>();
    }

    /// <summary>A piece's builder that also lays its coins.</summary>
    public static Func<SceneObject> WithCoins(string key, Func<SceneObject> build) => () =>
    {
        var piece = build();
        Lay(key, piece.Transform);
        return piece;
    };

    private static readonly int[] AllLanes = [1, 2, 3];

    /// <summary>Where each piece's coins lie: rows on its road (metres from the entry), lifted where the road is.</summary>
    private static void Lay(string key, Transform piece)
    {
        switch (key)
        {
            case TrackPieces.StraightShort: Rows(piece, 2f, 10f); break;
            case TrackPieces.StraightLong: Rows(piece, 6f, 18f); break;
            case TrackPieces.Railed: Rows(piece, 3f, 15f); break;
            // Over the hump, following it.
            case TrackPieces.Bump: Rows(piece, 3f, 15f, lift: 0.9f, curve: Hump(3f, 15f, 18f)); break;
            // Up the slope, along the deck and down again.
            case TrackPieces.Ramp: Rows(piece, 1.5f, 24.5f, lift: 1.6f, curve: Deck(1.5f, 24.5f, 26f)); break;
            case TrackPieces.Bridges: Rows(piece, 5f, 15.5f); break;
            // Either side of the trail pickups in the middle.
            case TrackPieces.Gates: Rows(piece, 9f, 15f); break;
            // The far side of each ride: the coins wait for the runners a ride has carried over.
            case RidePieces.Wheel: Rows(piece, 12f, 18.5f); break;
            case RidePieces.ColourWheel: Rows(piece, 16f, 23.5f); break;
            case RidePieces.Swing: Rows(piece, 11f, 17.5f); break;
            case MovingRidePieces.Slider:
            case MovingRidePieces.TipSlider:
            case MovingRidePieces.Path:
            case MovingRidePieces.PathRotate:
            case MovingRidePieces.LoopPath:
                Rows(piece, 12.5f, 17.5f);
                break;
            case FlappyRidePieces.FlapLift: Rows(piece, FlappyRidePieces.LiftGapFar + 1.5f, FlappyRidePieces.LiftPieceLength - 0.5f); break;
            case FlappyRidePieces.Glider: Rows(piece, FlappyRidePieces.GliderGapFar + 1.5f, FlappyRidePieces.GliderPieceLength - 0.5f); break;
            case FlappyRidePieces.GrowWheel: Rows(piece, FlappyRidePieces.WheelDropZ + 1.5f, FlappyRidePieces.WheelPieceLength - 0.5f); break;
            // Past the drills' tanks, where they set their riders down.
            case DrillRidePieces.Drill: Rows(piece, DrillRidePieces.FarRoad + 1.5f, DrillRidePieces.PieceLength - 0.5f); break;
            // Hazards: past the jump, past the obstacles, and the far side of the bridges and poles.
            case HazardPieces.Hazard: Rows(piece, HazardPieces.GapEnd + 1f, HazardPieces.PickupZ - 1.5f); break;
            case MoverPieces.Movers: Rows(piece, MoverPieces.SliderZ + 2f, MoverPieces.Length - 1f); break;
            case BridgePieces.Bridge: Rows(piece, BridgePieces.GapEnd + 0.5f, BridgePieces.Length - 0.5f); break;
            case PolePieces.Pole: Rows(piece, PolePieces.GapEnd + 1.5f, PolePieces.Length - 1f); break;
            case LevelEndPieces.LevelEnd:
            case LevelEndPieces.LevelEndFirstLevel:
                Poles(piece);
                break;
            // Bonus ends: coins up to the sweeper, and more for those who time it, before the win gate.
            case BonusPieces.GateEnd: Rows(piece, 1.5f, 6.5f); Rows(piece, 12f, 18f); break;
            case BonusPieces.LiftEnd: Rows(piece, 1.5f, 9.5f); break;
        }
    }

    /// <summary>Two layouts for a row: coins all along, or two runs with a gap.</summary>
    private static CoinStone[] Layouts(AnimationCurve curve) =>
    [
        new CoinStone { Curve = curve, CoinAralıkları = [new Vector2(0f, 1.001f)] },
        new CoinStone { Curve = curve, CoinAralıkları = [new Vector2(0f, 0.45f), new Vector2(0.5f, 1.001f)] },
    ];

    /// <summary>One row per lane from z0 to z1 (piece metres), <paramref name="lift"/> × the curve above the coin height.</summary>
    private static void Rows(Transform piece, float z0, float z1, float lift = 0f, AnimationCurve? curve = null)
    {
        var holder = piece.Find("Coins") ?? new SceneObject("Coins", piece).Transform;
        float length = z1 - z0;
        foreach (var lane in AllLanes)
        {
            var row = new SceneObject("Coin Row", holder);
            row.Transform.LocalPosition = new Vector3(0f, Height, z0);
            var last = new SceneObject("Last Point", row.Transform).Transform;
            last.LocalPosition = new Vector3(0f, lift, length);
            var manager = row.AddComponent<CoinStoneManager>();
            manager._coin = Coin;
            manager._lastPoint = last;
            manager._xVal = RideKit.LaneX(lane);
            manager._aralık = Spacing / length;
            manager._coinStones = Layouts(curve ?? AnimationCurve.Constant(0f, 1f, 0f));
        }
    }

    /// <summary>A column up each pole, in front of it, which only the pole's own ride collects while it climbs.</summary>
    private static void Poles(Transform piece)
    {
        float top = (LevelEndPieces.SegmentCount - 2) * LevelEndPieces.SegmentHeight;
        foreach (var ride in piece.GetComponentsInChildren<LevelEndPoleDancer>(includeInactive: true))
        {
            if (ride.GetComponentInChildren<CollectCollectible>(includeInactive: true) is { } collector) collector.SceneObject.Layer = TrackLayers.Collectible;
            var row = new SceneObject("Pole Coins", ride.Transform);
            row.Transform.LocalPosition = new Vector3(0f, RideKit.HeadHeight, -0.8f);
            var last = new SceneObject("Last Point", row.Transform).Transform;
            last.LocalPosition = new Vector3(0f, top, 0f);
            var manager = row.AddComponent<CoinStoneManager>();
            manager._coin = Coin;
            manager._lastPoint = last;
            manager._aralık = LevelEndPieces.SegmentHeight / top;
            manager._coinStones = [new CoinStone { Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f), CoinAralıkları = [new Vector2(0f, 1.001f)] }];
        }
    }

    /// <summary>The bump's hump (0.25 to 0.75 of the piece) as a share of its height over a row from z0 to z1.</summary>
    private static AnimationCurve Hump(float z0, float z1, float pieceLength) => Sampled(z0, z1, pieceLength,
        t => t < 0.25f || t > 0.75f ? 0f : MathF.Pow(MathF.Sin(MathF.PI * (t - 0.25f) / 0.5f), 2f));

    /// <summary>The ramp's rise, deck and fall as a share of its height.</summary>
    private static AnimationCurve Deck(float z0, float z1, float pieceLength) => Sampled(z0, z1, pieceLength, t =>
    {
        static float S(float x) => x * x * (3f - 2f * x);
        return t < 0.15f ? 0f : t < 0.35f ? S((t - 0.15f) / 0.2f) : t < 0.65f ? 1f : t < 0.85f ? 1f - S((t - 0.65f) / 0.2f) : 0f;
    });

    private static AnimationCurve Sampled(float z0, float z1, float pieceLength, Func<float, float> heightShare)
    {
        const int n = 24;
        var keys = new Keyframe[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float s = (float)i / n;
            keys[i] = new Keyframe(s, heightShare((z0 + s * (z1 - z0)) / pieceLength));
        }
        var curve = new AnimationCurve(keys);
        curve.SmoothAllTangents();
        return curve;
    }
}
