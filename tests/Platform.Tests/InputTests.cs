/*
 * Checks how scripted mouse, touch and key input becomes the engine's per-frame input state, and
 * how the main camera maps between screen pixels and world units. Scene builds an engine with one
 * tagged camera and a ScriptedInput as its source. A test sets a change on that source, calls Step
 * to have it sampled, and only then reads the result from the engine.
 */
using System.Numerics;

namespace CutletDiner.Platform.Tests;

public class InputTests
{
    /// <summary>
    /// The camera shows 38.4 units of height and, on the 600 × 900 screen, 25.6 of width. Centred
    /// at (12.8, 19.2), its view has a corner at the world origin. The caller owns the engine and
    /// must dispose of it.
    /// </summary>
    private static (Engine e, ScriptedInput input) Scene(RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        var e = TestEngine.Create(o => o.Platform = platform);
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().OrthographicSize = 19.2f;
        cam.Transform.Position = new Vector3(12.8f, 19.2f, -10);
        e.Spawn(cam);
        var input = new ScriptedInput();
        e.Input.Source = input;
        return (e, input);
    }

    private static (bool down, bool held, bool up) Button(Engine e) =>
        (e.Input.GetMouseButtonDown(0), e.Input.GetMouseButton(0), e.Input.GetMouseButtonUp(0));

    [Fact]
    public void A_press_is_down_for_one_frame_held_while_pressed_and_up_for_one_frame()
    {
        var (e, input) = Scene();
        using var _ = e;
        e.Step(TestEngine.Frame);
        Assert.Equal((false, false, false), Button(e));
        input.MoveScreen(100, 200).Down();
        e.Step(TestEngine.Frame);
        Assert.Equal((true, true, false), Button(e));
        e.Step(TestEngine.Frame);
        Assert.Equal((false, true, false), Button(e));
        input.Up();
        e.Step(TestEngine.Frame);
        // In the frame of the release, held is already false while up is true.
        Assert.Equal((false, false, true), Button(e));
        e.Step(TestEngine.Frame);
        Assert.Equal((false, false, false), Button(e));
        Assert.Equal(new Vector3(100, 200, 0), e.Input.MousePosition);
        // A button that was not pressed, here number 7, reads as false rather than throwing.
        Assert.False(e.Input.GetMouseButtonDown(7));
    }

    [Fact]
    public void The_first_touch_reports_as_mouse_button_zero_and_the_pointer()
    {
        var (e, input) = Scene(RuntimePlatform.Android);
        using var _ = e;
        Assert.True(e.Input.IsMobilePlatform);
        // Index and finger id differ: finger 3 stands at index 0 and drives the button and the
        // pointer, while finger 4 only adds to the touches.
        input.SetTouches(new Touch(3, TouchPhase.Began, new Vector2(300, 450), Vector2.Zero), new Touch(4, TouchPhase.Began, new Vector2(10, 10), Vector2.Zero));
        e.Step(TestEngine.Frame);
        Assert.Equal((true, true, false), Button(e));
        Assert.Equal(new Vector3(300, 450, 0), e.Input.MousePosition);
        Assert.Equal(2, e.Input.TouchCount);
        Assert.Equal(4, e.Input.GetTouch(1).FingerId);

        input.SetTouches(new Touch(3, TouchPhase.Moved, new Vector2(320, 440), new Vector2(20, -10)));
        e.Step(TestEngine.Frame);
        Assert.Equal((false, true, false), Button(e));
        Assert.Equal(new Vector2(20, -10), e.Input.GetTouch(0).DeltaPosition);
        Assert.Equal(new Vector3(320, 440, 0), e.Input.MousePosition);

        input.SetTouches(new Touch(3, TouchPhase.Ended, new Vector2(320, 440), Vector2.Zero));
        e.Step(TestEngine.Frame);
        Assert.Equal((false, false, true), Button(e));

        // An ended touch is still listed in its last frame. Emptying the list afterwards must not
        // raise a second up.
        input.SetTouches();
        e.Step(TestEngine.Frame);
        Assert.Equal((false, false, false), Button(e));
        Assert.Equal(0, e.Input.TouchCount);
    }

