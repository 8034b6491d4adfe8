/*
 * Tests the fade filter and the menu buttons in a small scene of their own. Start registers and
 * boots that scene, with a camera, a filter, a canvas, two buttons and receivers that record the
 * calls they get. The fade tests drive FadeFilter.instance and read the overlay's colour and the
 * canvas after set waits. The button tests press at PlayAt or BackAt and look at the button's
 * scale and tint, the select sound and the recorded calls.
 */
using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner.Tests.Menus;

/// <summary>Records the messages that buttons send to the scene's "MenuScript".</summary>
public sealed class RecordingReceiver : Component
{
    /// <summary>
    /// The frame number lets a test tell a call made in the very frame of a press from a later one.
    /// </summary>
    public List<(string Handler, MenuButton Button, long Frame)> Calls { get; } = new();

    /// <summary>
    /// Handlers are reached by name: this method's name must equal the string given to the button
    /// in Start, so the two have to be renamed together.
    /// </summary>
    public void OnPlayClick(MenuButton button) => Calls.Add((nameof(OnPlayClick), button, Engine.Time.FrameCount));

    public void OnBackClick(MenuButton button) => Calls.Add((nameof(OnBackClick), button, Engine.Time.FrameCount));
}

/// <summary>A second receiver component on the same object: every component with the handler is called.</summary>
public sealed class SecondReceiver : Component
{
    public int Count { get; private set; }

    public void OnPlayClick(MenuButton button) => Count++;
}

/// <summary>
/// FadeFilter.instance and AppSound.instance are static, so these tests must not run beside others
/// that use them.
/// </summary>
[Collection("Serial")]
public class FadeAndButtonTests
{
    private const string TestScene = "FadeButtonTestScene";
    /// <summary>
    /// The buttons lie 4 units apart, so a press at one centre does not touch the other, and a
    /// point 1.5 above PlayAt is on neither face.
    /// </summary>
    private static readonly Vector2 PlayAt = new(0f, -2f);
    private static readonly Vector2 BackAt = new(0f, 2f);

    /// <summary>A menu scene in miniature: camera, fade filter, a canvas, two buttons and (optionally) a receiver.</summary>
    private static TestGame Start(bool withReceiver = true, bool hideCanvas = true, Vector2? fadePoint = null)
    {
        var g = new TestGame(scene: null);
        // The scene has to be registered before GameBoot.Start can open it by name.
        g.Engine.Scenes.Register(TestScene, b =>
        {
            MenuKit.AddCamera(b, Color.Black);
            var filter = MenuKit.AddFadeFilter(b, fadePoint ?? Vector2.Zero, hideCanvas);
            var canvas = b.Root("Canvas");
            canvas.Tag = "UICanvas";
            canvas.AddComponent<Canvas>();
            b.Add(MenuKit.Button(b.Engine.Resources, "PlayButton", "Sprites/UI/button_play", "OnPlayClick", PlayAt, 10));
            b.Add(MenuKit.Button(b.Engine.Resources, "BackButton", "Sprites/UI/button_back", "OnBackClick", BackAt, 10));
            if (withReceiver)
            {
                // Both receivers sit on the one object that tests look up as "MenuScript", so a
                // single press can show that each of them is called.
                var receiver = MenuKit.AddController<RecordingReceiver>(b);
                receiver.GameObject.AddComponent<SecondReceiver>();
            }
        });
        GameBoot.Start(g.Engine, TestScene);
        return g;
    }

    /// <summary>
    /// The search includes inactive objects because the overlay is switched off once a fade-in has
    /// ended.
    /// </summary>
    private static SpriteRenderer Overlay(TestGame g) =>
        g.Engine.FindIncludingInactive("FadeFilterOverlay")!.GetComponent<SpriteRenderer>()!;

    /// <summary>
    /// Hiding a canvas means disabling its component; the object itself remains and can still be
    /// found.
    /// </summary>
    private static bool CanvasShown(TestGame g) => g.Get<Canvas>("Canvas").Enabled;

