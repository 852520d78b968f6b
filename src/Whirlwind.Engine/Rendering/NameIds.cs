using System.Collections.Concurrent;

namespace Whirlwind.Engine;

/// <summary>Stable integer ids for names (shader properties, animator parameters): one id per distinct name for the life of the process.</summary>
internal static class NameIds
{
    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<int, string> Names = new();
    private static int _next;

    public static int Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Ids.TryGetValue(name, out var id)) return id;
        lock (Ids)
        {
            if (Ids.TryGetValue(name, out id)) return id;
            id = ++_next;
            Names[id] = name;
            Ids[name] = id;
            return id;
        }
    }

    public static string? NameOf(int id) => Names.TryGetValue(id, out var n) ? n : null;
}
