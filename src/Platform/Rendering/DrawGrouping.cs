namespace Islefall.Platform.Rendering;

/// <summary>
/// Gathers a pass's opaque items by mesh and material, so a prop repeated over the scene (doors, barrels, the
/// parts of vehicles) costs one instanced call instead of one call a copy. Each item keeps its own pose, read
/// every frame, so moving objects stay where they are. Runs come out in the order of their nearest item.
/// </summary>
public sealed class DrawGrouping
{
    private readonly Dictionary<(int Mesh, MaterialKey Material), int> _index = new();
    private readonly List<List<DrawItem>> _lists = new();
    private readonly List<DrawItem> _items = new();
    private readonly List<DrawRun> _runs = new();

    /// <summary>The items of the last <see cref="Build"/>, run after run.</summary>
    public IReadOnlyList<DrawItem> Items => _items;

    public IReadOnlyList<DrawRun> Runs => _runs;

    /// <summary>Groups <paramref name="items"/> (in draw order) that <paramref name="include"/> accepts.</summary>
    public void Build(IReadOnlyList<DrawItem> items, Func<DrawItem, bool>? include = null)
    {
        _index.Clear();
        _items.Clear();
        _runs.Clear();
        var used = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (include != null && !include(item)) continue;
            var key = (item.Mesh.Id, item.Renderer.Material.Key);
            if (!_index.TryGetValue(key, out var slot))
            {
                _index[key] = slot = used++;
                if (slot == _lists.Count) _lists.Add(new List<DrawItem>());
                else _lists[slot].Clear();
            }
            _lists[slot].Add(item);
        }
        for (var k = 0; k < used; k++)
        {
            var list = _lists[k];
            _runs.Add(new DrawRun(list[0].Mesh, list[0].Renderer.Material, _items.Count, list.Count));
            _items.AddRange(list);
        }
    }
}
