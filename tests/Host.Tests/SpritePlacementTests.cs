using System.Numerics;
using CutletDiner.Desktop.Rendering;
using CutletDiner.Platform;
using Microsoft.Xna.Framework.Graphics;

namespace CutletDiner.Desktop.Tests;

/// <summary>Where a sprite lands on the screen: no graphics device needed, only a camera.</summary>
[Collection("Serial")]
public sealed class SpritePlacementTests : IDisposable
{
    private readonly string _saveDir = Host.TempDir();
    private readonly Engine _engine;
    private readonly Camera _camera;

    public SpritePlacementTests()
    {
        // 600 × 900 pixels showing 25.6 units of width: 23.4375 px per unit, camera at (12.8, 19.2).
        _engine = new Engine(new EngineOptions { SaveDirectory = _saveDir, ScreenWidth = 600, ScreenHeight = 900 });
        _engine.Log.WriteToStandardError = false;
        Camera? cam = null;
        _engine.Scenes.Register("View", b =>
        {
            var go = b.Root("Main Camera");
            go.Tag = "MainCamera";
            go.Transform.Position = new Vector3(12.8f, 19.2f, -10f);
            cam = go.AddComponent<Camera>();
            cam.OrthographicSize = 19.2f;
        });
        _engine.Scenes.LoadNow("View");
        _camera = cam!;
    }

    public void Dispose()
    {
        _engine.Dispose();
        try { Directory.Delete(_saveDir, recursive: true); } catch (IOException) { }
    }

    // A 100 × 40 picture at 50 px per unit with its pivot a quarter in from the left, at the bottom.
    private static readonly Sprite s_sprite = new("Sprites/t", null, 100, 40, 50f, new Vector2(0.25f, 0f));

    [Theory]
    //            world x, y,  turn°, scale x, y, flip,  screen x,  y,     origin x, y, scale x,   y,      flipped h, v
    [InlineData(12.8f, 19.2f, 0f, 1f, 1f, false, 300f, 450f, 25f, 40f, 0.46875f, 0.46875f, false, false)]
    [InlineData(0f, 0f, 0f, 1f, 1f, false, 0f, 900f, 25f, 40f, 0.46875f, 0.46875f, false, false)]
    [InlineData(12.8f, 19.2f, 0f, 2f, 3f, false, 300f, 450f, 25f, 40f, 0.9375f, 1.40625f, false, false)]
    [InlineData(12.8f, 19.2f, 90f, 1f, 1f, false, 300f, 450f, 25f, 40f, 0.46875f, 0.46875f, false, false)]
    [InlineData(12.8f, 19.2f, 0f, 1f, 1f, true, 300f, 450f, 75f, 40f, 0.46875f, 0.46875f, true, false)]
    [InlineData(12.8f, 19.2f, 0f, -1f, 1f, false, 300f, 450f, 75f, 40f, 0.46875f, 0.46875f, true, false)]
    [InlineData(12.8f, 19.2f, 0f, -1f, 1f, true, 300f, 450f, 25f, 40f, 0.46875f, 0.46875f, false, false)]
    [InlineData(12.8f, 19.2f, 0f, 1f, -1f, false, 300f, 450f, 25f, 0f, 0.46875f, 0.46875f, false, true)]
    public void Places_the_pivot_at_the_object_and_mirrors_about_it(float wx, float wy, float degrees, float sx, float sy, bool flip,
        float px, float py, float ox, float oy, float scaleX, float scaleY, bool flipH, bool flipV)
    {
        var p = SceneRenderer.Place(s_sprite, null, flip, new Vector2(wx, wy), degrees * MathF.PI / 180f, new Vector2(sx, sy), _camera);
        Assert.Equal(px, p.Position.X, 3);
        Assert.Equal(py, p.Position.Y, 3);
        Assert.Equal(ox, p.Origin.X, 3);
        Assert.Equal(oy, p.Origin.Y, 3);
        Assert.Equal(scaleX, p.Scale.X, 1e-4f);
        Assert.Equal(scaleY, p.Scale.Y, 1e-4f);
        // Counter-clockwise in the world is clockwise on a y-down screen.
        Assert.Equal(-degrees * MathF.PI / 180f, p.Rotation, 5);
        Assert.Equal(flipH, p.Effects.HasFlag(SpriteEffects.FlipHorizontally));
        Assert.Equal(flipV, p.Effects.HasFlag(SpriteEffects.FlipVertically));
    }

    [Fact]
    public void A_draw_size_stretches_the_picture_to_that_many_world_units()
    {
        // 4 × 2 units instead of the picture's own 2 × 0.8.
        var p = SceneRenderer.Place(s_sprite, new Vector2(4f, 2f), false, new Vector2(12.8f, 19.2f), 0f, Vector2.One, _camera);
        Assert.Equal(4f * 23.4375f / 100f, p.Scale.X, 1e-4f);
        Assert.Equal(2f * 23.4375f / 40f, p.Scale.Y, 1e-4f);
    }
}
