using Constants;
using Whirlwind.Engine;

/// <summary>
/// A group of items below one object, such as the parts of a building: frozen until the group is disturbed, then all
/// handed to physics at once so that it falls apart and its parts can be caught one by one.
/// </summary>
public class DestructibleObject : Component
{
    private Item[] _items = Array.Empty<Item>();
    private bool isDestroyed;

    /// <summary>First-frame hook: collects the active items of the group, listens for their capture and freezes them.</summary>
    protected override void Start()
    {
        _items = SceneObject.GetComponentsInChildren<Item>(false).ToArray();
        for (int i = 0; i < _items.Length; i++)
        {
            _items[i].OnItemBeenCaughtByTornado += ItemOnOnItemBeenCaughtByTornado;
            _items[i].DisableRagdoll();
        }
    }

    private void ItemOnOnItemBeenCaughtByTornado(Item item)
    {
        if (isDestroyed) return;
        isDestroyed = true;
        ForceAll();
    }

    /// <summary>Trigger enter: a character or a tornado touching the group knocks every part loose, every time.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        int layer = other.SceneObject.Layer;
        if (layer == (int)LayerConstants.Character || layer == (int)LayerConstants.Tornado) ForceAll();
    }

    private void ForceAll()
    {
        for (int i = 0; i < _items.Length; i++)
            if (_items[i].IsPresent()) _items[i].ForceEnableRagdoll();
    }
}
