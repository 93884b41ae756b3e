namespace Trilane.Platform;

internal enum PhysicsEventKind { TriggerExit, TriggerEnter, CollisionEnter }

/// <summary>A callback gathered during a step, dispatched afterwards. Contact data is as seen from <see cref="B"/>.</summary>
internal struct PhysicsEvent
{
    public PhysicsEventKind Kind;
    public ColliderPair Pair;
    public System.Numerics.Vector3 Point, Normal, RelativeVelocity;  // normal pushes B, velocity is B minus A
    public float Separation;

    public sealed class Order : IComparer<PhysicsEvent>
    {
        public static readonly Order Instance = new();
        public int Compare(PhysicsEvent x, PhysicsEvent y)
        {
            // As numbers: an enum's CompareTo boxes both sides.
            int c = ((int)x.Kind).CompareTo((int)y.Kind);
            if (c != 0) return c;
            c = x.Pair.A.InstanceId.CompareTo(y.Pair.A.InstanceId);
            return c != 0 ? c : x.Pair.B.InstanceId.CompareTo(y.Pair.B.InstanceId);
        }
    }
}
