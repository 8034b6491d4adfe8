/*
 * Tests the UI components' arithmetic: slider clamping, canvas scaling, rectangle placement and
 * canvas draw order. Slider tests need no engine, while the layout and ordering tests create one
 * with TestEngine, build the objects first and then Spawn the canvas object, with its children
 * already attached. Expected positions are worked out by hand from a 1280 by 1920 reference
 * resolution.
 */
using System.Numerics;

namespace CutletDiner.Platform.Tests;

public class UiTests
{
    /// <summary>
    /// NaN is expected to become the minimum. It needs its own handling, since comparisons with NaN
    /// are false and an ordinary clamp would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, 1.7f, 1f)]
    [InlineData(0f, 1f, -0.05f, 0f)]
    [InlineData(0f, 1f, float.NaN, 0f)]
    [InlineData(10f, 20f, 5f, 10f)]
    [InlineData(10f, 20f, 15f, 15f)]
    public void A_slider_keeps_its_value_inside_its_range(float min, float max, float value, float expected)
    {
        var slider = new GameObject("Slider").AddComponent<UISlider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Value = value;
        Assert.Equal(expected, slider.Value);
        Assert.InRange(slider.NormalizedValue, 0f, 1f);
    }

    [Fact]
    public void Narrowing_a_slider_range_pulls_the_value_in_and_the_fill_is_found_by_convention()
    {
        var root = new GameObject("Slider");
        var slider = root.AddComponent<UISlider>();
        var area = new GameObject("Fill Area");
        area.Transform.SetParent(root.Transform);
        var fill = new GameObject("Fill");
        fill.Transform.SetParent(area.Transform);
        fill.AddComponent<UIImage>().Color = new Color(1, 0.8f, 0, 1);

        slider.Value = 0.9f;
        // Lowering the maximum must re-clamp the stored 0.9 to 0.5. The value then equals the
        // maximum, so the normalised value is 1.
        slider.MaxValue = 0.5f;
        Assert.Equal(0.5f, slider.Value);
        Assert.Equal(1f, slider.NormalizedValue);
        // FillObject is never assigned here; the slider finds it from the child hierarchy and
        // leaves the image's colour alone.
        Assert.Same(fill, slider.FillObject);
        Assert.Equal(new Color(1, 0.8f, 0, 1), slider.FillObject!.GetComponent<UIImage>()!.Color);
    }

