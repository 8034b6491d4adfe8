/*
 * Draws the application icon into a temporary folder, compares the files byte for byte with those
 * under assets/Icon, and walks the ICO directory to check its sizes and that each entry points at
 * PNG data. A second test renders the badge directly and samples single pixels at the corners, the
 * middle and near the top.
 */
using System.Buffers.Binary;
using CutletDiner.AssetGen.Sprites;
using Xunit;

namespace CutletDiner.AssetGen.Tests;

public class IconTests
{
    private static string Root()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CutletDiner.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("repository root not found");
    }

    [Fact]
    public void The_committed_icon_files_are_what_the_generator_draws_at_every_size_the_ico_names()
    {
        // A fresh name for each run keeps parallel runs out of each other's files.
        var dir = Path.Combine(Path.GetTempPath(), "cutlet-icon-" + Guid.NewGuid().ToString("N"));
        try
        {
            AppIcon.Write(dir);
            foreach (var file in new[] { "icon.png", "Icon.bmp", "Icon.ico" })
                Assert.True(File.ReadAllBytes(Path.Combine(dir, file)).SequenceEqual(File.ReadAllBytes(Path.Combine(Root(), "assets", "Icon", file))),
                    $"assets/Icon/{file} is not what the generator draws (run AssetGen --out assets --icon)");

            // The ICO directory: one PNG image per size, 256 written as 0.
            var ico = File.ReadAllBytes(Path.Combine(dir, "Icon.ico"));
            // All ICO numbers are little-endian: bytes 2 and 3 hold the type, 1 for an icon, and
            // bytes 4 and 5 the image count.
            Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(ico.AsSpan(2)));
            var count = BinaryPrimitives.ReadInt16LittleEndian(ico.AsSpan(4));
            // Entries of 16 bytes follow the 6-byte header, so the third starts at byte 38; the
            // first byte of each is the width.
            var sizes = Enumerable.Range(0, count).Select(i => ico[6 + 16 * i] == 0 ? 256 : ico[6 + 16 * i]).ToArray();
            Assert.Equal([16, 24, 32, 48, 64, 128, 256], sizes);
            for (var i = 0; i < count; i++)
            {
                // The last 4 bytes of an entry give where its image starts in the file; a PNG
                // opens with 0x89 and then 'P'.
                var offset = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(6 + 16 * i + 12));
                Assert.Equal(0x89, ico[offset]);
                Assert.Equal((byte)'P', ico[offset + 1]);
            }
        }
        finally
        {
            // A missing folder also raises an IOException, so a failure in AppIcon.Write is not
            // hidden by the cleanup.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(16)]
    [InlineData(128)]
    [InlineData(256)]
    public void The_icon_is_a_round_badge_clear_at_the_corners_and_solid_in_the_middle(int size)
    {
        using var icon = AppIcon.Render(size);
        Assert.Equal(0, icon.GetPixel(0, 0).Alpha);
        Assert.Equal(0, icon.GetPixel(size - 1, 0).Alpha);
        Assert.Equal(255, icon.GetPixel(size / 2, size / 2).Alpha);
        // The badge's vermilion shows between the cutlet and the ring.
        var red = icon.GetPixel(size / 2, size * 3 / 20 + 1);
        // Integer division puts the sample at y 3 for 16 px, y 20 for 128 and y 39 for 256.
        Assert.True(red.Red > 150 && red.Green < 120, $"{size} px: {red} at the top of the badge");
    }
}
