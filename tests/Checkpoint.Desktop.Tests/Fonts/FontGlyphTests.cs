/*
 * Checks that the bundled font can draw the text the game shows. The cmap is parsed once into a
 * static field that the glyph tests share, and UiGlyphs supplies the content strings, the base
 * ranges and the load list to compare with it. A further test feeds the parser a truncated copy of
 * the same font file.
 */
using System.Text;
using Checkpoint.Desktop.Fonts;

namespace Checkpoint.Desktop.Tests.Fonts;

public class FontGlyphTests
{
    private static readonly TrueTypeCmap Font = TrueTypeCmap.Load(Path.Combine(TestFolders.Content, UiGlyphs.FontFile));

    [Fact]
    public void Every_character_of_every_content_string_has_a_glyph_in_the_bundled_font()
    {
        var strings = UiGlyphs.ContentStrings(TestFolders.Content).ToList();
        // A known string must turn up first, since a scan that found no strings would leave
        // nothing missing and pass.
        Assert.Contains(strings, s => s.Text.Contains("Двойной бонус", StringComparison.Ordinal));

        // Runes keep a surrogate pair together as one code point; control characters such as line
        // breaks need no glyph.
        var missing = strings
            .SelectMany(s => s.Text.EnumerateRunes().Where(r => !Rune.IsControl(r) && !Font.HasGlyph(r.Value))
                .Select(r => $"U+{r.Value:X4} '{r}' in \"{s.Text}\" ({Path.GetFileName(s.File)})"))
            .Distinct()
            .ToList();
        Assert.True(missing.Count == 0, "no glyph for: " + string.Join("; ", missing));
    }

    [Fact]
    public void The_base_ranges_loaded_with_the_font_all_have_glyphs()
    {
        // Last is inclusive, hence the + 1 in the count.
        var missing = UiGlyphs.BaseRanges
            .SelectMany(r => Enumerable.Range(r.First, r.Last - r.First + 1))
            .Where(c => !Font.HasGlyph(c))
            .Select(c => $"U+{c:X4}")
            .ToList();
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData('A', true)]
    [InlineData('~', true)]
    [InlineData('Д', true)]
    [InlineData('ё', true)]
    [InlineData('—', true)]
    [InlineData('中', false)]
    [InlineData('\uFFFF', false)]
    public void The_character_map_tells_glyphs_from_gaps(char c, bool expected) =>
        Assert.Equal(expected, Font.HasGlyph(c));

    [Fact]
    public void A_file_cut_short_is_a_clear_error_not_a_crash()
    {
        // An sfnt header takes 12 bytes and each table record 16, so 64 bytes end inside the
        // fourth record.
        var bytes = File.ReadAllBytes(Path.Combine(TestFolders.Content, UiGlyphs.FontFile))[..64];
        var ex = Assert.Throws<InvalidDataException>(() => TrueTypeCmap.Parse(bytes, "short.ttf"));
        Assert.StartsWith("short.ttf: ", ex.Message);
    }

    [Fact]
    public void The_load_list_holds_the_characters_of_the_content_strings()
    {
        var codePoints = UiGlyphs.CodePoints(TestFolders.Content);
        foreach (var c in "Двойной бонус") Assert.Contains((int)c, codePoints);
        // Equality with its own sorted, distinct copy holds only if the list is strictly
        // ascending.
        Assert.Equal(codePoints.Order().Distinct(), codePoints);
    }
}
