namespace Whirlwind.Engine;

/// <summary>Shader property names as integer ids, so hot code sets material colours without string look-ups.</summary>
public static class Shader
{
    /// <summary>The id of the property called <paramref name="name"/>; the same name always gives the same id.</summary>
    public static int PropertyToID(string name) => NameIds.Get(name);

    /// <summary>The property name behind an id, or null for an id no name was ever given.</summary>
    public static string? PropertyName(int id) => NameIds.NameOf(id);
}
