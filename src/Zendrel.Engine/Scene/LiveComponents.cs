namespace Zendrel.Engine;

/// <summary>
/// The live behaviours of one kind (enabled, on objects active in the hierarchy), kept up to date as they are
/// enabled and disabled, and handed out in scene order (active scene first, depth first in child order), re-sorted
/// only after a change of membership or of the hierarchy.
/// </summary>
internal sealed class LiveComponents<T> where T : Behaviour
{
    private readonly List<T> _items = [];
    private bool _unsorted;
    private int _sortedAt;

    public int Count => _items.Count;

    public void Add(T item)
    {
        if (item.RegistrySlot >= 0) return;
        item.RegistrySlot = _items.Count;
        _items.Add(item);
        _unsorted = true;
    }

    public void Remove(T item)
    {
        int slot = item.RegistrySlot;
        if (slot < 0 || slot >= _items.Count || !ReferenceEquals(_items[slot], item)) return;
        var last = _items[^1];
        _items[slot] = last;
        last.RegistrySlot = slot;
        _items.RemoveAt(_items.Count - 1);
        item.RegistrySlot = -1;
        _unsorted = true;
    }

    /// <summary>The items in the order of a walk of <paramref name="scenes"/>.</summary>
    public IReadOnlyList<T> InSceneOrder(SceneSet scenes)
    {
        int hierarchy = scenes.HierarchyVersion;
        if (_unsorted || _sortedAt != hierarchy)
        {
            // Insertion sort: the list is nearly in order after a change, so this is close to one pass.
            for (int i = 1; i < _items.Count; i++)
            {
                var item = _items[i];
                int j = i - 1;
                for (; j >= 0 && SceneOrder.Compare(scenes, _items[j], item) > 0; j--) _items[j + 1] = _items[j];
                _items[j + 1] = item;
            }
            for (int i = 0; i < _items.Count; i++) _items[i].RegistrySlot = i;
            (_unsorted, _sortedAt) = (false, hierarchy);
        }
        return _items;
    }
}
