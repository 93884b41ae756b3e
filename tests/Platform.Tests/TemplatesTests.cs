/*
 * Checks how templates and live objects are copied: which references are redirected to the copy,
 * which data is duplicated, shared or skipped, and when the copy wakes up. Small private
 * components hold one awkward kind of field or record their lifecycle calls; tests fill them, call
 * Templates.Instantiate and compare the copy with its source. Engine state, UI rectangles,
 * placement under parents and refused input are covered too. Lifecycle calls go into one static
 * list, so a test that reads it must clear it just before the step it measures.
 */
using System.Numerics;
using static Trilane.Platform.Tests.Approx;

namespace Trilane.Platform.Tests;

public class TemplatesTests
{
    // ---- Fixtures ----

    private sealed class Asset : ISharedAsset { }

    /// <summary>
    /// A plain class that can point at itself, used for cycles and for one object reached through
    /// two fields.
    /// </summary>
    private sealed class Node
    {
        public Component? Ref;
        public Node? Next;
        public List<int> Numbers = new();
    }

    /// <summary>
    /// A struct with a reference inside: copying it by value alone would leave the copy pointing at
    /// the template's object.
    /// </summary>
    private struct Slot
    {
        public int Index;
        public SceneObject? Obj;
    }

    /// <summary>
    /// Holds references in many shapes: direct, private, nested, boxed, in a struct, as dictionary
    /// keys and in sets, lists and arrays of one and two dimensions. The copier needs to reach into
    /// each of them.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public SceneObject? Obj;
        public Component? Comp;
        private Holder? _self;
        public List<Component?> List = new();
        public Component?[] Array = [];
        public Node? Nested;
        public Slot Slot;
        public Dictionary<SceneObject, string> ByObject = new();
        public object? Boxed;
        public HashSet<Component> Set = new();
        public SceneObject?[,] Grid = new SceneObject?[0, 0];
        public Slot[] Slots = [];
        public Asset? Asset;
        public AnimationCurve Curve = new();

