/*
 * Builds the scene objects the physics tests drop, push and overlap, each placed and given its
 * collider before any stepping. Bodies come back as the Rigidbody so a test can set motion, while
 * ground and zones have no rigidbody and count as static. A test adds a Recorder to whatever
 * should be listened to, steps the host, then compares the recorded strings.
 */
using System.Numerics;

namespace Trilane.Platform.Tests;

/// <summary>Small scene pieces for physics tests.</summary>
internal static class PhysicsTestKit
{
    public static SceneObject Ground(float y = 0f, int layer = 0)
    {
        var g = new SceneObject("Ground") { Layer = layer };
        // The slab is 1 thick and centred on its object, so lowering it by half puts the top face
        // at y: with y = 0 it spans -1 to 0.
        g.Transform.Position = new Vector3(0, y - 0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        return g;
    }

    public static Rigidbody Box(Vector3 at, string name = "Box", float size = 1f, bool kinematic = false, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(size);
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        return rb;
    }

    public static Rigidbody Ball(Vector3 at, string name = "Ball", float radius = 0.5f, bool kinematic = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = radius;
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        return rb;
    }

    public static SceneObject TriggerZone(Vector3 at, Vector3 size, string name = "Zone")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        return o;
    }

    /// <summary>Records every physics callback its object receives, as "Enter:Other" and the like.</summary>
    public sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Entries keep arrival order, so a test can check sequence as well as content.
        /// </summary>
        public readonly List<string> Log = new();
        public readonly List<Collision> Collisions = new();
        public Action<Collider>? OnEnter { get; set; }
        /// <summary>
        /// The entry is added before OnEnter runs, so it stands even when the handler destroys the
        /// other object.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) { Log.Add("Enter:" + other.Name); OnEnter?.Invoke(other); }
        protected internal override void OnTriggerExit(Collider other) => Log.Add("Exit:" + other.Name);
        protected internal override void OnCollisionEnter(Collision collision) { Log.Add("Hit:" + collision.Collider.Name); Collisions.Add(collision); }
    }
}
