using Whirlwind.Engine;

namespace Entitys;

/// <summary>A game entity with an identity shared by all actor components of its scene object.</summary>
public class Actor : Component
{
    /// <summary>The entity's identity; a template may preset it.</summary>
    public string uuid = "";

    /// <summary>The identity.</summary>
    public string GetUUID() => uuid;

    /// <summary>Derived from the identity text alone (equality stays object identity).</summary>
    public override int GetHashCode()
    {
        // FNV-1a: stable across runs, unlike string.GetHashCode.
        unchecked
        {
            uint h = 2166136261;
            foreach (var ch in uuid ?? "") { h ^= ch; h *= 16777619; }
            return (int)h;
        }
    }

    /// <summary>Creation hook: takes over an identity a sibling actor carries, or makes a new one.</summary>
    protected override void Awake()
    {
        var actors = SceneObject.Components;
        for (int i = 0; i < actors.Count; i++)
            if (actors[i] is Actor a && !string.IsNullOrEmpty(a.uuid)) uuid = a.uuid;
        if (string.IsNullOrEmpty(uuid)) uuid = SharedRandom.NewGuid().ToString("D");
    }
}