    [Fact]
    public void A_fade_out_ends_fully_covering_in_its_colour_and_stays_so()
    {
        using var g = Start();
        g.Frame();
        var filter = FadeFilter.instance!;
        filter.FadeOut(new Color(1f, 1f, 1f, 0.2f), 1f);
        // The canvas is hidden by the FadeOut call itself, before a frame has run.
        Assert.False(CanvasShown(g));
        g.Wait(0.5f);
        Assert.Equal(VEILFADE_STATE.OUT, filter.fadeState);
        // Half of the one second has passed, so the alpha must be near 0.5, with room for a
        // frame's difference.
        Assert.InRange(Overlay(g).Color.A, 0.45f, 0.55f);
        // Drawable and sprite both carry the fade colour.
        Assert.Equal(Overlay(g).Color, Overlay(g).MaterialColor);
        g.Wait(0.6f);
        Assert.Equal(VEILFADE_STATE.NON, filter.fadeState);
        Assert.Equal(Color.White, Overlay(g).Color); // the alpha passed in plays no part
        g.Wait(2f);
        // NON says only that no fade is running. After a fade-out the overlay stays active and
        // opaque and the canvas stays hidden, until a fade-in clears them.
        Assert.True(Overlay(g).GameObject.ActiveSelf);
        Assert.Equal(1f, Overlay(g).Color.A);
        Assert.False(CanvasShown(g));
    }

    [Fact]
    public void A_fade_in_starts_covering_clears_then_hides_the_overlay_and_shows_the_canvases()
    {
        using var g = Start();
        g.Frame();
        var filter = FadeFilter.instance!;
        // The opposite course to a fade-out: alpha falls from 1 to 0, and only at the end is the
        // overlay switched off and the canvas shown.
        filter.FadeIn(Color.Black, 1f);
        g.Frame();
        Assert.True(Overlay(g).Enabled);
        Assert.InRange(Overlay(g).Color.A, 0.95f, 1f);
        Assert.False(CanvasShown(g));
        g.Wait(0.5f);
        // The range reaches further below one half than above it, as one frame had already run
        // before the half second.
        Assert.InRange(Overlay(g).Color.A, 0.4f, 0.55f);
        g.Wait(0.6f);
        Assert.Equal(VEILFADE_STATE.NON, filter.fadeState);
        Assert.False(Overlay(g).Enabled);
        Assert.False(Overlay(g).GameObject.ActiveSelf);
        Assert.True(CanvasShown(g));
    }

    [Fact]
    public void A_fade_in_during_a_fade_out_restarts_from_fully_covering()
    {
        using var g = Start();
        g.Frame();
        var filter = FadeFilter.instance!;
        filter.FadeOut(Color.White, 1f);
        // The overlay is about 0.3 opaque at this point. The fade-in must start from 1 and not
        // carry on from there.
        g.Wait(0.3f);
        filter.FadeIn(Color.Black, 1f);
        g.Frame();
        Assert.Equal(VEILFADE_STATE.IN, filter.fadeState);
        Assert.InRange(Overlay(g).Color.A, 0.95f, 1f);
        // No red is left, so the new black has replaced the white of the interrupted fade.
        Assert.Equal(0f, Overlay(g).Color.R);
    }

    [Fact]
    public void Without_hiding_canvases_a_fade_never_touches_them()
    {
        using var g = Start(hideCanvas: false);
        g.Frame();
        var canvas = g.Get<Canvas>("Canvas");
        // Set to the opposite of what each fade would leave: a fade-in would show the canvas, and
        // the fade-out below would hide it. An untouched value therefore proves something in both
        // cases.
        canvas.Enabled = false;
        FadeFilter.instance!.FadeIn(Color.Black, 0.5f);
        g.Wait(1f);
        Assert.False(canvas.Enabled);
        canvas.Enabled = true;
        FadeFilter.instance!.FadeOut(Color.Black, 0.5f);
        g.Wait(1f);
        Assert.True(canvas.Enabled);
    }

