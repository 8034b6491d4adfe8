using CutletDiner.Platform;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;

namespace CutletDiner.Desktop;

/// <summary>Saves the frame just drawn as a PNG picture.</summary>
public static class Screenshot
{
    /// <summary>Reads the back buffer (call at the end of drawing, with no render target bound)
    /// and writes it opaque to <paramref name="path"/>.</summary>
    public static void SaveBackBuffer(GraphicsDevice device, string path, Log log)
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
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var fs = File.Create(path)) texture.SaveAsPng(fs, w, h);
            log.Info($"Host: screenshot {w}×{h} written to {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log.Error($"Host: screenshot to {path} failed: {e.Message}");
        }
    }
}