    /// <summary>
    /// Also shows that touches work on the desktop platform, where IsMobilePlatform stays false.
    /// </summary>
    [Fact]
    public void A_cancelled_touch_releases_the_button()
    {
        var (e, input) = Scene();
        using var _ = e;
        input.SetTouches(new Touch(0, TouchPhase.Began, new Vector2(1, 1), Vector2.Zero));
        e.Step(TestEngine.Frame);
        input.SetTouches(new Touch(0, TouchPhase.Canceled, new Vector2(1, 1), Vector2.Zero));
        e.Step(TestEngine.Frame);
        Assert.Equal((false, false, true), Button(e));
        Assert.False(e.Input.IsMobilePlatform);
    }

    /// <summary>
    /// Screen y runs against world y. With 38.4 / 900 units per pixel, pixel (150, 675) gives x =
    /// 6.4 and y = 38.4 − 28.8 = 9.6.
    /// </summary>
    [Theory]
    [InlineData(300f, 450f, 12.8f, 19.2f)]
    [InlineData(0f, 0f, 0f, 38.4f)]
    [InlineData(600f, 900f, 25.6f, 0f)]
    [InlineData(150f, 675f, 6.4f, 9.6f)]
    public void The_main_camera_converts_between_screen_and_world(float sx, float sy, float wx, float wy)
    {
        var (e, input) = Scene();
        using var _ = e;
        var cam = e.MainCamera!;
        var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, 0));
        Assert.Equal(wx, world.X, 3);
        Assert.Equal(wy, world.Y, 3);
        // The way back is compared in pixels, about 23 to a world unit, so it gets a looser
        // tolerance.
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);

        input.MoveScreen(sx, sy);
        e.Step(TestEngine.Frame);
        Assert.Equal(wx, e.Input.PointerWorld.X, 3);
        Assert.Equal(wy, e.Input.PointerWorld.Y, 3);

        // A script may point in world units.
        input.MoveWorld(wx, wy);
        e.Step(TestEngine.Frame);
        Assert.Equal(sx, e.Input.MousePosition.X, 2);
        Assert.Equal(sy, e.Input.MousePosition.Y, 2);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_and_follows_the_screen_size()
    {
        var (e, _) = Scene();
        using var __ = e;
        var other = new GameObject("Other");
        other.AddComponent<Camera>();
        e.Spawn(other);
        Assert.Equal("Main Camera", e.MainCamera!.GameObject.Name);
        // With the tagged camera inactive, another active one takes its place, with no step in
        // between.
        e.Find("Main Camera")!.SetActive(false);
        Assert.Same(other.GetComponent<Camera>(), e.MainCamera);

        e.Screen.Width = 1200;
        e.Screen.Height = 900;
        var cam = other.GetComponent<Camera>()!;
        // This camera keeps its default view, 10 units high. The height fixes the scale, so a
        // wider screen shows more to the sides: 10 × 1200 / 900 = 13.33 units.
        Assert.Equal(10f / 900f, cam.UnitsPerPixel, 6);
        Assert.Equal(10f * 1200f / 900f, cam.ViewWidth, 4);
    }

    [Fact]
    public void Keys_are_down_held_and_up_like_the_button()
    {
        var (e, input) = Scene();
        using var _ = e;
        input.KeyDown(Key.Escape);
        e.Step(TestEngine.Frame);
        Assert.True(e.Input.GetKeyDown(Key.Escape) && e.Input.GetKey(Key.Escape));
        e.Step(TestEngine.Frame);
        Assert.False(e.Input.GetKeyDown(Key.Escape));
        input.KeyUp(Key.Escape);
        e.Step(TestEngine.Frame);
        Assert.True(e.Input.GetKeyUp(Key.Escape));

        // A tap is spread over two frames, down in the first and up in the second, so a script
        // polling once per frame sees both.
        input.TapKey(Key.M);
        e.Step(TestEngine.Frame);
        Assert.True(e.Input.GetKeyDown(Key.M));
        e.Step(TestEngine.Frame);
        Assert.True(e.Input.GetKeyUp(Key.M));
    }
}
