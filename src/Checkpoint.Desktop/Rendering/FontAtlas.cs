using System.Numerics;
using System.Text;
using Checkpoint.Desktop.Fonts;
using Checkpoint.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Checkpoint.Desktop.Rendering;

/// <summary>
/// The bundled TTF loaded once with the code points of every UI string of the content, and the measurer the
/// UI lays text out with. Code points the font has no glyph for are logged: they would show as boxes.
/// </summary>
internal sealed class FontAtlas : ITextMeasurer, IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled when drawn.</summary>
    private const int BaseSize = 64;

    public FontAtlas(string contentDir, ILog log)
    {
        var path = Path.Combine(contentDir, UiGlyphs.FontFile);
        if (!File.Exists(path)) throw new FileNotFoundException($"the font {path} is missing");
        var codePoints = UiGlyphs.CodePoints(contentDir);
        var cmap = TrueTypeCmap.Load(path);
        var missing = codePoints.Where(c => !cmap.HasGlyph(c)).ToList();
        if (missing.Count > 0)
        {
            log.Warning($"font: {Path.GetFileName(path)} has no glyph for {string.Join(", ", missing.Select(c => $"U+{c:X4}"))}");
        }
        // only code points with a glyph: the rest would each take a missing-glyph box in the atlas
        var load = codePoints.Where(cmap.HasGlyph).ToArray();
        var font = RL.LoadFontEx(path, BaseSize, load, load.Length);
        if (!RL.IsFontValid(font)) throw new InvalidOperationException($"the font {path} did not load");
        font.Texture = WithFourChannels(font.Texture);
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Font = font;
        GlyphCount = load.Length;
    }

    public Font Font { get; }

    /// <summary>
    /// The atlas in the pictures' own format (raylib makes it grey and alpha): a software rasteriser compiles a
    /// shader anew for each format of picture it samples, and in the pictures' format the text takes one the
    /// pictures need anyway (about 35 ms less in the first frame without a shader cache). Grey g becomes
    /// (g, g, g), as sampling the grey texture gives.
    /// </summary>
    private static Texture2D WithFourChannels(Texture2D grey)
    {
        if (grey.Format == PixelFormat.UncompressedR8G8B8A8) return grey;
        var image = RL.LoadImageFromTexture(grey);
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        if (!RL.IsTextureValid(texture)) return grey;
        RL.UnloadTexture(grey);
        return texture;
    }

    public int GlyphCount { get; }

    /// <summary>Space between glyphs, in pixels at the drawn size.</summary>
    public static float Spacing(float fontSize) => fontSize / 32f;

    public float Measure(string text, float fontSize) => MeasureBox(text, fontSize).X;

    public unsafe Vector2 MeasureBox(string text, float fontSize)
    {
        if (text.Length == 0) return new Vector2(0, fontSize);
        Span<byte> utf8 = text.Length <= MaxStackText ? stackalloc byte[text.Length * 3 + 1] : new byte[Encoding.UTF8.GetMaxByteCount(text.Length) + 1];
        fixed (byte* p = Terminated(text, utf8)) return RL.MeasureTextEx(Font, (sbyte*)p, fontSize, Spacing(fontSize));
    }

    /// <summary>Draws text with its top-left corner at <paramref name="topLeft"/> (raylib pixels, y down), turned by <paramref name="rotation"/> degrees about <paramref name="origin"/>.</summary>
    public unsafe void Draw(string text, Vector2 topLeft, float fontSize, Raylib_cs.Color color, float rotation = 0, Vector2 origin = default)
    {
        Span<byte> utf8 = text.Length <= MaxStackText ? stackalloc byte[text.Length * 3 + 1] : new byte[Encoding.UTF8.GetMaxByteCount(text.Length) + 1];
        fixed (byte* p = Terminated(text, utf8)) RL.DrawTextPro(Font, (sbyte*)p, topLeft, origin, rotation, fontSize, Spacing(fontSize), color);
    }

    // Texts go to raylib as zero-terminated UTF-8 made on the stack: the library's string overloads copy each
    // text into a new buffer, which would be garbage every frame for every label.
    private const int MaxStackText = 256;

    private static Span<byte> Terminated(string text, Span<byte> buffer)
    {
        int n = Encoding.UTF8.GetBytes(text, buffer);
        buffer[n] = 0;
        return buffer;
    }

    public void Dispose() => RL.UnloadFont(Font);
}
