using System.Numerics;
using Trilane.Platform;

namespace Trilane.Demos;

/// <summary>
/// A level built from the level table (<see cref="DemoOptions.LevelEntry"/>); with the "top" view
/// (<see cref="DemoOptions.TrackView"/>) the camera looks down on the whole track with the lane-path view on.
/// </summary>
internal static class TrackShowcase
{
    public static IEnumerable<float> Build(Scene scene, DemoOptions options)
    {
        int entry = options.LevelEntry;
        var view = options.TrackView;
        bool top = string.Equals(view, "top", StringComparison.OrdinalIgnoreCase);
        // "piece:K" looks along track piece K from behind and above, for checking a piece by eye.
        // "end" looks at the level end.
        int piece = view.StartsWith("piece:", StringComparison.OrdinalIgnoreCase) && int.TryParse(view[6..], out var k) ? k
            : string.Equals(view, "end", StringComparison.OrdinalIgnoreCase) ? int.MaxValue : -1;

        DemoStage.Sky("#3E9BFF", "#C9ECFF", top ? 400f : 45f, top ? 900f : 160f);
        DemoStage.Sun(52f, -35f, 0.75f);
        var camObj = DemoStage.Camera(TrackEnds.BeforeGameView, TrackEnds.ViewTarget, top ? 50f : 60f).SceneObject;
        if (top) camObj.AddComponent<TopDownFraming>();
        else if (piece >= 0) camObj.AddComponent<PieceFraming>().Piece = piece;
        else camObj.AddComponent<CameraManager>();

        var sea = new MeshBuilder().AddPlane(new Vector2(900f, 900f), 4).Build("Sea");
        Primitives.Create(sea, "Sea", null, new Material("Sea", Color.FromHex("#7FD8F0"))).Transform.Position = new Vector3(0f, -4f, 150f);
        yield return 0.2f;

        TrackContent.Register(Engine.Current);
        var paths = TrackScene.CreateManagers();
        paths.GetComponent<LanePathDebugView>()!.Visible = top;
        TrackScene.CreateSampleCatalogue();
        new SceneObject("GameManager").AddComponent<GameManager>();
        new SceneObject("TimingGameControl").AddComponent<TimingGameControl>();
        yield return 0.5f;

        new SceneObject("LevelStarter").AddComponent<LevelStarter>().Entry = entry;
        yield return 1f;
    }

    /// <summary>Asks for the level once the scene runs, after the catalogue has read its stored count.</summary>
    private sealed class LevelStarter : Behaviour
    {
        public int Entry;

        protected override void Start()
        {
            LevelManager.LevelCount = Entry;
            LevelManager.Instance?.SendNewLevel();
        }
    }

    /// <summary>Once the level is ready, looks along one of its pieces.</summary>
    private sealed class PieceFraming : Behaviour
    {
        public int Piece;

        protected override void LateUpdate()
        {
            if (LevelManager._currentLevel is not { _levelIsDone: true } level) return;
            var p = Piece == int.MaxValue || level.platformScripts.Count == 0 ? level.levelEnd
                : level.platformScripts[Math.Clamp(Piece, 0, level.platformScripts.Count - 1)].Transform;
            if (p is null) return;
            Transform.Position = p.Position + new Vector3(5f, 7f, -8f);
            Transform.LookAt(p.Position + new Vector3(0f, 0f, 10f));
        }
    }

    /// <summary>Once the level is ready, looks straight down on it from high enough to see it whole.</summary>
    private sealed class TopDownFraming : Behaviour
    {
        private bool _framed;

        protected override void LateUpdate()
        {
            if (_framed || LevelManager._currentLevel is not { _levelIsDone: true } level || level._start is null || level.levelEnd is null) return;
            var a = level._start.Position; var b = level.levelEnd.GetChild(0).Position + new Vector3(0f, 0f, 3f);
            float minX = MathF.Min(a.X, b.X), maxX = MathF.Max(a.X, b.X);
            foreach (var p in level.platformScripts) { minX = MathF.Min(minX, p.Transform.Position.X); maxX = MathF.Max(maxX, p.Transform.Position.X); }
            var centre = new Vector3((minX + maxX) / 2f, 0f, (a.Z + b.Z) / 2f);
            float tanHalf = MathF.Tan(25f * MathF.PI / 180f);
            float aspect = MathF.Max(0.2f, Camera.Aspect);
            float length = b.Z - a.Z + 16f, width = maxX - minX + 24f;
            // The track runs along the screen's longer side.
            bool wide = aspect >= 1f;
            float alongLong = length / 2f / (tanHalf * (wide ? aspect : 1f));
            float alongShort = width / 2f / (tanHalf * (wide ? 1f : aspect));
            Transform.Position = centre + new Vector3(0f, MathF.Max(alongLong, alongShort), 0f);
            Transform.Rotation = Mathx.LookRotation(-Vector3.UnitY, wide ? -Vector3.UnitX : Vector3.UnitZ);
            _framed = true;
        }
    }
}
