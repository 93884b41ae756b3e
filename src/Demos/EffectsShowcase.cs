using System.Numerics;
using Trilane.Platform;

namespace Trilane.Demos;

/// <summary>
/// A bright stage of eight spots, each with a stand-in runner. Every kind of pooled effect goes off in turn
/// on the next spot, labelled with its name and with its sound where it has one; the kinds that ride on a
/// runner are attached to the spot's runner, which then sways so they can be seen following it. After the
/// last kind the pool is reset and the parade starts over.
/// </summary>
internal static class EffectsShowcase
{
    public const int Columns = 2, Rows = 4;
    public const float SpacingX = 3.6f, SpacingZ = 3.3f;

    private static readonly Color[] Pads = [Color.FromHex("#8A7DF0"), Color.FromHex("#7F8CF2"), Color.FromHex("#9379EC")];

    public static IEnumerable<float> Build(Scene scene, DemoOptions options)
    {
        DemoStage.Sky("#6FA8FF", "#FFE3F1", 40f, 110f);
        DemoStage.Sun(55f, -30f, 0.8f);
        var camera = DemoStage.Camera(new Vector3(0f, 9.8f, -4.4f), new Vector3(0f, 0.4f, 5.2f), 62f);
        DemoStage.Ground("Stage", "#5E54C9", new Vector3(4f, 1f, 5f), new Vector3(0f, 0f, 6f));
        yield return 0.2f;

        var managers = new SceneObject("Managers");
        var pooler = managers.AddComponent<ObjectPooler>();
        EffectLibrary.Apply(pooler);
        var sound = managers.AddComponent<SoundManager>();
        GameSoundList.Apply(sound);
        yield return 0.6f;

        var canvas = new SceneObject("Labels", uiTransform: true);
        canvas.AddComponent<Canvas>();
        var slots = new Slot[Columns * Rows];
        var runnerMat = new Material("Runner", Color.FromHex("#FF8A3D"));
        var headMat = new Material("Head", Color.FromHex("#FFE0C2"));
        for (int i = 0; i < slots.Length; i++)
        {
            var at = SlotPosition(i);
            var pad = Primitives.Create(PrimitiveShape.Cylinder, "Pad " + i, null, new Material("Pad", Pads[i % Pads.Length]));
            pad.Transform.Position = at + new Vector3(0f, 0.02f, 0f);
            pad.Transform.LocalScale = new Vector3(2.2f, 0.04f, 2.2f);

            var runner = new SceneObject("Runner " + i);
            runner.Transform.Position = at;
            var body = Primitives.Create(PrimitiveShape.Capsule, "Body", runner.Transform, runnerMat);
            body.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
            body.Transform.LocalScale = new Vector3(0.5f, 0.7f, 0.5f);
            var head = Primitives.Create(PrimitiveShape.Sphere, "Head", runner.Transform, headMat);
            head.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
            head.Transform.LocalScale = new Vector3(0.42f);
            var sway = runner.AddComponent<Sway>();
            sway.Home = at;
            sway.Enabled = false;

            var label = new SceneObject("Label " + i, canvas.Transform, uiTransform: true).RectTransform!;
            label.AnchorMin = label.AnchorMax = Vector2.Zero;
            label.SizeDelta = new Vector2(340, 60);
            var text = label.SceneObject.AddComponent<Text>();
            text.FontSize = 30;
            text.Color = Color.White;
            text.OutlineColor = Color.FromHex("#2B2350");
            text.OutlineWidth = 5;
            text.RaycastTarget = false;
            text.Value = "";
            slots[i] = new Slot(at, runner.Transform, sway, label, text);
        }

        var title = new SceneObject("Title", canvas.Transform, uiTransform: true).RectTransform!;
        title.AnchorMin = title.AnchorMax = new Vector2(0.5f, 1f);
        title.SizeDelta = new Vector2(1000, 110);
        title.AnchoredPosition = new Vector2(0, -90);
        var titleText = title.SceneObject.AddComponent<Text>();
        titleText.Value = "EFFECTS";
        titleText.FontSize = 80;
        titleText.Color = Color.White;
        titleText.OutlineColor = Color.FromHex("#2B2350");
        titleText.OutlineWidth = 8;

        var parade = managers.AddComponent<EffectParade>();
        parade.Slots = slots;
        parade.Camera = camera;
        parade.Kinds = Parade(options.EffectKinds);
        yield return 1f;
    }