        public Holder? Self { get => _self; set => _self = value; }
    }

    /// <summary>
    /// Here the attribute sits on the type, so a field of this type is skipped without being marked
    /// itself.
    /// </summary>
    [NotCopied]
    private sealed class RuntimeHandle { public int Id; }

    /// <summary>
    /// The constructor throws on demand. The switch is static and must be off while a test builds
    /// its own instance, and off again afterwards.
    /// </summary>
    private sealed class Fragile
    {
        public static bool Explode;
        public int Value;
        public Fragile() { if (Explode) throw new InvalidOperationException("cannot build"); }
    }

    /// <summary>
    /// The plain field follows the fragile one, to show that a failed field does not stop the ones
    /// beside it from being copied.
    /// </summary>
    private sealed class WithFragile : Behaviour
    {
        public Fragile? Part;
        public int After;
    }

    /// <summary>
    /// One component with each kind of field that should keep its constructed value, next to a
    /// plain one that should be copied.
    /// </summary>
    private sealed class Marked : Component
    {
        public RuntimeHandle? Handle;
        [NonSerialized] public int Transient = 7;
        [NotCopied] public string Fresh = "constructed";
        public Action? Callback;
        public event Action? Changed;
        public int Plain;
        public bool HasChangedListener => Changed is not null;
        public void Listen(Action a) => Changed += a;
    }

    /// <summary>
    /// Awake records the Value seen through Other, which shows whether the referenced probe already
    /// had its data when this one woke. With no Other the text after the equals sign is empty.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public static readonly List<string> Calls = new();
        public string Id = "";
        public Probe? Other;
        public int Value;
        protected internal override void Awake() => Calls.Add($"{Id}.Awake(other={Other?.Value})");
        protected internal override void OnEnable() => Calls.Add($"{Id}.OnEnable");
        protected internal override void Start() => Calls.Add($"{Id}.Start");
    }

    private sealed class Counter : Behaviour
    {
        public int Updates;
        public int Starts;
        protected internal override void Start() => Starts++;
        protected internal override void Update() => Updates++;
    }

    /// <summary>
    /// Moves one unit along X per update, so a parent's position follows from the number of steps.
    /// </summary>
    private sealed class Mover : Behaviour
    {
        public Vector3 Step = new(1, 0, 0);
        protected internal override void Update() => Transform.LocalPosition += Step;
    }

    // Root (Holder) with children A (Probe) and B (Probe, with child C).
    private static (SceneObject root, Holder holder, SceneObject a, SceneObject b) BuildTemplate()
    {
        var root = SceneObject.CreateTemplate("Root");
        var holder = root.AddComponent<Holder>();
        var a = new SceneObject("A", root.Transform);
        var b = new SceneObject("B", root.Transform);
        var c = new SceneObject("C", b.Transform);
        a.AddComponent<Probe>().Value = 1;
        b.AddComponent<Probe>().Value = 2;
        c.AddComponent<Probe>().Value = 3;
        // The holder sits on the root and points to objects below it, so its references can only
        // be redirected if the copier knows about children that come later in the hierarchy.
        holder.Obj = a;
        holder.Comp = b.GetComponent<Probe>();
        holder.Self = holder;
        return (root, holder, a, b);
    }

    /// <summary>
    /// The path is relative to the root, such as "B/C". On an object with several probes this gives
    /// the first.
    /// </summary>
    private static Probe ProbeOn(SceneObject root, string path) => root.Transform.Find(path)!.SceneObject.GetComponent<Probe>()!;

    // ---- References ----

    [Fact]
    public void References_inside_are_remapped_everywhere_and_outside_ones_kept()
    {
        using var host = new HeadlessHost();
        var outside = new SceneObject("Outside");
        var outsideComp = outside.AddComponent<Counter>();
        var (root, h, a, b) = BuildTemplate();
        var bProbe = b.GetComponent<Probe>()!;
        // Mixes an inside reference, an outside one, null and the holder itself, so order and
        // nulls must survive along with the remapping.
        h.List.AddRange([bProbe, outsideComp, null, h]);
        h.Array = [a.Transform, outsideComp];
        h.Nested = new Node { Ref = bProbe };
        // A copier that did not remember objects it has already copied would recurse here without
        // end.
        h.Nested.Next = h.Nested;                      // a cycle
        h.Slot = new Slot { Index = 4, Obj = b };
        h.ByObject[a] = "a";
        h.ByObject[outside] = "outside";
        h.Boxed = new Slot { Index = 5, Obj = a };
        h.Set.Add(bProbe);
        h.Grid = new SceneObject?[2, 2] { { null, a }, { outside, b } };
        h.Slots = [new Slot { Index = 6, Obj = b }];

        var copy = Templates.Instantiate(root);
        var ch = copy.GetComponent<Holder>()!;
        var ca = copy.Transform.Find("A")!.SceneObject;
        var cb = copy.Transform.Find("B")!.SceneObject;
        var cbProbe = cb.GetComponent<Probe>()!;

        Assert.Same(ch, ch.Self);
        Assert.Same(ca, ch.Obj);
        Assert.Same(cbProbe, ch.Comp);
        Assert.Equal(new Component?[] { cbProbe, outsideComp, null, ch }, ch.List);
        Assert.NotSame(h.List, ch.List);
        Assert.Equal(new Component?[] { ca.Transform, outsideComp }, ch.Array);
        Assert.NotSame(h.Nested, ch.Nested);
        Assert.Same(cbProbe, ch.Nested!.Ref);
        Assert.Same(ch.Nested, ch.Nested.Next);
        Assert.Equal(4, ch.Slot.Index);
        Assert.Same(cb, ch.Slot.Obj);
        // The key is now the copied object, so the lookup works only if the dictionary was
        // refilled by adding the new keys. Copying its internal buckets would leave entries filed
        // under the old hash. The set further down has the same need.
        Assert.Equal("a", ch.ByObject[ca]);
        Assert.Equal("outside", ch.ByObject[outside]);
        Assert.False(ch.ByObject.ContainsKey(a));
        var boxed = Assert.IsType<Slot>(ch.Boxed);
        Assert.Same(ca, boxed.Obj);
        Assert.True(ch.Set.Contains(cbProbe) && ch.Set.Count == 1);
        Assert.Equal(new SceneObject?[,] { { null, ca }, { outside, cb } }, ch.Grid);
        Assert.Equal((6, cb), (ch.Slots[0].Index, ch.Slots[0].Obj));
        // The template itself is untouched.
        Assert.Same(h, h.Self);
        Assert.Same(b, h.Slot.Obj);
    }

    [Fact]
    public void Plain_objects_are_deep_copied_once_each_and_shared_assets_are_shared()
    {
        using var host = new HeadlessHost();
        var (root, h, a, _) = BuildTemplate();
        var asset = new Asset();
        h.Asset = asset;
        h.Curve.AddKey(0f, 1f);
        h.Curve.AddKey(1f, 2f);
        // Both Nested and Boxed point to this node, so the copy must hold one new node in both
        // fields, not two.
        var shared = new Node { Numbers = { 1, 2 } };
        h.Nested = shared;
        h.List.Add(null);
        h.Boxed = shared;                              // the same plain object seen twice

        var ch = Templates.Instantiate(root).GetComponent<Holder>()!;
        // Changing the copy and then reading the source shows the data is separate: the curve has
        // 3 keys in the copy and still 2 in the template, and the number list stays at two
        // entries.
        ch.Curve.AddKey(2f, 5f);
        ch.Nested!.Numbers.Add(3);

        Assert.Same(asset, ch.Asset);
        Assert.Equal(2, h.Curve.Length);
        Assert.Equal(3, ch.Curve.Length);
        Assert.Equal(2f, ch.Curve.Evaluate(1f));
        Assert.Equal(new[] { 1, 2 }, shared.Numbers);
        Assert.Same(ch.Nested, ch.Boxed);
    }

    [Fact]
    public void Delegates_events_and_marked_fields_keep_the_new_components_defaults()
    {
        using var host = new HeadlessHost();
        var t = SceneObject.CreateTemplate("T");
        var m = t.AddComponent<Marked>();
        // Each field gets a value that differs from its constructed default, so a wrongly copied
        // one can be told apart.
        m.Transient = 99;
        m.Fresh = "template";
        m.Callback = () => { };
        m.Listen(() => { });
        m.Plain = 5;
        m.Handle = new RuntimeHandle { Id = 3 };

        var c = Templates.Instantiate(m);
        Assert.Null(c.Handle);

        // 7 and "constructed" come from the field initialisers, so the new component really was
        // constructed; only Plain took the template's value.
        Assert.Equal((7, "constructed", false, 5), (c.Transient, c.Fresh, c.HasChangedListener, c.Plain));
        Assert.Null(c.Callback);
    }

    [Fact]
    public void A_field_that_cannot_be_copied_is_logged_and_the_rest_still_comes_alive()
    {
        using var host = new HeadlessHost();
        var t = SceneObject.CreateTemplate("T");
        var w = t.AddComponent<WithFragile>();
        w.Part = new Fragile { Value = 1 };
        w.After = 9;
        using var cap = Log.Capture();
        // Switched on only after the template's own instance exists, so the failure happens during
        // copying. The finally block switches it off, since the flag would outlive this test.
        Fragile.Explode = true;
        try
        {
            var c = Templates.Instantiate(w);
            Assert.Null(c.Part);
            Assert.Equal(9, c.After);
            Assert.True(c.IsActiveAndEnabled);
            // Exactly one error is expected, and it names the component type and field so that the
            // reader of the log can find the culprit.
            Assert.Contains("WithFragile.Part", Assert.Single(cap.At(LogLevel.Error)));
        }
        finally { Fragile.Explode = false; }
    }

    // ---- Object state and pose ----

    [Fact]
    public void Copy_carries_names_tags_layers_activity_enabled_component_order_and_rect()
    {
        using var host = new HeadlessHost();
        var t = SceneObject.CreateTemplate("Panel", uiTransform: true);
        t.Tag = "Enemy";
        t.Layer = 5;
        t.AddComponent<Counter>().Enabled = false;
        t.AddComponent<Marked>();
        var rt = t.RectTransform!;
        // The values differ from one another, so a mix-up between two rectangle properties would
        // be noticed.
        rt.AnchorMin = new(0, 0.25f); rt.AnchorMax = new(1, 0.75f); rt.Pivot = new(0, 1);
        rt.SizeDelta = new(30, 40); rt.AnchoredPosition = new(5, 6);
        var hidden = new SceneObject("Hidden", t.Transform);
        hidden.AddComponent<Probe>();
        hidden.SetActive(false);
        hidden.Transform.LocalPosition = new(1, 2, 3);
        hidden.Transform.LocalScale = new(2, 2, 2);

        // Clears calls left by earlier tests, so that the empty list checked below speaks for this
        // copy alone.
        Probe.Calls.Clear();
        var c = Templates.Instantiate(t);

        Assert.Equal(("Panel(Clone)", "Enemy", 5), (c.Name, c.Tag, c.Layer));
        // Order matters as well as content: the transform comes first, then the components in the
        // order they were added.
        Assert.Equal(new[] { typeof(RectTransform), typeof(Counter), typeof(Marked) }, c.Components.Select(x => x.GetType()));
        var crt = c.RectTransform!;
        Assert.Equal((rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.SizeDelta, rt.AnchoredPosition),
            (crt.AnchorMin, crt.AnchorMax, crt.Pivot, crt.SizeDelta, crt.AnchoredPosition));
        var counter = c.GetComponent<Counter>()!;
        Assert.False(counter.Enabled);
        Assert.True(c.ActiveInHierarchy);
        var ch = c.Transform.GetChild(0).SceneObject;
        Assert.Equal("Hidden", ch.Name);
        Assert.False(ch.ActiveSelf);
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(2, 2, 2)), (ch.Transform.LocalPosition, ch.Transform.LocalScale));
        Assert.Empty(Probe.Calls);                     // inactive child is not woken
        host.Step(3);
        // The copied Counter is disabled, so three steps on an active object still give no update.
        Assert.Equal(0, counter.Updates);
        Assert.False(t.ActiveInHierarchy);             // the template never runs
    }

    [Fact]
    public void Copy_comes_alive_only_when_complete_in_hierarchy_order()
    {
        using var host = new HeadlessHost();
        var (root, _, a, b) = BuildTemplate();
        // Each probe looks, in Awake, at one that comes later in the hierarchy.
        a.GetComponent<Probe>()!.Other = ProbeOn(root, "B/C");
        ProbeOn(root, "B").Other = ProbeOn(root, "B/C");
        a.GetComponent<Probe>()!.Id = "A";
        b.GetComponent<Probe>()!.Id = "B";
        ProbeOn(root, "B/C").Id = "C";

        Probe.Calls.Clear();
        var copy = Templates.Instantiate(root);
        // Each object gets Awake and OnEnable together before the next one wakes. A and B both
        // read 3 from C although C has not woken yet, so all values were in place before the first
        // Awake.
        Assert.Equal(new[] { "A.Awake(other=3)", "A.OnEnable", "B.Awake(other=3)", "B.OnEnable", "C.Awake(other=)", "C.OnEnable" }, Probe.Calls);
        // The value 3 could also have been read from the template's C, so this checks that the
        // reference leads into the copy.
        Assert.Same(ProbeOn(copy, "B/C"), ProbeOn(copy, "A").Other);
        Probe.Calls.Clear();
        host.Step();
        // Start waits for the next step and then runs in the same hierarchy order.
        Assert.Equal(new[] { "A.Start", "B.Start", "C.Start" }, Probe.Calls);
    }

    [Fact]
    public void Copy_under_a_template_stays_dormant_as_part_of_it()
    {
        using var host = new HeadlessHost();
        var (root, _, _, _) = BuildTemplate();
        var shelf = SceneObject.CreateTemplate("Shelf");
        Probe.Calls.Clear();
        // A template parent keeps the copy dormant: no probe is called, not even after a step.
        var copy = Templates.Instantiate(root, shelf.Transform);
        host.Step();
        Assert.True(copy.IsTemplate);
        Assert.False(copy.ActiveInHierarchy);
        Assert.Empty(Probe.Calls);

        var live = Templates.Instantiate(shelf);
        // Copying the shelf outside a template wakes all three probes it now contains.
        Assert.Equal(3, Probe.Calls.Count(c => c.EndsWith(".OnEnable")));
        // Only the top object of a copy gains the "(Clone)" suffix. The inner root keeps the name
        // it got from its first copy, hence this path.
        Assert.Same(live.Transform.Find("Root(Clone)/A")!.SceneObject, live.GetComponentInChildren<Holder>()!.Obj);
    }

    [Fact]
    public void Copy_of_a_copy_remaps_to_the_newest_copy()
    {
        using var host = new HeadlessHost();
        var (root, _, _, _) = BuildTemplate();
        var first = Templates.Instantiate(root);
        // The source here is a live copy, not a template. References must move from the first copy
        // to the second and not fall back to the template, and the suffix is added again.
        var second = Templates.Instantiate(first);
        var h2 = second.GetComponent<Holder>()!;

        Assert.Equal("Root(Clone)(Clone)", second.Name);
        Assert.Equal("A", h2.Obj!.Name);
        Assert.Same(second.Transform.Find("A")!.SceneObject, h2.Obj);
        Assert.Same(ProbeOn(second, "B"), h2.Comp);
        Assert.Same(h2, h2.Self);
    }

    [Fact]
    public void Copy_of_a_live_object_starts_fresh_with_its_current_values()
    {
        using var host = new HeadlessHost();
        var live = new SceneObject("Live");
        var counter = live.AddComponent<Counter>();
        host.Step(4);
        Assert.Equal(4, counter.Updates);

        var copy = Templates.Instantiate(counter);
        // Public counters are ordinary data, so the copy begins with 4 updates and 1 start taken
        // from the source.
        Assert.Equal((4, 1), (copy.Updates, copy.Starts));
        host.Step();
        // The copy's own Start raises the copied 1 to 2, and its first update turns 4 into 5,
        // level with the source.
        Assert.Equal(2, copy.Starts);                  // the engine's own "started" is not carried over
        Assert.Equal((5, 5), (copy.Updates, counter.Updates));
        Assert.Same(host.Engine.Scenes.ActiveScene, copy.SceneObject.Scene);
    }

    /// <summary>
    /// Reflection on a derived type does not return private fields of its base, so a copier has to
    /// walk up the type chain to find this one.
    /// </summary>
    private class ValuesBase : Behaviour
    {
        private int _hidden;
        public int Hidden { get => _hidden; set => _hidden = value; }
    }

    private sealed class Values : ValuesBase
    {
        public readonly Vector3 Fixed;
        public bool Flag;
        public float Speed;
        public Quaternion Turn;
        public Color Tint;
        public LayerMask Mask;
        public string Label = "";
        public Mesh? Shape;
        public Values() { }
        public Values(Vector3 fixedValue) => Fixed = fixedValue;
    }

    /// <summary>Unmanaged, string and shared fields are copied in one compiled step; it must miss none of them.</summary>
    [Fact]
    public void Value_fields_of_every_kind_are_copied_including_readonly_and_private_base_ones()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("V");
        var original = template.AddComponent<Values>();
        // C# forbids assigning a readonly field outside construction, so the test sets it by
        // reflection.
        typeof(Values).GetField(nameof(Values.Fixed))!.SetValue(original, new Vector3(1, 2, 3));
        original.Hidden = 42;
        (original.Flag, original.Speed, original.Turn, original.Tint) = (true, 2.5f, Mathx.Euler(0, 90, 0), Color.Red);
        (original.Mask, original.Label, original.Shape) = (LayerMask.FromLayer(5), "seven", Mesh.Primitive(PrimitiveShape.Box));

        // The second round checks that a copy made after the type has been handled once is as
        // complete as the first.
        for (int i = 0; i < 2; i++)
        {
            var copy = Templates.Instantiate(template).GetComponent<Values>()!;
            Assert.Equal((new Vector3(1, 2, 3), 42, true, 2.5f), (copy.Fixed, copy.Hidden, copy.Flag, copy.Speed));
            Assert.Equal((original.Turn, Color.Red, original.Mask, "seven"), (copy.Turn, copy.Tint, copy.Mask, copy.Label));
            // A mesh is shared, so the copy must point to the same object instead of a duplicate.
            Assert.Same(original.Shape, copy.Shape);
        }
    }

    /// <summary>
    /// Each name picks an Instantiate overload: template pose taken as local to the parent, world
    /// pose kept, or an explicit pose. "given" is handled by the default branch.
    /// </summary>
    public static TheoryData<string> Placements => new() { "local", "world", "given" };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Copy_under_a_moving_parent_is_placed_then_follows_it(string placement)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        parent.Transform.SetPositionAndRotation(new(10, 0, 0), Mathx.Euler(0, 90, 0));
        parent.Transform.LocalScale = new(2, 2, 2);
        parent.AddComponent<Mover>();
        var t = SceneObject.CreateTemplate("T");
        t.Transform.SetPositionAndRotation(new(0, 0, 1), Quaternion.Identity);
        host.Step(2);                                  // parent at x = 12

        var copy = placement switch
        {
            "local" => Templates.Instantiate(t, parent.Transform),
            "world" => Templates.Instantiate(t, parent.Transform, worldPositionStays: true),
            _ => Templates.Instantiate(t, new Vector3(3, 4, 5), Mathx.Euler(0, 45, 0), parent.Transform),
        };
        Assert.Same(parent.Transform, copy.Transform.Parent);
        var (expectPos, expectRot) = placement switch
        {
            // local (0,0,1), scaled 2 and turned 90° about Y → +2 on X
            "local" => (new Vector3(14, 0, 0), Mathx.Euler(0, 90, 0)),
            "world" => (new Vector3(0, 0, 1), Quaternion.Identity),
            _ => (new Vector3(3, 4, 5), Mathx.Euler(0, 45, 0)),
        };
        Near(expectPos, copy.Transform.Position, 1e-4f);
        Assert.True(Mathx.Angle(expectRot, copy.Transform.Rotation) < 0.01f);
        // Under a parent scaled by 2, keeping the world pose includes the size, so the copy's
        // overall scale must still be 1.
        if (placement == "world") Near(Vector3.One, copy.Transform.LossyScale, 1e-4f);

        // The parent only slides and does not turn, so the offset must stay constant while it
        // moves 3 more units.
        var offset = copy.Transform.Position - parent.Transform.Position;
        host.Step(3);
        Near(parent.Transform.Position + offset, copy.Transform.Position, 1e-4f);
    }

    [Fact]
    public void Root_copy_takes_the_originals_world_pose_even_from_a_child()
    {
        using var host = new HeadlessHost();
        var root = SceneObject.CreateTemplate("Root");
        root.Transform.SetPositionAndRotation(new(5, 0, 0), Mathx.Euler(0, 90, 0));
        var child = new SceneObject("Child", root.Transform);
        child.Transform.LocalPosition = new(0, 0, 1);

        var copy = Templates.Instantiate(child);
        Assert.Null(copy.Transform.Parent);
        // The child's local (0, 0, 1), turned 90° about Y, becomes +1 on X; added to the root's 5
        // this gives 6. The copy has no parent, so that world pose becomes its own.
        Near(new Vector3(6, 0, 0), copy.Transform.Position, 1e-4f);
        Assert.Equal("Child(Clone)", copy.Name);
    }

    [Fact]
    public void Generic_form_returns_the_matching_component_of_the_copy()
    {
        using var host = new HeadlessHost();
        var (root, _, _, b) = BuildTemplate();
        // With two probes on one object, returning the first match would give the one with Value
        // 2; the copy must return the second, at index 1 with Value 22.
        var twin = b.AddComponent<Probe>();            // a second probe on the same object
        twin.Value = 22;

        var copy = Templates.Instantiate(twin, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Equal(22, copy.Value);
        Assert.NotSame(twin, copy);
        Assert.Same(copy.SceneObject.GetComponents<Probe>()[1], copy);
        Assert.Equal("B(Clone)", copy.Name);
        Assert.Null(copy.Transform.Parent);
        _ = root;
    }

    [Fact]
    public void Bad_originals_and_parents_are_refused_clearly()
    {
        using var host = new HeadlessHost();
        var t = SceneObject.CreateTemplate("T");
        var gone = new SceneObject("Gone");
        EngineObject.DestroyImmediate(gone);

        // The cast selects the SceneObject overload. Assert.Throws accepts only the exact type, so
        // null and destroyed originals have to be reported by different exceptions.
        Assert.Throws<ArgumentNullException>(() => Templates.Instantiate((SceneObject)null!));
        Assert.Throws<ArgumentException>(() => Templates.Instantiate(gone));
        using var cap = Log.Capture();
        // A destroyed parent is treated more mildly than a destroyed original: the copy is still
        // made, without a parent, and one error is logged.
        var copy = Templates.Instantiate(t, gone.Transform);
        Assert.Null(copy.Transform.Parent);
        Assert.Single(cap.At(LogLevel.Error));
    }
}
