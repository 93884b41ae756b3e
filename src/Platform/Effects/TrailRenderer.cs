using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// A ribbon that follows its object: a point is dropped each time the object has moved
/// <see cref="MinVertexDistance"/>, and each point lives <see cref="Time"/> seconds. Width and colour
/// run along the ribbon from the object (0) to the tail (1). Points sit in a fixed ring buffer,
/// so following and drawing allocate nothing.
/// </summary>
[ExecutionOrder(1000)]   // sample after other LateUpdates have placed the object
public sealed class TrailRenderer : Behaviour, ICustomDrawable
{
    private Vector3[] _points = new Vector3[128];
    private double[] _born = new double[128];
    private int _oldest, _count;
    // Scratch for drawing: one more than the ring for the live head at the object.
    private Vector3[] _drawPoints = new Vector3[129];
    private float[] _drawWidths = new float[129];
    private Color[] _drawColors = new Color[129];

    /// <summary>Seconds each point lives.</summary>
    public float Time { get; set; } = 0.5f;
    /// <summary>How far the object moves before a new point is dropped.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;
    public float StartWidth { get; set; } = 0.3f;
    public float EndWidth { get; set; }
    /// <summary>When set, the width along the ribbon is this × <see cref="StartWidth"/> (overrides the start/end blend).</summary>
    public AnimationCurve? WidthCurve { get; set; }
    /// <summary>Colour along the ribbon; white fading out when null.</summary>
    public Gradient? Colors { get; set; }
    /// <summary>While false no new points are added; the existing ones still age away.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Ring capacity. Changing it clears the trail.</summary>
    public int MaxPoints
    {
        get => _points.Length;
        set
        {
            value = Math.Clamp(value, 2, 10_000);
            if (value == _points.Length) return;
            _points = new Vector3[value];
            _born = new double[value];
            _drawPoints = new Vector3[value + 1];
            _drawWidths = new float[value + 1];
            _drawColors = new Color[value + 1];
            Clear();
        }
    }

    /// <summary>Points dropped and not yet expired.</summary>
    public int PointCount => _count;

    bool ICustomDrawable.IsTransparent => true;

    /// <summary>The i-th point, newest first.</summary>
    public Vector3 GetPoint(int i) => _points[(_oldest + _count - 1 - i) % _points.Length];

    public void Clear() { _oldest = 0; _count = 0; }

    protected internal override void OnEnable() => Clear();

    protected internal override void LateUpdate()
    {
        var now = Platform.Time.GameTimeAsDouble;
        var life = Math.Max(0.0, Time);
        while (_count > 0 && now - _born[_oldest] >= life) Drop();
        if (!Emitting || life <= 0.0) return;

        var p = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(p, Newest) < MinVertexDistance * MinVertexDistance) return;
        if (_count == _points.Length) Drop();
        int at = (_oldest + _count) % _points.Length;
        _points[at] = p;
        _born[at] = now;
        _count++;
    }

    private Vector3 Newest => _points[(_oldest + _count - 1) % _points.Length];

    private void Drop()
    {
        _oldest = (_oldest + 1) % _points.Length;
        _count--;
    }

    public void Draw(IDraw3D draw)
    {
        int n = 0;
        // The ribbon starts at the object itself so it never lags a step behind.
        if (Emitting && IsAttached)
        {
            var head = Transform.Position;
            if (_count == 0 || Vector3.DistanceSquared(head, Newest) > 1e-8f) _drawPoints[n++] = head;
        }
        for (int i = 0; i < _count; i++) _drawPoints[n++] = GetPoint(i);
        if (n < 2) return;

        var colors = Colors;
        var curve = WidthCurve;
        for (int i = 0; i < n; i++)
        {
            float u = i / (float)(n - 1);
            _drawWidths[i] = curve is null ? StartWidth + (EndWidth - StartWidth) * u : StartWidth * curve.Evaluate(u);
            _drawColors[i] = colors is null ? new Color(1f, 1f, 1f, 1f - u) : colors.Evaluate(u);
        }
        draw.Ribbon(_drawPoints.AsSpan(0, n), _drawWidths.AsSpan(0, n), _drawColors.AsSpan(0, n));
    }
}
