/*
 * Reads a bench command's options in two stages. The constructor walks the raw array once, storing
 * each value as text under its name, and rejects a name the command does not list or one with
 * nothing after it. The typed readers parse that text only when asked, so a malformed value throws
 * when its option is read, not at construction. Parsing uses the invariant culture, and an absent
 * option yields the caller's fallback.
 */
using System.Globalization;

namespace Whirlwind.Bench;

/// <summary>The "--name value" options of a bench command.</summary>
public sealed class BenchArgs
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly string _command;

    public BenchArgs(string command, string[] args, params string[] known)
    {
        _command = command;
        for (int i = 0; i < args.Length; i++)
        {
            var name = args[i];
            if (Array.IndexOf(known, name) < 0)
                throw new ArgumentException($"{command}: unknown option '{name}'; known: {string.Join(", ", known)}.");
            if (i + 1 >= args.Length) throw new ArgumentException($"{command}: option '{name}' needs a value.");
            // The increment consumes the value, so the loop resumes at the next name. Whatever
            // follows a name is its value: "--bots --items" stores "--items" for "--bots". A
            // repeated option keeps its last value.
            _values[name] = args[++i];
        }
    }

    public int Int(string name, int fallback, int min = int.MinValue)
    {
        // The fallback is returned as given, without being held to min.
        if (!_values.TryGetValue(name, out var text)) return fallback;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value < min)
            throw new ArgumentException($"{_command}: option '{name}' wants a whole number of at least {min}, got '{text}'.");
        return value;
    }

    public double Number(string name, double fallback, double min)
    {
        if (!_values.TryGetValue(name, out var text)) return fallback;
        // Written as a negated >= so that NaN, which fails every comparison, is rejected too.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !(value >= min))
            throw new ArgumentException($"{_command}: option '{name}' wants a number of at least {min}, got '{text}'.");
        return value;
    }

    /// <summary>A window size written "WIDTHxHEIGHT" in pixels.</summary>
    public System.Numerics.Vector2 Size(string name, System.Numerics.Vector2 fallback)
    {
        if (!_values.TryGetValue(name, out var text)) return fallback;
        // The split is case-sensitive: "1280x720" gives two parts, "1280X720" only one, which ends
        // in the exception below.
        var parts = text.Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w) && w >= 100
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h) && h >= 100)
            return new System.Numerics.Vector2(w, h);
        throw new ArgumentException($"{_command}: option '{name}' wants a window size like 1280x720 (at least 100 each way), got '{text}'.");
    }

    public bool Has(string name) => _values.ContainsKey(name);
}