    /// <summary>
    /// Match 0 uses the width ratio and 1 the height ratio; between them the blend is geometric.
    /// For 640 by 1920 the ratios are 0.5 and 1, so halfway gives the square root of 0.5, about
    /// 0.7071, where a linear mix would give 0.75.
    /// </summary>
    [Theory]
    [InlineData(640, 960, 0f, 0.5f)]
    [InlineData(640, 1920, 0f, 0.5f)]
    [InlineData(640, 1920, 1f, 1f)]
    [InlineData(640, 1920, 0.5f, 0.70710677f)]
    [InlineData(1280, 1920, 0.5f, 1f)]
    public void A_canvas_scales_its_reference_resolution_to_the_screen(int width, int height, float match, float factor)
    {
        using var e = TestEngine.Create(o => { o.ScreenWidth = width; o.ScreenHeight = height; });
        var go = new GameObject("UICanvas");
        var canvas = go.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280, 1920);
        canvas.MatchWidthOrHeight = match;
        e.Spawn(go);
        Assert.Equal(factor, canvas.ScaleFactor, 4);
        Assert.Equal(width / factor, canvas.Size.X, 1);
        Assert.Equal(height / factor, canvas.Size.Y, 1);
    }

    [Fact]
    public void A_rectangle_is_placed_by_anchor_pivot_and_offset_and_lands_on_the_screen()
    {
        using var e = TestEngine.Create(o => { o.ScreenWidth = 640; o.ScreenHeight = 960; });
        var go = new GameObject("UICanvas") { Tag = "UICanvas" };
        // The reference resolution is left at its default, which the expected numbers below rely
        // on.
        go.AddComponent<Canvas>().MatchWidthOrHeight = 0;
        var label = new GameObject("Timer");
        label.Transform.SetParent(go.Transform);
        var rect = label.AddComponent<UIRect>();
        rect.Anchor = new Vector2(1, 1);
        rect.Pivot = new Vector2(1, 1);
        rect.Size = new Vector2(200, 100);
        label.Transform.LocalPosition = new Vector3(-20, -10, 0);
        label.AddComponent<UIText>().Text = "180";
        e.Spawn(go);

        var (min, size) = rect.CanvasRect;
        // Anchor point (1280, 1920) plus offset (-20, -10) minus pivot times size (200, 100) gives
        // (1060, 1810), with y growing upwards.
        Assert.Equal(new Vector2(1280 - 20 - 200, 1920 - 10 - 100), min);
        Assert.Equal(new Vector2(200, 100), size);
        var (topLeft, screenSize) = rect.ScreenRect;
        // Screen y grows downwards. The top edge is at canvas height 1910, 10 units below the top,
        // which at scale 0.5 is 5 pixels; x is 1060 * 0.5 = 530.
        Assert.Equal(new Vector2(530, 5), topLeft);
        Assert.Equal(new Vector2(100, 50), screenSize);
        Assert.Same(go.GetComponent<Canvas>(), rect.Canvas);
    }

    [Theory]
    // A taller screen: the reference area spans the width, centred with room above and below.
    [InlineData(640, 1280, 0.5f, 0f, 160f)]
    // A wider screen: it spans the height, centred with room at the sides.
    [InlineData(1280, 960, 0.5f, 320f, 0f)]
    [InlineData(640, 960, 0.5f, 0f, 0f)]
    public void A_fitted_canvas_places_its_elements_in_the_centred_reference_area(int width, int height, float factor, float left, float top)
    {
        using var e = TestEngine.Create(o => { o.ScreenWidth = width; o.ScreenHeight = height; });
        var go = new GameObject("UICanvas");
        var canvas = go.AddComponent<Canvas>();
        // Fitting takes the smaller ratio. On 640 by 1280 that is 0.5, so the area is 960 pixels
        // high and the 320 left over splits into 160 above and below.
        canvas.FitReference = true;
        var corner = new GameObject("Corner");
        corner.Transform.SetParent(go.Transform);
        var rect = corner.AddComponent<UIRect>();
        // With zero anchor and pivot and the full reference size, this rectangle coincides with
        // the reference area, so its ScreenRect shows where that area landed.
        rect.Anchor = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.Size = new Vector2(1280, 1920);
        e.Spawn(go);

        Assert.Equal(factor, canvas.ScaleFactor, 4);
        var (topLeft, size) = rect.ScreenRect;
        Assert.Equal(new Vector2(640, 960), size);
        Assert.Equal(new Vector2(left, top), topLeft);
    }

    [Fact]
    public void Canvases_draw_in_sorting_order_then_scene_order_and_a_switched_off_one_not_at_all()
    {
        using var e = TestEngine.Create();
        var names = new[] { "Menu", "Hud", "Fade", "Tutorial" };
        // Hud and Tutorial tie at 0, so their spawn order must decide; an unstable sort could swap
        // them.
        var orders = new[] { 5, 0, 10, 0 };
        for (var i = 0; i < names.Length; i++)
        {
            var go = new GameObject(names[i]);
            go.AddComponent<Canvas>().SortingOrder = orders[i];
            e.Spawn(go);
        }
        Assert.Equal(["Hud", "Tutorial", "Menu", "Fade"], e.CanvasList.Select(c => c.GameObject.Name));

        // Disabling the component and deactivating its object are separate switches, and either
        // one must remove the canvas from the list.
        e.Find("Menu")!.GetComponent<Canvas>()!.Enabled = false;
        e.Find("Tutorial")!.SetActive(false);
        Assert.Equal(["Hud", "Fade"], e.CanvasList.Select(c => c.GameObject.Name));
    }
}
