using System.Text;
using Whirlwind.Engine;
using Raylib = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Whirlwind.Desktop.Rendering;

/// <summary>
/// The text faces: DejaVu Sans regular and bold, shipped in the game's Content/Fonts folder (never looked up in the
/// system's font folders, so every machine shows the same text). Raylib's built-in font stands in only if a file is missing.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    private const int AtlasSize = 64;
    private const string RegularFile = "DejaVuSans.ttf";
    private const string BoldFile = "DejaVuSans-Bold.ttf";

    private readonly bool _ownRegular, _ownBold;
    private byte[] _utf8 = new byte[256];

    /// <summary>The shipped fonts' folder, next to the executable.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Content", "Fonts");

    public FontSet()
    {
        // ASCII, Latin-1 and a few symbols a game's texts use.
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        for (int c = 160; c < 256; c++) codepoints.Add(c);
        codepoints.AddRange(new[] { 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2022, 0x2026, 0x00D7 });
        var cps = codepoints.ToArray();
        (Regular, _ownRegular, Source) = Load(Path.Combine(Folder, RegularFile), cps);
        (Bold, _ownBold, _) = Load(Path.Combine(Folder, BoldFile), cps);
        if (!_ownBold) { Bold = Regular; }
    }

    public RL.Font Regular { get; }
    public RL.Font Bold { get; }

    /// <summary>Where the regular face came from ("built-in" when no TTF was found).</summary>
    public string Source { get; }

    private static (RL.Font Font, bool Own, string Source) Load(string path, int[] cps)
    {
        if (!File.Exists(path))
        {
            DebugLog.Warning($"Font file {path} is missing; text falls back to the built-in pixel font.");
            return (Raylib.GetFontDefault(), false, "built-in");
        }
        var font = Raylib.LoadFontEx(path, AtlasSize, cps, cps.Length);
        if (Raylib.IsFontValid(font) && font.Texture.Id != 0)
        {
            Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
            return (font, true, path);
        }
        DebugLog.Warning($"Font file {path} could not be read as a TrueType font; text falls back to the built-in pixel font.");
        return (Raylib.GetFontDefault(), false, "built-in");
    }

    /// <summary>Draws text without allocating: the UTF-8 bytes go through one reused buffer.</summary>
    public void Draw(RL.Font font, string text, System.Numerics.Vector2 at, float size, RL.Color color)
    {
        fixed (byte* p = Encode(text)) Raylib.DrawTextEx(font, (sbyte*)p, at, size, Spacing(size), color);
    }

    /// <summary>The size text would take.</summary>
    public System.Numerics.Vector2 Measure(RL.Font font, string text, float size)
    {
        fixed (byte* p = Encode(text)) return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size));
    }

    private static float Spacing(float size) => size * 0.02f;

    private byte[] Encode(string text)
    {
        int n = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < n) _utf8 = new byte[Math.Max(n, _utf8.Length * 2)];
        int len = Encoding.UTF8.GetBytes(text, 0, text.Length, _utf8, 0);
        _utf8[len] = 0;
        return _utf8;
    }

    public void Dispose()
    {
        if (_ownBold) Raylib.UnloadFont(Bold);
        if (_ownRegular) Raylib.UnloadFont(Regular);
    }
}
