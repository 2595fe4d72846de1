/*
 * Checks how the packaged fonts cover characters. FontChain gives the index of the face that
 * supplies a code point, or a negative number when none does, and TrueTypeFace.Load reads a single
 * file or returns null with an error text. The last test joins this to the localisation tables,
 * running their text through both the UI and the world chain.
 */
using System.Text;
using System.Xml.Linq;
using Furrowfield.Engine;

namespace Furrowfield.Engine.Raylib.Tests.Ui;

/// <summary>The packaged font faces read without a window: which face draws which character.</summary>
public class FontChainTests
{
    /// <summary>
    /// Without a system fallback the results depend on the packaged faces alone, not on the fonts
    /// installed on the machine.
    /// </summary>
    private static FontChain Packaged(string[] faces) => FontChain.Packaged(faces, systemFallback: null);

    [Theory]
    // character, the UI face it comes from (0 Latin and Cyrillic, 1 Han, kana and Hangul, -1 none)
    [InlineData("A", 0)]
    [InlineData("é", 0)]
    [InlineData("ı", 0)]    // Turkish dotless i
    [InlineData("ệ", 0)]    // Vietnamese, precomposed
    [InlineData("Ж", 0)]
    [InlineData("€", 0)]
    [InlineData("畑", 1)]
    [InlineData("の", 1)]
    [InlineData("ア", 1)]
    [InlineData("밭", 1)]
    [InlineData("。", 1)]
    [InlineData("！", 1)]
    [InlineData("\U0001F955", -1)] // a carrot emoji: no packaged face has it
    public void A_character_comes_from_the_first_face_whose_map_has_it(string character, int face)
    {
        var chain = Packaged(FontChain.UiFaces);
        Assert.Equal(2, chain.Faces.Count);
        // Reads a whole code point, so the carrot's surrogate pair is looked up as U+1F955 and not
        // as its first half, U+D83E.
        Assert.Equal(face, chain.FaceOf(Rune.GetRuneAt(character, 0).Value));
    }

    [Fact]
    public void Glyph_zero_is_missing_and_a_file_that_is_no_font_is_refused()
    {
        var dejavu = TrueTypeFace.Load(Content.PathOf("fonts/DejaVuSans.ttf")!, out var error)!;
        Assert.Null(error);
        Assert.NotEqual(0, dejavu.GlyphIndex('A'));
        Assert.Equal(0, dejavu.GlyphIndex('畑'));
        Assert.InRange(dejavu.BaselineShare, 0.7f, 0.9f);

        var bogus = Path.GetTempFileName();
        try
        {
            File.WriteAllText(bogus, "<resources/>");
            Assert.Null(TrueTypeFace.Load(bogus, out error));
            Assert.Equal("not a TrueType font", error);
            // Opens with the TrueType version bytes 0, 1, 0, 0 but ends after six bytes, so a
            // truncated font must also give null and an error.
            File.WriteAllBytes(bogus, [0, 1, 0, 0, 0, 9]);
            Assert.Null(TrueTypeFace.Load(bogus, out error));
            Assert.NotNull(error);
        }
        finally
        {
            File.Delete(bogus);
        }
        // The file is deleted by now, which makes this the missing-file case.
        Assert.Null(TrueTypeFace.Load(bogus, out error));
        Assert.NotNull(error);
    }

    [Fact]
    public void Every_character_of_every_table_has_a_glyph_in_the_packaged_faces()
    {
        var tables = Directory.GetFiles(Content.PathOf("loc")!, "*.xml");
        // Guards against an empty or wrong folder, where the loops below would pass without
        // checking anything.
        Assert.Contains(tables, t => t.EndsWith("loc_english.xml", StringComparison.Ordinal));
        foreach (var faces in new[] { FontChain.UiFaces, FontChain.WorldFaces })
        {
            var chain = Packaged(faces);
            Assert.Equal(faces.Length, chain.Faces.Count);
            // Gathers the gaps of all tables first, so one failure lists them together.
            var missing = new List<string>();
            foreach (var table in tables)
            {
                // A new set for each table reports a missing character once per table that uses
                // it.
                var seen = new HashSet<int>();
                foreach (var text in XDocument.Load(table).Descendants("string").Select(e => e.Value))
                    foreach (var r in text.EnumerateRunes())
                        if (!Rune.IsControl(r) && seen.Add(r.Value) && chain.FaceOf(r.Value) < 0)
                            missing.Add($"{Path.GetFileName(table)}: U+{r.Value:X4} '{r}'");
            }
            Assert.Empty(missing);
        }
    }
}