    [Fact]
    public void While_the_time_scale_is_zero_neither_the_fade_nor_a_delayed_scene_jump_advance()
    {
        using var g = Start();
        g.Frame();
        var filter = FadeFilter.instance!;
        filter.FadeOut(Color.White, 1f);
        g.Wait(0.25f);
        var alpha = Overlay(g).Color.A;
        g.Engine.Time.TimeScale = 0f;
        // Three seconds would be more than enough to finish a one-second fade, yet at scale 0 the
        // alpha must not move at all. Once the scale is back at 1, the remaining 0.75 seconds fit
        // into the next wait.
        g.Wait(3f);
        Assert.Equal(alpha, Overlay(g).Color.A);
        Assert.Equal(VEILFADE_STATE.OUT, filter.fadeState);
        g.Engine.Time.TimeScale = 1f;
        g.Wait(1f);
        Assert.Equal(VEILFADE_STATE.NON, filter.fadeState);
    }

    [Fact]
    public void The_overlay_is_placed_at_the_fade_point_of_the_scene_on_its_first_frame()
    {
        using var g = Start(fadePoint: new Vector2(3f, 4f));
        var filter = FadeFilter.instance!;
        Overlay(g).GameObject.Transform.Position = new Vector3(-9f, -9f, 0f);
        // The filter compares this name with the current scene's to decide whether to place the
        // overlay. A name that differs makes the next frame count as the first of a new scene.
        filter.prevSceneName = "(non)";
        g.Frame();
        Assert.Equal(new Vector3(3f, 4f, 0f), Overlay(g).GameObject.Transform.Position);
        Assert.Equal(TestScene, filter.prevSceneName);
        // Once placed for a scene, the overlay is left where it is.
        Overlay(g).GameObject.Transform.Position = Vector3.Zero;
        g.Frame();
        Assert.Equal(Vector3.Zero, Overlay(g).GameObject.Transform.Position);
    }

    [Fact]
    public void A_press_on_the_face_shrinks_the_button_then_plays_the_sound_springs_back_and_calls_every_handler()
    {
        using var g = Start();
        g.Frames(2);
        var button = g.Get<MenuButton>("PlayButton");
        var face = button.menuButton!;
        var select = AppSound.instance!.SE_SELECT!;
        // The sound's counter may already be above zero, so the test compares with its value
        // before the press.
        var plays = select.PlayCount;

        g.Press(PlayAt);
        Assert.Equal(0.8f, button.Transform.LocalScale.X, 3);
        Assert.Equal(MenuKit.PressTint, face.Color);
        // While the button is held it has only shrunk and changed tint; the handlers must not have
        // been called yet.
        Assert.Empty(g.Get<RecordingReceiver>("MenuScript").Calls);

        g.Release().Wait(0.1f);
        var calls = g.Get<RecordingReceiver>("MenuScript").Calls;
        // One call here and one in SecondReceiver: each component with the handler gets the press
        // exactly once.
        Assert.Single(calls);
        Assert.Equal(("OnPlayClick", button), (calls[0].Handler, calls[0].Button));
        Assert.Equal(1, g.Get<SecondReceiver>("MenuScript").Count);
        Assert.Equal(plays + 1, select.PlayCount);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.Equal(Color.White, face.Color);
    }

    [Fact]
    public void A_press_that_starts_off_the_face_does_nothing_even_when_it_slides_onto_it()
    {
        using var g = Start();
        g.Frames(2);
        // The finger lands above the face, slides onto it in 5 steps, rests and lets go there.
        // What counts is where the press began, not where it ended.
        g.Press(PlayAt + new Vector2(0f, 1.5f)).MoveTo(PlayAt, 5).Wait(0.3f).Release().Wait(0.3f);
        Assert.Empty(g.Get<RecordingReceiver>("MenuScript").Calls);
        Assert.Equal(Vector3.One, g.Find("PlayButton").Transform.LocalScale);
    }

