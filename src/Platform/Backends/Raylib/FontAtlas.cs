using System.Numerics;
using Raylib_cs;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.Backends.Raylib;

/// <summary>
/// The game's TTF fonts, each rasterised once at a large size with mipmaps and drawn scaled down
/// (trilinear), so text stays crisp at any size. Glyphs are laid out here, one code point at a
/// time, so drawing a string allocates nothing.
/// </summary>
internal sealed class FontAtlas : IDisposable
{
    const int BaseSize = 72;
    const string DefaultFont = "DejaVuSans";

    readonly Dictionary<string, Font> fonts = new(StringComparer.Ordinal);
    readonly HashSet<string> missing = new(StringComparer.Ordinal);
    int[]? codepoints;

    public Font Get(string name)
    {
        if (fonts.TryGetValue(name, out var font)) return font;
        if (missing.Contains(name)) return name == DefaultFont ? Raylib_cs.Raylib.GetFontDefault() : Get(DefaultFont);
        string path = Path.Combine(Resources.ContentRoot, "fonts", name + ".ttf");
        string fallback = name == DefaultFont ? "the built-in font" : DefaultFont;
        if (!File.Exists(path))
        {
            Log.Warning($"Font '{name}' isn't in {Path.GetDirectoryName(path)}; using {fallback}.");
            missing.Add(name);
            return Get(name);
        }
        var data = ReadFontFile(name, path, fallback);
        if (data == null)
        {
            missing.Add(name);
            return Get(name);
        }
        codepoints ??= Codepoints();
        font = Raylib_cs.Raylib.LoadFontFromMemory(Path.GetExtension(path), data, BaseSize, codepoints, codepoints.Length);
        // the library hands back its own built-in font when it can't read the data
        if (font.GlyphCount == 0 || font.Texture.Id == 0 || font.Texture.Id == Raylib_cs.Raylib.GetFontDefault().Texture.Id)
        {
            Log.Warning($"Font '{name}' ({path}) couldn't be read as a TrueType font; using {fallback}.");
            missing.Add(name);
            return Get(name);
        }
        Raylib_cs.Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        fonts[name] = font;
        return font;
    }

    /// <summary>
    /// The bytes of a font file, or null (with a log line naming the font, the file and what is
    /// wrong) when it can't be read or isn't a TrueType or OpenType font: data the rasteriser
    /// can't trust never reaches it.
    /// </summary>
    internal static byte[]? ReadFontFile(string name, string path, string fallback)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font '{name}' couldn't be read from {path} ({e.Message}); using {fallback}.");
            return null;
        }
        if (!IsFontData(data))
        {
            Log.Warning($"Font '{name}' ({path}) is not a TrueType or OpenType font; using {fallback}.");
            return null;
        }
        return data;
    }

    /// <summary>A font file starts with its version tag and a table directory.</summary>
    static bool IsFontData(byte[] d)
    {
        if (d.Length < 12) return false;
        uint tag = (uint)(d[0] << 24 | d[1] << 16 | d[2] << 8 | d[3]);
        int tables = d[4] << 8 | d[5];
        bool known = tag is 0x00010000u or 0x4F54544Fu /* OTTO */ or 0x74727565u /* true */;
        return known && tables > 0 && d.Length >= 12 + 16 * tables;
    }

    /// <summary>Printable ASCII, Latin-1 and Latin Extended-A, and the common typographic marks.</summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x2605, 0x2713 });
        return list.ToArray();
    }

    /// <summary>Width and height of text at a size (lines split at '\n').</summary>
    public static unsafe Vector2 Measure(Font font, string text, float size)
    {
        float scale = size / font.BaseSize, line = 0f, widest = 0f;
        int lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = CodepointAt(text, ref i);
            if (cp == '\n') { widest = MathF.Max(widest, line); line = 0f; lines++; continue; }
            line += Advance(font, cp) * scale;
        }
        return new Vector2(MathF.Max(widest, line), lines * size);
    }

    /// <summary>Draws text with its first line's top-left at <paramref name="topLeft"/> in Raylib's top-down pixels.</summary>
    public static void Draw(Font font, string text, Vector2 topLeft, float size, Raylib_cs.Color tint)
    {
        float scale = size / font.BaseSize;
        var pen = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        float left = pen.X;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = CodepointAt(text, ref i);
            if (cp == '\n') { pen.X = left; pen.Y += size; continue; }
            if (cp != ' ' && cp != '\t') Raylib_cs.Raylib.DrawTextCodepoint(font, cp, pen, size, tint);
            pen.X += Advance(font, cp) * scale;
        }
    }

    static int CodepointAt(string text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) return char.ConvertToUtf32(c, text[++i]);
        return c;
    }

    static unsafe float Advance(Font font, int cp)
    {
        int g = Raylib_cs.Raylib.GetGlyphIndex(font, cp);
        float advance = font.Glyphs[g].AdvanceX;
        return advance != 0 ? advance : font.Recs[g].Width;
    }

    public void Dispose()
    {
        foreach (var f in fonts.Values) Raylib_cs.Raylib.UnloadFont(f);
        fonts.Clear();
    }
}
