/*
 * Checks the lettering in two ways: the outlines from RoundLetters are measured for even spacing
 * and for a shape behind each character used, and finished sprites from the catalogue are scanned
 * along their four edges for ink that would be cut off. The outline tests need no font file; the
 * sprite test loads one before it builds the catalogue.
 */
using CutletDiner.AssetGen.Drawing;
using CutletDiner.AssetGen.Sprites;
using SkiaSharp;
using Xunit;

namespace CutletDiner.AssetGen.Tests;

public class LetteringTests
{
    private static string Root()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CutletDiner.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("repository root not found");
    }

    [Theory]
    [InlineData("Cutlet")]
    [InlineData("Diner")]
    [InlineData("Excellent!")]
    [InlineData("Marvelous!!")]
    public void Letters_are_spaced_by_their_own_widths_not_a_typewriter_grid(string word)
    {
        // the gap between neighbouring letters' ink is about the same everywhere (a typewriter face
        // leaves wide holes around narrow letters such as l, i and t: "Cut let")
        const float xh = 100;
        using var whole = RoundLetters.TextPath(word, 0, 200, xh);
        // Each letter is laid out alone to get the width of its ink; only the width is used, so
        // its position does not matter.
        var widths = word.Select(ch => { using var g = RoundLetters.TextPath(ch.ToString(), 0, 200, xh); return g.Bounds.Width; }).ToArray();
        // What the letters' ink leaves of the whole width is shared among the gaps, one fewer than
        // the letters: \"Diner\" has four.
        var gaps = (whole.Bounds.Width - widths.Sum()) / (word.Length - 1);
        Assert.InRange(gaps, 0.1f * xh, 0.4f * xh);
        // and letter by letter: place each letter's ink box and compare each gap with the mean
        var left = whole.Bounds.Left;
        for (var i = 1; i < word.Length; i++)
        {
            using var prefix = RoundLetters.TextPath(word[..i], 0, 200, xh);
            using var longer = RoundLetters.TextPath(word[..(i + 1)], 0, 200, xh);
            // Adding a letter widens the ink by one gap plus that letter: from 150 to 230 with a
            // letter 60 wide leaves a gap of 20. A single gap gets a wider range than the mean, 5
            // to 45 against 10 to 40.
            var gap = longer.Bounds.Width - prefix.Bounds.Width - widths[i];
            Assert.InRange(gap, 0.05f * xh, 0.45f * xh);
        }
    }

    [Fact]
    public void Every_word_the_game_letters_has_all_its_letters()
    {
        foreach (var word in new[] { "Cutlet", "Diner", "too bad…", "bad", "Good!", "Excellent!", "Marvelous!!", "Time's up!" })
            Assert.All(word, ch => Assert.True(RoundLetters.Has(ch), $"'{ch}' of {word}"));
        // A character without a shape must raise an error, not vanish silently from the word.
        Assert.Throws<ArgumentException>(() => RoundLetters.TextPath("Q", 0, 0, 10));
    }

    [Theory]
    [InlineData("Sprites/text/toobad")]
    [InlineData("Sprites/text/bad")]
    [InlineData("Sprites/text/good")]
    [InlineData("Sprites/text/excellent")]
    [InlineData("Sprites/text/marvelous")]
    [InlineData("Sprites/text/finish_en")]
    [InlineData("Sprites/Title/title1")]
    [InlineData("Sprites/Title/title5")]
    public void Lettered_pictures_are_not_cut_off_at_their_edges(string path)
    {
        Lettering.Load(Path.Combine(Root(), "assets", "Fonts", "MTLmr3m.ttf"));
        // Single also fails the test when the path is missing from the catalogue or listed twice.
        using var bmp = Catalog.Build().All.Single(d => d.Path == path).Render();
        for (var x = 0; x < bmp.Width; x++)
        {
            // Alpha up to 7 of 255 passes, so a faint trace of smoothing at the border is not
            // taken for cut-off ink.
            Assert.True(bmp.GetPixel(x, 0).Alpha < 8, $"{path}: ink at the top edge, x {x}");
            Assert.True(bmp.GetPixel(x, bmp.Height - 1).Alpha < 8, $"{path}: ink at the bottom edge, x {x}");
        }
        for (var y = 0; y < bmp.Height; y++)
        {
            Assert.True(bmp.GetPixel(0, y).Alpha < 8, $"{path}: ink at the left edge, y {y}");
            Assert.True(bmp.GetPixel(bmp.Width - 1, y).Alpha < 8, $"{path}: ink at the right edge, y {y}");
        }
    }
}