    /// <summary>
    /// A button must also work while the game is paused, when an animation that follows scaled time
    /// could not advance. So the shrink is left out and the handler is called at once.
    /// </summary>
    [Fact]
    public void With_the_time_scale_at_zero_the_handler_runs_in_the_frame_of_the_press_without_a_shrink()
    {
        using var g = Start();
        g.Frames(2);
        g.Engine.Time.TimeScale = 0f;
        g.Press(BackAt);
        var calls = g.Get<RecordingReceiver>("MenuScript").Calls;
        Assert.Single(calls);
        Assert.Equal("OnBackClick", calls[0].Handler);
        // No frame may lie between the press and the call.
        Assert.Equal(g.Engine.Time.FrameCount, calls[0].Frame);
        Assert.Equal(Vector3.One, g.Find("BackButton").Transform.LocalScale);
        g.Engine.Time.TimeScale = 1f;
    }

    [Fact]
    public void A_button_that_ignores_colour_keeps_its_tint_but_still_shrinks()
    {
        using var g = Start();
        g.Frames(2);
        var button = g.Get<MenuButton>("PlayButton");
        button.isIgnoreColor = true;
        // A colour that is neither white nor the press tint, so a change in either direction would
        // show.
        button.menuButton!.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        g.Press(PlayAt);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), button.menuButton.Color);
        Assert.Equal(0.8f, button.Transform.LocalScale.Y, 3);
    }

    [Fact]
    public void Without_a_receiver_the_button_still_reacts_and_sounds_and_nothing_fails()
    {
        // The scene has no "MenuScript" object at all, so the press finds no one to call. Shrink,
        // sound and spring-back must still happen, and no error may be logged.
        using var g = Start(withReceiver: false);
        g.Frames(2);
        var select = AppSound.instance!.SE_SELECT!;
        var plays = select.PlayCount;
        g.Press(PlayAt);
        Assert.Equal(0.8f, g.Find("PlayButton").Transform.LocalScale.X, 3);
        g.Release().Wait(0.2f);
        Assert.Equal(Vector3.One, g.Find("PlayButton").Transform.LocalScale);
        Assert.Equal(plays + 1, select.PlayCount);
        Assert.DoesNotContain(g.Engine.Log.Recent, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void FindMessage_returns_the_first_active_button_in_hierarchy_order_or_nothing()
    {
        using var g = new TestGame(scene: null);
        var form = new GameObject("form");
        var first = MenuKit.Button(g.Engine.Resources, "a", "Sprites/UI/button_back", "OnBackClick", Vector2.Zero, 0, form.Transform);
        var hidden = MenuKit.Button(g.Engine.Resources, "b", "Sprites/UI/button_back", "OnNextClick", Vector2.Zero, 0, form.Transform);
        // Lies below the first button rather than directly under the form, so finding it proves
        // that the search goes deeper than one level.
        var deep = MenuKit.Button(g.Engine.Resources, "c", "Sprites/UI/button_back", "OnNextClick", Vector2.Zero, 0, first.Transform);
        var second = MenuKit.Button(g.Engine.Resources, "d", "Sprites/UI/button_back", "OnBackClick", Vector2.Zero, 0, form.Transform);
        g.Engine.Spawn(form);
        // Takes b out of the running for OnNextClick, which leaves c as the only active match. For
        // OnBackClick both a and d are active, and a wins because it comes first.
        hidden.SetActive(false);

        Assert.Same(first.GetComponent<MenuButton>(), MenuButton.FindMessage(form, "OnBackClick"));
        Assert.Same(deep.GetComponent<MenuButton>(), MenuButton.FindMessage(form, "OnNextClick"));
        Assert.Null(MenuButton.FindMessage(form, "OnPlayClick"));
        Assert.NotNull(second);
    }
}