    /// <summary>
    /// The kinds the parade sets off: every kind, or the picked ones (to look at the kinds being worked on)
    /// repeated over every spot, so one picture shows the same effects at several ages.
    /// </summary>
    internal static ObjectType[] Parade(IReadOnlyList<ObjectType> picked) =>
        picked.Count == 0 ? Enum.GetValues<ObjectType>() : Enumerable.Range(0, Columns * Rows).Select(i => picked[i % picked.Count]).ToArray();

    public static Vector3 SlotPosition(int i) =>
        new((i % Columns - (Columns - 1) / 2f) * SpacingX, 0f, (Rows - 1 - i / Columns) * SpacingZ);

    internal sealed record Slot(Vector3 At, Transform Runner, Sway Sway, RectTransform Label, Text Text);

    /// <summary>Sets off the kinds one after another, one spot further each time.</summary>
    internal sealed class EffectParade : Behaviour
    {
        public Slot[] Slots = [];
        public Camera? Camera;
        public float Interval = 0.3f;

        public ObjectType[] Kinds = Enum.GetValues<ObjectType>();
        private float _wait = 0.3f;
        private int _next;

        /// <summary>The kind set off last, and where.</summary>
        public ObjectType? Last { get; private set; }
        public SceneObject? LastCopy { get; private set; }

        protected override void Update()
        {
            _wait -= Time.DeltaTime;
            if (_wait > 0f) return;
            _wait += Interval;
            if (_next == Kinds.Length)
            {
                // A full round: return every copy, as between levels, and begin again.
                ObjectPooler.I?.ResetPooler();
                foreach (var s in Slots) { s.Sway.Enabled = false; s.Text.Value = ""; }
                _next = 0;
                _wait += 0.6f;
                return;
            }
            SetOff(Kinds[_next], Slots[_next % Slots.Length]);
            _next++;
        }

        private void SetOff(ObjectType kind, Slot slot)
        {
            bool attached = RidesOnRunner(kind);
            var at = slot.At + new Vector3(0f, SpawnHeight(kind), 0f);
            slot.Sway.Enabled = attached;
            slot.Text.Value = kind.ToString();
            LastCopy = ObjectPooler.SpawnFromPool(kind, attached ? slot.Runner.Position : at, Quaternion.Identity, attached ? slot.Runner : null);
            Last = kind;
            if (SoundFor(kind) is { } name) SoundManager.I?.Play(name);
        }

        protected override void LateUpdate()
        {
            if (Camera is null) return;
            foreach (var s in Slots) UiSpace.PlaceAtWorldPoint(s.Label, Camera, s.At + new Vector3(0f, 0f, -1.1f));
        }

        public static bool RidesOnRunner(ObjectType kind) => kind is ObjectType.CharCollectSpeedPowerUp or ObjectType.CharUpgradeLevelEndParticle
            or ObjectType.CharUpgradeGemParticle or ObjectType.TrailCollected;

        private static float SpawnHeight(ObjectType kind) => kind switch
        {
            ObjectType.PlugIn or ObjectType.PlugOut or ObjectType.LevelEndUnplug => 1.6f,
            ObjectType.CollectibleCollect or ObjectType.CollectibleCollectEnd or ObjectType.MissPlug or ObjectType.HitStaticObject => 1f,
            _ => 0f,
        };

        private static string? SoundFor(ObjectType kind) => kind switch
        {
            ObjectType.PlugIn or ObjectType.LevelEndUnplug => SoundNames.PlugIn,
            ObjectType.PlugOut => SoundNames.PlugOut,
            ObjectType.MissPlug or ObjectType.HammerSlam => SoundNames.PushForce,
            ObjectType.CollectibleCollect or ObjectType.CollectibleCollectEnd => SoundNames.CollectGem,
            ObjectType.LevelEnd => SoundNames.LevelEnd,
            ObjectType.BonusEnd or ObjectType.MinigamePerfect => SoundNames.Win,
            ObjectType.OnGetUp or ObjectType.BotSpawnParticle => SoundNames.StepBody(1),
            _ => null,
        };
    }

    /// <summary>Rocks a stand-in runner from side to side, so effects attached to it visibly follow.</summary>
    internal sealed class Sway : Behaviour
    {
        public Vector3 Home;

        protected override void OnDisable() => Transform.Position = Home;

        protected override void Update() =>
            Transform.Position = Home + new Vector3(MathF.Sin(Time.GameTime * 2.2f) * 0.7f, 0f, 0f);
    }
}
