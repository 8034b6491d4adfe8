using CutletDiner.Platform;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;

namespace CutletDiner.Desktop;

/// <summary>Saves the frame just drawn as a PNG picture.</summary>
public static class Screenshot
{
    /// <summary>Reads the back buffer (call at the end of drawing, with no render target bound)
    /// and writes it opaque to <paramref name="path"/>, whole or not at all; false (and an error
    /// line) when it could not be written.</summary>
    public static bool SaveBackBuffer(GraphicsDevice device, string path, Log log)
    {
        try
        {
            var pp = device.PresentationParameters;
            int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
            var pixels = new XColor[w * h];
            device.GetBackBufferData(pixels);
            for (var i = 0; i < pixels.Length; i++) pixels[i].A = 255;
            using var texture = new Texture2D(device, w, h);
            texture.SetData(pixels);
            using var png = new MemoryStream();
            texture.SaveAsPng(png, w, h);
            HostSession.WriteWhole(path, png.GetBuffer().AsSpan(0, (int)png.Length));
            log.Info($"Host: screenshot {w}×{h} written to {path}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            log.Error($"Host: screenshot to {path} failed: {e.Message}");
            return false;
        }
    }
}
