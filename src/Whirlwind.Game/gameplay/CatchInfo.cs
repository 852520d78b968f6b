using Entitys;
using Whirlwind.Engine;

/// <summary>Who a catch concerns: the player's character, and the tornado that holds an item.</summary>
public static class CatchInfo
{
    /// <summary>True when <paramref name="target"/> is the player's character (and still there).</summary>
    public static bool IsPlayer(Target? target) => target is Character c && c.IsPresent() && c.CharacterType == Character.Type.Player;

    /// <summary>True when <paramref name="item"/> is the player's own character.</summary>
    public static bool IsPlayerItem(Item item) => item.type == ItemType.Enemy && IsPlayer(item.GetComponent<Character>());

    /// <summary>The tornado whose radius holds <paramref name="item"/> (the item is parented to it while held), or null.</summary>
    public static Tornado? TornadoOf(Item item)
    {
        var parent = item.Transform.Parent;
        return parent is null ? null : parent.SceneObject.GetComponentInParent<Tornado>();
    }

    /// <summary>True when the tornado holding <paramref name="item"/> was launched by the player.</summary>
    public static bool IsPlayersCatch(Item item)
    {
        var tornado = TornadoOf(item);
        return tornado.IsPresent() && IsPlayer(tornado!.owner);
    }
}
