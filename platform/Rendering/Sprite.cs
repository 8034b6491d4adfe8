using System.Numerics;

namespace CutletDiner.Platform;

/// <summary>A picture loaded by resource path. Logic holds only its path and size; the host
/// turns the file into a texture.</summary>
public sealed class Sprite
{
    public Sprite(string path, string? filePath, int pixelWidth, int pixelHeight, float pixelsPerUnit = 50f, Vector2? pivot = null)
    {
        Path = path;
        FilePath = filePath;
        PixelWidth = pixelWidth;
        PixelHeight = pixelHeight;
        PixelsPerUnit = pixelsPerUnit <= 0 ? 50f : pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    /// <summary>Resource path, e.g. "Sprites/butaniku_flour".</summary>
    public string Path { get; }

    /// <summary>The PNG file on disk, or null for a sprite made in code.</summary>
    public string? FilePath { get; }

    public int PixelWidth { get; }
    public int PixelHeight { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Pivot in 0..1 of the picture, (0, 0) at its bottom-left corner.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(PixelWidth / PixelsPerUnit, PixelHeight / PixelsPerUnit);

    public override string ToString() => Path;
}
