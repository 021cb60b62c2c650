namespace Islefall.Platform.Physics;

/// <summary>Colliders' links kept in component id order, which every per-step pass walks them in.</summary>
internal sealed class LinkList
{
    private readonly List<ColliderLink> _items = new();

    public List<ColliderLink>.Enumerator GetEnumerator() => _items.GetEnumerator();

    public void Add(ColliderLink link)
    {
        var i = Find(link.Collider.ComponentId);
        _items.Insert(i < 0 ? ~i : i, link);
    }

    public void Remove(ColliderLink link)
    {
        var i = Find(link.Collider.ComponentId);
        // One collider has one link at a time, so its id finds it or it is not here.
        if (i >= 0 && _items[i] == link) _items.RemoveAt(i);
    }

    private int Find(int id)
    {
        int lo = 0, hi = _items.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var m = _items[mid].Collider.ComponentId;
            if (m == id) return mid;
            if (m < id) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }
}
