using System.Globalization;
using System.Text.Json;

namespace Whirlwind.Engine;

/// <summary>
/// The player's stored settings: integers under string keys in "settings.json" in <see cref="UserFolders.Data"/>.
/// Saved atomically (temporary file, flush to disk, rename) at the end of any frame in which something changed, and by
/// <see cref="Save"/>, which hosts call on exit. A missing file means defaults; an unreadable one is set aside as a
/// backup with a warning and defaults are used, so a bad file never stops the game and is never overwritten unread.
/// </summary>
public static class StoredSettings
{
    private const string FileName = "settings.json";
    private static ReadOnlySpan<byte> Utf8ByteOrderMark => [0xEF, 0xBB, 0xBF];

    private static readonly object Gate = new();
    private static readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
    // Values of other kinds (a hand edit, a later version): they read as the default but are written back unchanged.
    private static readonly Dictionary<string, JsonElement> Others = new(StringComparer.Ordinal);
    private static string? _folder;
    private static bool _loaded;
    private static volatile bool _changed;   // changed since the last save; the end of the frame saves
    private static bool _unsaved;            // a save failed; the next Save tries again
    private static bool _blocked;            // the file could not be read or set aside: never overwrite it

    static StoredSettings() => Scene.FrameEnded += OnFrameEnded;

    /// <summary>The folder the store reads and writes.</summary>
    public static string Folder
    {
        get { lock (Gate) return _folder ??= UserFolders.Data; }
    }

    /// <summary>The full path of the settings file.</summary>
    public static string FilePath => Path.Combine(Folder, FileName);

    /// <summary>Saves what is pending to the current folder, then switches to <paramref name="folder"/> and loads from there.</summary>
    public static void UseFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        lock (Gate)
        {
            if (_loaded) SaveLocked();
            _folder = Path.GetFullPath(folder);
            Load();
        }
    }

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when it is missing or not an integer.</summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            return Ints.TryGetValue(key, out var value) ? value : defaultValue;
        }
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>; saved at the end of the frame.</summary>
    public static void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            if (Ints.TryGetValue(key, out var old) && old == value) return;
            Ints[key] = value;
            Others.Remove(key);
            _changed = true;
        }
    }

    /// <summary>A copy of every integer stored now (a replay records the settings its game starts with).</summary>
    public static Dictionary<string, int> SnapshotInts()
    {
        lock (Gate)
        {
            EnsureLoaded();
            return new Dictionary<string, int>(Ints, StringComparer.Ordinal);
        }
    }

    /// <summary>True when anything is stored under <paramref name="key"/> (even a value that is not an integer).</summary>
    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            return Ints.ContainsKey(key) || Others.ContainsKey(key);
        }
    }

    /// <summary>Removes <paramref name="key"/> and its value.</summary>
    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            if (Ints.Remove(key) | Others.Remove(key)) _changed = true;
        }
    }

    /// <summary>Writes unsaved changes to disk now. Never throws for a disk problem: it is logged and tried again later.</summary>
    public static void Save()
    {
        lock (Gate) SaveLocked();
    }

    private static void OnFrameEnded()
    {
        if (!_changed) return;
        Save();
    }

    private static void EnsureLoaded()
    {
        if (_loaded) return;
        _folder ??= UserFolders.Data;
        Load();
    }

    private static void Load()
    {
        Ints.Clear();
        Others.Clear();
        _loaded = true;
        _changed = _unsaved = _blocked = false;
        var path = Path.Combine(_folder!, FileName);
        var temporary = path + ".tmp";

        // A save that was cut short: the file it was to replace still holds the last completed save.
        if (File.Exists(temporary))
        {
            try
            {
                File.Delete(temporary);
                DebugLog.Warning($"Stored settings: an interrupted save was discarded ({temporary}).");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DebugLog.Warning($"Stored settings: could not remove the interrupted save {temporary}: {e.Message}");
            }
        }
        if (!File.Exists(path)) return;

        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _blocked = true;
            DebugLog.Warning($"Stored settings: cannot read {path} ({e.Message}); using defaults and leaving the file untouched this session.");
            return;
        }

        // Text editors may put a UTF-8 byte-order mark in front; it is not part of the settings.
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith(Utf8ByteOrderMark)) json = json[Utf8ByteOrderMark.Length..];
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e)
        {
            SetAside(path, $"not valid JSON: {e.Message}");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                SetAside(path, $"expected an object of keys and integers, found {doc.RootElement.ValueKind}");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var value))
                {
                    Ints[p.Name] = value;
                    Others.Remove(p.Name);
                }
                else
                {
                    Others[p.Name] = p.Value.Clone();
                    Ints.Remove(p.Name);
                    DebugLog.Warning($"Stored settings: \"{p.Name}\" holds {Show(p.Value)}, not an integer; it reads as the default.");
                }
            }
        }
    }

    // Keeps the unreadable file beside the new one so nothing the player had is lost unread.
    private static void SetAside(string path, string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var backup = $"{path}.bad-{stamp}";
        for (int n = 1; File.Exists(backup); n++) backup = $"{path}.bad-{stamp}-{n}";
        try
        {
            File.Move(path, backup);
            DebugLog.Warning($"Stored settings: {path} is unreadable ({reason}); kept it as {backup} and started from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _blocked = true;
            DebugLog.Warning($"Stored settings: {path} is unreadable ({reason}) and could not be set aside ({e.Message}); using defaults and leaving the file untouched this session.");
        }
    }

    private static void SaveLocked()
    {
        if (!_loaded || !(_changed || _unsaved)) return;
        _changed = false;
        if (_blocked)
        {
            _unsaved = false;
            return;
        }
        var path = Path.Combine(_folder!, FileName);
        var temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(_folder!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    var keys = new List<string>(Ints.Keys);
                    keys.AddRange(Others.Keys);
                    keys.Sort(StringComparer.Ordinal);
                    writer.WriteStartObject();
                    foreach (var key in keys)
                    {
                        if (Ints.TryGetValue(key, out var value)) writer.WriteNumber(key, value);
                        else
                        {
                            writer.WritePropertyName(key);
                            Others[key].WriteTo(writer);
                        }
                    }
                    writer.WriteEndObject();
                }
                // On disk before the rename, so a crash leaves either the old file or the whole new one.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            _unsaved = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unsaved = true;
            DebugLog.Warning($"Stored settings: could not save to {path}: {e.Message}");
            try { File.Delete(temporary); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static string Show(JsonElement value)
    {
        var text = value.GetRawText();
        return text.Length <= 40 ? text : text[..37] + "...";
    }
}
