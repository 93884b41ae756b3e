using System.Diagnostics;
using System.Text;

namespace Trilane.Desktop;

/// <summary>
/// Where each window frame's time goes: the engine's work before drawing (input, loading and level
/// build steps, physics, scripts), the 3D pass, the UI, the buffer swap (where a software renderer
/// rasterises) and the end of the frame. Keeps the slowest frames whole, so a long run shows what
/// its worst frames were made of, not just that they were slow.
/// </summary>
internal sealed class FrameSections
{
    public const int Count = 5;
    public static readonly string[] Names = { "update", "draw3d", "ui", "present", "end" };
    private const int Kept = 12;
    private const double BinMs = 0.01;

    /// <summary>One frame's sections in milliseconds, and what else happened in it.</summary>
    public struct Frame
    {
        public long Number;
        public double Total;
        public double Update, Draw3D, Ui, Present, End;
        public int Collections, Uploads, Triangles;

        public readonly double this[int i] => i switch { 0 => Update, 1 => Draw3D, 2 => Ui, 3 => Present, _ => End };
    }

    private readonly int[][] _bins = new int[Count][];
    private readonly Frame[] _slowest = new Frame[Kept];
    private int _slowCount;
    private long _measured, _over;
    private readonly int _warmup;
    private readonly double[] _overSums = new double[Count];

    public FrameSections(int warmupFrames = 60)
    {
        _warmup = warmupFrames;
        for (int i = 0; i < Count; i++) _bins[i] = new int[20_000];
    }

    /// <summary>Adds a frame from its timestamps: start, render begun, UI begun, swap begun, swap done, end.</summary>
    public void Add(long number, long start, long render, long ui, long present, long presented, long end, int collections, int uploads, int triangles)
    {
        if (number < _warmup || render < start || end < presented) return;
        var f = new Frame
        {
            Number = number,
            Update = Ms(start, render), Draw3D = Ms(render, ui), Ui = Ms(ui, present),
            Present = Ms(present, presented), End = Ms(presented, end), Total = Ms(start, end),
            Collections = collections, Uploads = uploads, Triangles = triangles,
        };
        _measured++;
        for (int i = 0; i < Count; i++) _bins[i][Math.Min(_bins[i].Length - 1, (int)(f[i] / BinMs))]++;
        if (f.Total - f.Present > 0 && f.Total > 16.7)
        {
            _over++;
            for (int i = 0; i < Count; i++) _overSums[i] += f[i];
        }
        Keep(in f);
    }

    private static double Ms(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;

    private void Keep(in Frame f)
    {
        if (_slowCount < Kept) { _slowest[_slowCount++] = f; return; }
        int least = 0;
        for (int i = 1; i < Kept; i++) if (_slowest[i].Total < _slowest[least].Total) least = i;
        if (f.Total > _slowest[least].Total) _slowest[least] = f;
    }

    /// <summary>A section's percentile in milliseconds (p in 0..1).</summary>
    public double Percentile(int section, double p)
    {
        if (_measured == 0) return 0;
        var target = (long)Math.Ceiling(p * _measured);
        long seen = 0;
        var bins = _bins[section];
        for (int i = 0; i < bins.Length; i++)
        {
            seen += bins[i];
            if (seen >= target) return Math.Round((i + 1) * BinMs, 2);
        }
        return Math.Round(bins.Length * BinMs, 2);
    }

    /// <summary>Each section's p50 and p99, for the run's summary.</summary>
    public Dictionary<string, double> Summary(double p)
    {
        var d = new Dictionary<string, double>();
        for (int i = 0; i < Count; i++) d[Names[i]] = Percentile(i, p);
        return d;
    }

    /// <summary>Log lines: the frames over 16.7 ms and the slowest frames, section by section.</summary>
    public string Describe()
    {
        var sb = new StringBuilder();
        sb.Append($"{_over} of {_measured} frames over 16.7 ms");
        if (_over > 0)
        {
            sb.Append(", on average");
            for (int i = 0; i < Count; i++) sb.Append($" {Names[i]} {_overSums[i] / _over:0.0}");
        }
        sb.Append(" ms. Slowest frames:");
        var order = _slowest.AsSpan(0, _slowCount).ToArray();
        Array.Sort(order, (a, b) => b.Total.CompareTo(a.Total));
        foreach (var f in order)
        {
            sb.Append($"\n  frame {f.Number}: {f.Total:0.0} ms =");
            for (int i = 0; i < Count; i++) sb.Append($" {Names[i]} {f[i]:0.0}");
            sb.Append($"; {f.Triangles} triangles");
            if (f.Uploads > 0) sb.Append($", {f.Uploads} mesh uploads");
            if (f.Collections > 0) sb.Append($", {f.Collections} collections");
        }
        return sb.ToString();
    }
}
