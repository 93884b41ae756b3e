/*
 * Trigger events feed two parallel lists, targetTransforms and targetDistances, in which one index
 * stands for one tracked transform. While bridgeActive is set, Update eases the stored distances
 * along bridgeAxis and then resizes the segments by their gap to the nearest one. The order in
 * Start matters: the axis must be set before CreateBridge places segments along it, and the
 * segments must exist before the first UpdateBridge can hide them. A target that leaves keeps its
 * stretch of bridge until the delayed StopTracking runs.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// A bridge that builds itself under the runners: a straight row of segments, full size near a
/// tracked runner body part and shrinking away with distance along the bridge, so a short stretch of
/// bridge travels with each runner and the rest stays hidden.
/// </summary>
public sealed class AnimatedBridgeScript : Behaviour
{
    /// <summary>Seconds after a target leaves before it stops being tracked.</summary>
    public const float ExitDelay = 1.5f;

    public BoxCollider? playerTrigger;
    /// <summary>
    /// AddTarget sets this and StopTracking clears it once no targets remain; while it is false,
    /// segments keep the size they last had.
    /// </summary>
    public bool bridgeActive;
    /// <summary>Start of the bridge; its forward axis is the bridge axis.</summary>
    public Transform? startTransform;
    public List<Transform> targetTransforms = new();
    public float distanceUpdateSmoothness = 0.125f;
    public float distanceUpdateOffset = 3f;
    public List<float> targetDistances = new();
    public Vector3 bridgeAxis { get; set; }
    public int segmentCount = 10;
    public SceneObject? bridgeSegment;
    public Vector3 pivotOffset;
    public List<Transform> Segments = new();
    public float featherDistance = 4f;
    public float backFeatherDistance = 4f;
    public float targetMargin = 2f;
    public Vector3 scaleVector = new(1f, 0f, 1f);
    public float segmentWidth = 2f;
    public float segmentMinSize = 0.05f;
    public List<Transform> MakeExit = new();

    protected override void Start()
    {
        playerTrigger ??= GetComponent<BoxCollider>();
        MakeExit = new List<Transform>();
        InitializeTargets();
        SetTriggerSize();
        SetBridgeAxis();
        CreateBridge();
        UpdateBridge();
    }

    protected override void Update()
    {
        if (!bridgeActive) return;
        UpdateTargetDistances();
        UpdateBridge();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (RunnerTriggers.PuppetMask.Contains(other.SceneObject.Layer)) AddTarget(other.Transform);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (RunnerTriggers.PuppetMask.Contains(other.SceneObject.Layer)) RemoveTarget(other.Transform);
    }

    /// <summary>Targets authored in start far enough behind the start that no segment shows.</summary>
    public void InitializeTargets()
    {
        targetDistances.Clear();
        // With the defaults this is -4 - 2 - 1 = -7, so the first segment, at 0.5, is 7.5 away and
        // past the 6 at which a segment is gone.
        foreach (var _ in targetTransforms) targetDistances.Add(-featherDistance - targetMargin - 1f);
    }

    public void SetTriggerSize()
    {
        if (playerTrigger is null) return;
        var size = playerTrigger.Size;
        var centre = playerTrigger.Center;
        // The defaults give a length of 2 * 10 + (4 + 2) * 2 = 32 centred on 20 * 0.5 - 3 = 7, so
        // the box spans local z from -9 to 23.
        playerTrigger.Size = new Vector3(size.X, size.Y, segmentWidth * segmentCount + (featherDistance + targetMargin) * 2f);
        playerTrigger.Center = new Vector3(centre.X, centre.Y, segmentWidth * segmentCount * 0.5f - distanceUpdateOffset);
    }

    public void SetBridgeAxis() => bridgeAxis = (startTransform ?? Transform).Forward;

    public void CreateBridge()
    {
        if (bridgeSegment is null) return;
        var start = startTransform ?? Transform;
        for (int i = 0; i < segmentCount; i++)
        {
            var at = start.Position + bridgeAxis * (0.5f + i * segmentWidth) - pivotOffset;
            var segment = Templates.Instantiate(bridgeSegment, at, start.Rotation, Transform);
            segment.Name = "Segment" + i;
            segment.SetActive(true);
            Segments.Add(segment.Transform);
        }
    }

    public void AddTarget(Transform newTarget)
    {
        if (targetTransforms.Contains(newTarget)) return;
        targetTransforms.Add(newTarget);
        // Stored without distanceUpdateOffset, which later updates ease in. Both lists must grow
        // together or their indices stop matching.
        targetDistances.Add(GetDistanceOnAxis(newTarget.Position));
        bridgeActive = true;
    }

    public void RemoveTarget(Transform target)
    {
        if (MakeExit.Contains(target)) return;
        MakeExit.Add(target);
        UtilityRoutines.Instance.DelayedCall(ExitDelay, static s => s.self.StopTracking(s.target), (self: this, target));
    }

    private void StopTracking(Transform target)
    {
        // The call arrives ExitDelay seconds after the exit, when the bridge itself may already be
        // destroyed.
        if (IsDestroyed) return;
        int i = targetTransforms.IndexOf(target);
        if (i >= 0)
        {
            targetTransforms.RemoveAt(i);
            targetDistances.RemoveAt(i);
        }
        if (targetTransforms.Count == 0) bridgeActive = false;
    }

    public float GetDistanceOnAxis(Vector3 point) => Vector3.Dot(point - (startTransform ?? Transform).Position, bridgeAxis);

    public Vector3 GetPointOnAxis(Vector3 point) => bridgeAxis * GetDistanceOnAxis(point);

    public void UpdateTargetDistances()
    {
        float share = Mathx.Clamp01(distanceUpdateSmoothness);
        for (int i = 0; i < targetTransforms.Count; i++)
        {
            var t = targetTransforms[i];
            if (t is null || t.IsDestroyed) continue;
            // Each call closes a fixed share of the gap to a point distanceUpdateOffset ahead of
            // the target: with 0.125 and 3, a target at 10 and a stored 5 give 5 + (13 - 5) *
            // 0.125 = 6.
            targetDistances[i] += (GetDistanceOnAxis(t.Position) + distanceUpdateOffset - targetDistances[i]) * share;
        }
    }

    /// <summary>Signed distance from the segment to the nearest tracked point (positive: the point is further along).</summary>
    public float GetClosestTargetDistance(Vector3 segmentPos)
    {
        float d = GetDistanceOnAxis(segmentPos);
        // Starting at the reach of the longer feather gives a segment with no nearer target 2 + 4
        // = 6, which GetSegmentLerpIndex turns into 1.
        float best = targetMargin + MathF.Max(featherDistance, backFeatherDistance);
        foreach (var t in targetDistances)
        {
            float a = t - d;
            if (MathF.Abs(a) < MathF.Abs(best))
            {
                // Inside the margin the index is 0 whatever the exact distance, so the search can
                // stop.
                if (MathF.Abs(a) < targetMargin) return a;
                best = a;
            }
        }
        return best;
    }

    /// <summary>How far the segment is shrunk: 0 full size, 1 gone.</summary>
    public float GetSegmentLerpIndex(Vector3 segmentPos)
    {
        float a = GetClosestTargetDistance(segmentPos);
        // A positive gap means the target is past the segment, so the feather behind the runner
        // applies. A gap of -4 with margin 2 and feather 4 gives (4 - 2) / 4 = 0.5; a feather of 0
        // makes a hard edge.
        float f = a > 0f ? backFeatherDistance : featherDistance;
        return f > 0f ? Mathx.Clamp01((MathF.Abs(a) - targetMargin) / f) : (MathF.Abs(a) > targetMargin ? 1f : 0f);
    }

    public void UpdateBridge()
    {
        foreach (var segment in Segments)
            if (segment is not null && !segment.IsDestroyed) SetSegmentSize(segment, GetSegmentLerpIndex(segment.Position));
    }

    public void SetSegmentSize(Transform segment, float lerpIndex)
    {
        bool show = lerpIndex < 1f - segmentMinSize;
        if (segment.SceneObject.ActiveSelf != show) segment.SceneObject.SetActive(show);
        if (!show) return;
        // The floor applies even at index 0, so by default the largest scale is (0.95, 1, 0.95),
        // while index 0.5 gives (0.5, 1, 0.5).
        float k = Math.Clamp(lerpIndex, segmentMinSize, 1f);
        segment.LocalScale = Vector3.One - scaleVector * k;
    }
}
