/*
 * Measures copying a linked object tree and destroying the copy. Setup builds the template once
 * and copies it once, so first-use work stays out of the timing. Each measured call destroys its
 * own copy and flushes the start queue, so copies don't pile up between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trilane.Platform;

namespace Trilane.Benchmarks;

/// <summary>Instancing a 40-object template with 60 components (plus transforms), then destroying the copy.</summary>
[MemoryDiagnoser]
public class TemplateBenchmarks
{
    public sealed class Part : Behaviour
    {
        public float Speed = 2f;
        public Vector3 Offset = new(1, 2, 3);
        public string Label = "part";
        public Part? Next;
        public SceneObject? Anchor;
        public List<Vector3> Points = [Vector3.One, Vector3.UnitX];
        public AnimationCurve Curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        protected internal override void Update() { }
    }

    public sealed class Tag : Component
    {
        public int Id;
        public Color Tint = Color.White;
    }

    private HeadlessHost _host = null!;
    private SceneObject _template = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _template = SceneObject.CreateTemplate("Car");
        var objects = new List<SceneObject> { _template };
        // Gives each parent up to three children: (i - 1) / 3 puts N1 to N3 under the root and N4
        // to N6 under N1.
        for (int i = 1; i < 40; i++) objects.Add(new SceneObject($"N{i}", objects[(i - 1) / 3].Transform));
        Part? previous = null;
        for (int i = 0; i < 60; i++)
        {
            // Objects 0 to 19 get two components and the others one.
            var o = objects[i % 40];
            if (i % 3 == 2) { o.AddComponent<Tag>().Id = i; continue; }
            var p = o.AddComponent<Part>();
            // The chain skips the Tags: the Part made at i = 3 points to the one from i = 1, and
            // the first has null.
            p.Next = previous;
            p.Anchor = objects[(i * 7) % 40];
            previous = p;
        }
        EngineObject.DestroyImmediate(Templates.Instantiate(_template));   // warm the type plans
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public SceneObject InstantiateAndDestroy()
    {
        var copy = Templates.Instantiate(_template, new Vector3(1, 0, 0), Quaternion.Identity);
        EngineObject.DestroyImmediate(copy);
        _host.Engine.Scenes.FlushStarts();   // as the next frame would: drops the destroyed copies from the start queue
        return copy;
    }
}
