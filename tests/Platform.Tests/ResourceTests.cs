/*
 * Checks how the engine finds sprites, sounds, templates and animators by path, caches them and
 * reports missing ones. The tests that need files write them into a temporary directory, partly
 * through WritePng and WriteWav, and pass it as AssetRoot when the engine is created. Load paths
 * are relative to that root and carry no file extension. Animators come from builders registered
 * in code instead.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace CutletDiner.Platform.Tests;

public class ResourceTests
{
    /// <summary>Just enough of a PNG for the engine: signature and header chunk with the size.</summary>
    internal static void WritePng(string file, int width, int height)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The 33 bytes are 8 of signature, then a header chunk of 4 for length, 4 for type, 13 of
        // data and 4 of checksum. Only the size is filled in; the rest of the data and the
        // checksum stay zero, so a full decoder would not accept the file.
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        // PNG stores numbers big-endian; width starts at byte 16, right after the chunk type, and
        // height at byte 20.
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        File.WriteAllBytes(file, bytes);
    }

    /// <summary>A silent 16-bit mono WAV of the given length.</summary>
    internal static void WriteWav(string file, float seconds, int rate = 22050)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The sample count is cut to a whole number before doubling, which keeps the byte count
        // even: 0.5 s at 22050 gives 11025 samples and 22050 bytes.
        var dataBytes = (int)(seconds * rate) * 2;
        using var w = new BinaryWriter(File.Create(file));
        w.Write("RIFF"u8.ToArray());
        // The RIFF size leaves out its own 8-byte header: 4 for WAVE, 24 for the format chunk and
        // 8 for the data header make 36, plus the samples.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray());
        w.Write(16);
        // The casts matter: they pick the two-byte overload of Write, and a four-byte value would
        // shift all later fields.
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8.ToArray());
        w.Write(dataBytes);
        w.Write(new byte[dataBytes]);
    }

    [Fact]
    public void Sprites_and_clips_load_from_asset_files_with_their_manifest_and_are_cached()
    {
        var root = TestEngine.TempDirectory();
        WritePng(Path.Combine(root, "Sprites", "text", "good.png"), 200, 100);
        WritePng(Path.Combine(root, "Sprites", "plain.png"), 50, 50);
        WriteWav(Path.Combine(root, "Sounds", "SE", "fry.wav"), 0.5f);
        File.WriteAllText(Path.Combine(root, "sprites.json"), """{ "Sprites/text/good": { "ppu": 100, "pivot": [0.5, 0] } }""");
        using var e = TestEngine.Create(o => o.AssetRoot = root);

        var good = e.Resources.LoadSprite("Sprites/text/good")!;
        Assert.Equal((200, 100), (good.PixelWidth, good.PixelHeight));
        Assert.Equal(new Vector2(2, 1), good.WorldSize);
        Assert.Equal(new Vector2(0.5f, 0), good.Pivot);
        Assert.Same(good, e.Resources.LoadSprite("Sprites/text/good"));
        // This sprite has no manifest entry, so the default scale applies: 50 pixels make 1 unit.
        var plain = e.Resources.LoadSprite("Sprites/plain")!;
        Assert.Equal(new Vector2(1, 1), plain.WorldSize);

        var fry = e.Resources.LoadAudioClip("Sounds/SE/fry")!;
        Assert.Equal("fry", fry.Name);
        Assert.Equal(0.5f, fry.Length, 3);
        Assert.Same(fry, e.Resources.LoadAudioClip("Sounds/SE/fry"));
        Assert.Equal(0, e.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_missing_resource_of_any_kind_is_null_with_one_warning_per_path()
    {
        using var e = TestEngine.Create();
        for (var i = 0; i < 3; i++)
        {
            Assert.Null(e.Resources.LoadSprite("Sprites/none"));
            Assert.Null(e.Resources.LoadAudioClip("Sounds/SE/none"));
            Assert.Null(e.Resources.LoadTemplate("Prefabs/None"));
            Assert.Null(e.Resources.LoadAnimator("Animation/None"));
        }
        // Three rounds over four paths are twelve misses but only four warnings, so a repeated
        // miss must stay quiet.
        Assert.Equal(4, e.Log.Count(LogLevel.Warning));
        Assert.True(e.Log.Contains(LogLevel.Warning, "Prefabs/None"));
    }

    [Fact]
    public void A_file_that_is_not_a_picture_or_a_sound_counts_as_missing()
    {
        var root = TestEngine.TempDirectory();
        Directory.CreateDirectory(Path.Combine(root, "Sprites"));
        Directory.CreateDirectory(Path.Combine(root, "Sounds", "SE"));
        // The text is longer than the 24 bytes that reach to the end of a PNG's size, so a reader
        // that skipped the signature would still find a "size".
        File.WriteAllText(Path.Combine(root, "Sprites", "broken.png"), "not a png at all, really not");
        // The RIFF tag is right but WAVE is missing, so checking the first four bytes is not
        // enough.
        File.WriteAllText(Path.Combine(root, "Sounds", "SE", "broken.wav"), "RIFF....nope");
        using var e = TestEngine.Create(o => o.AssetRoot = root);
        Assert.Null(e.Resources.LoadSprite("Sprites/broken"));
        Assert.Null(e.Resources.LoadAudioClip("Sounds/SE/broken"));
        Assert.Equal(2, e.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Animation_controllers_come_from_their_registry_once()
    {
        using var e = TestEngine.Create();
        var builds = 0;
        e.Resources.RegisterAnimator("Animation/Emote", () =>
        {
            builds++;
            return new AnimatorController("Emote").State("show", new AnimationClip("show", 1f));
        });
        var a = e.Resources.LoadAnimator("Animation/Emote");
        var b = e.Resources.LoadAnimator("Animation/Emote");
        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Equal(1, builds);
        Assert.True(e.Resources.Exists("Animation/Emote"));
        Assert.False(e.Resources.Exists("Animation/Other"));
    }
}
