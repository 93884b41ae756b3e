namespace Trilane.Platform;

/// <summary>
/// Behaviours that receive one callback, grouped by execution order. Removal leaves a hole that is
/// compacted after the pass, so a pass may add and remove freely without allocating.
/// </summary>
internal sealed class BehaviourList
{
    internal enum Kind { Update, Fixed, Late }

    private readonly Kind _kind;
    private readonly List<(int order, List<Behaviour?> items)> _buckets = new();
    private int _iterating;
    private bool _hasHoles;

    public BehaviourList(Kind kind) => _kind = kind;

    private ref int Slot(Behaviour b)
    {
        switch (_kind)
        {
            case Kind.Update: return ref b.slotUpdate;
            case Kind.Fixed: return ref b.slotFixed;
            default: return ref b.slotLate;
        }
    }

    // The default order holds nearly everything: room for the largest level's worth (remixes wake over 256)
    // plus the pooled effects that wake mid-race, so a race never grows it. Other orders hold a few each.
    private static int BucketCapacity(int order) => order == 0 ? 1024 : 16;

    private List<Behaviour?> Bucket(int order)
    {
        for (int i = 0; i < _buckets.Count; i++)
        {
            if (_buckets[i].order == order) return _buckets[i].items;
            if (_buckets[i].order > order)
            {
                var l = new List<Behaviour?>(BucketCapacity(order));
                _buckets.Insert(i, (order, l));
                return l;
            }
        }
        var last = new List<Behaviour?>(BucketCapacity(order));
        _buckets.Add((order, last));
        return last;
    }

    public void Add(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot >= 0) return;
        var bucket = Bucket(b.traits!.Order);
        slot = bucket.Count;
        bucket.Add(b);
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot < 0) return;
        var bucket = Bucket(b.traits!.Order);
        if (slot < bucket.Count && ReferenceEquals(bucket[slot], b)) bucket[slot] = null;
        slot = -1;
        _hasHoles = true;
        if (_iterating == 0) Compact();
    }

    public int Count { get { int n = 0; foreach (var (_, items) in _buckets) foreach (var b in items) if (b is not null) n++; return n; } }

    public void Run(Action<Behaviour> call)
    {
        _iterating++;
        try
        {
            for (int k = 0; k < _buckets.Count; k++)
            {
                var items = _buckets[k].items;
                for (int i = 0; i < items.Count; i++)
                {
                    var b = items[i];
                    if (b is null || !b.isLive) continue;
                    try { call(b); }
                    catch (Exception e) { Engine.CallbackFailed(e, b); }
                }
            }
        }
        finally
        {
            _iterating--;
            if (_iterating == 0 && _hasHoles) Compact();
        }
    }

    private void Compact()
    {
        _hasHoles = false;
        foreach (var (_, items) in _buckets)
        {
            int w = 0;
            for (int r = 0; r < items.Count; r++)
            {
                var b = items[r];
                if (b is null) continue;
                items[w] = b;
                Slot(b) = w;
                w++;
            }
            items.RemoveRange(w, items.Count - w);
        }
    }
}
