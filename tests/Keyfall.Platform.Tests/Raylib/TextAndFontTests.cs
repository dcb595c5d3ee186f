/*
 * Checks the path text takes to the screen: composing and encoding it for Raylib, picking a font
 * atlas for its pixel size, and having glyphs for the characters the diagnostics screen shows. It
 * also checks that the font files and their licence are present in the repository and that
 * unreadable pictures give a useful error. The tests share no state; those that touch pictures
 * work in a TempFolder.
 */
using System.Text;
using Keyfall.Platform.Raylib;
using Keyfall.Platform.Raylib.Diagnostics;
using Keyfall.Platform.Raylib.Fonts;

namespace Keyfall.Platform.Tests.Raylib;

public sealed class TextAndFontTests
{
    [Theory]
    [InlineData("Score 1234", "Score 1234")]
    [InlineData("Vie\u0323\u0302t", "Việt")]               // decomposed Vietnamese composes to one glyph per letter
    [InlineData("cafe\u0301 A\u030A", "café Å")]
    [InlineData("Ελληνικά Кириллица", "Ελληνικά Кириллица")]
    public void TextIsComposedAndEncodedAsTerminatedUtf8(string text, string drawn)
    {
        var buffer = new Utf8TextBuffer();

        var bytes = buffer.Encode(text);

        // The last byte must be the zero that ends a C string; the slice drops it before decoding,
        // as GetString would otherwise return it as a character.
        Assert.Equal(0, bytes[^1]);
        Assert.Equal(drawn, Encoding.UTF8.GetString(bytes[..^1]));
    }

    [Fact]
    public void ALoneSurrogateDrawsAsTheReplacementCharacter()
    {
        // Built here: test data serialisation would replace the lone surrogate before it reached the code.
        var text = "bad " + (char)0xD800 + " surrogate";

        Assert.Equal("bad \uFFFD surrogate", Encoding.UTF8.GetString(new Utf8TextBuffer().Encode(text)[..^1]));
    }

    [Fact]
    public void LongTextGrowsTheBufferAndShorterTextAfterItIsNotPolluted()
    {
        var buffer = new Utf8TextBuffer();
        // This letter takes two bytes in UTF-8, so the text needs 10,000 bytes and the terminator;
        // a buffer sized by character count would be too small.
        var longText = new string('ж', 5000);

        Assert.Equal(longText, Encoding.UTF8.GetString(buffer.Encode(longText)[..^1]));
        // The same buffer now holds leftovers of the long text, so the result must be cut to its
        // own length. The first result was decoded before this call and need not outlive it.
        Assert.Equal("ok", Encoding.UTF8.GetString(buffer.Encode("ok")[..^1]));
    }

    [Theory]
    [InlineData(10f, 0)]
    [InlineData(16f, 0)]
    [InlineData(17f, 0)]   // slightly enlarged small atlas is still crisp
    [InlineData(20f, 1)]
    [InlineData(47f, 3)]
    [InlineData(48f, -1)]  // past the largest plain atlas: the distance field
    [InlineData(300f, -1)]
    public void TextSizeInPixelsPicksTheAtlas(float pixels, int expected)
    {
        // The result is an index into PlainSizes, or -1 for the distance field.
        Assert.Equal(expected, FontAtlasChoice.Choose(FontLibrary.PlainSizes, pixels, sdfReady: true));
    }

    [Fact]
    public void LargeTextUsesTheLargestPlainAtlasUntilTheDistanceFieldIsReady()
    {
        // The same 300 pixels give -1 once the field is ready; until then the last index has to
        // serve.
        Assert.Equal(FontLibrary.PlainSizes.Length - 1, FontAtlasChoice.Choose(FontLibrary.PlainSizes, 300f, sdfReady: false));
    }

    [Fact]
    public void EverySampleOfTheDiagnosticsScreenIsCoveredByTheLoadedGlyphs()
    {
        foreach (var (label, sample) in DiagnosticsScreen.Samples)
        {
            // Composed first because drawing composes too, and walked by rune so that a surrogate
            // pair is looked up as one code point.
            foreach (var rune in (label + sample).Normalize(NormalizationForm.FormC).EnumerateRunes())
                Assert.True(FontCoverage.Contains(rune.Value), $"U+{rune.Value:X4} of '{label}' would draw as '?'");
        }
    }

    [Fact]
    public void FontFilesShipWithTheirLicence()
    {
        var repoFonts = FindRepoFonts();
        foreach (var file in new[] { FontLibrary.RegularFile, FontLibrary.BoldFile, "OFL.txt" })
            Assert.True(File.Exists(Path.Combine(repoFonts, file)), $"{file} is missing from {repoFonts}");
        Assert.Contains("SIL OPEN FONT LICENSE Version 1.1", File.ReadAllText(Path.Combine(repoFonts, "OFL.txt")));
    }

    [Theory]
    [InlineData("missing.png", null)]
    [InlineData("garbage.png", "this is not a picture")]
    public void AnUnreadablePictureIsAnIOExceptionNamingTheFile(string name, string? content)
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, name);
        // With null content the file is not created, which makes the missing-file case; otherwise
        // the file exists but holds no image.
        if (content != null) File.WriteAllText(path, content);

        // Assert.Throws wants exactly this type, so a derived FileNotFoundException would fail the
        // missing-file case.
        var error = Assert.Throws<IOException>(() => RaylibGraphics.ReadImage(path));

        Assert.Contains(path, error.Message);
    }

    private static string FindRepoFonts() => Path.Combine(RepositoryRoot.Find(), "Assets", "Resources", "Fonts");
}
