/*
 * Opens the settings panel over the top menu's overlay and over the pause overlay, then works it
 * with taps and drags at the world positions of its parts. Part finds a piece below the panel's
 * root, Pos gives the point to press, and DragSlider turns a wanted level into a drag. Results are
 * checked in the live settings, in the sound sources and labels, and in the stored records, which
 * are decoded afresh from the store. Tests of covered buttons tap the same spot before and after
 * closing, so the second tap proves that the first one was aimed correctly.
 */
using System.Numerics;
using CutletDiner.Platform;
using L = CutletDiner.PlaySceneLayout;

namespace CutletDiner.Tests.Settings;

/// <summary>
/// The settings panel driven by presses, from the top menu's menu overlay and from the pause
/// overlay: sliders, the motion switch and the language chips act at once and are stored; the
/// buttons beneath the panel stay silent until it closes.
/// </summary>
[Collection("Serial")]
public sealed class SettingsPanelTests
{
    private static Vector2 Pos(GameObject go) => new(go.Transform.Position.X, go.Transform.Position.Y);

    /// <summary>
    /// The path is relative to the panel's root, with a slash between levels, as in
    /// "MasterVolume/value". A missing part fails the test with its path instead of a null
    /// reference later on.
    /// </summary>
    private static GameObject Part(TestGame g, string path) =>
        g.Find(SettingsPanel.ObjectName).Transform.Find(path)?.GameObject ?? throw new Xunit.Sdk.XunitException("no " + path);

    /// <summary>The top menu with the welcome closed, the menu overlay open and the settings panel over it.</summary>
    private static TestGame OpenFromTopMenu()
    {
        var g = new TestGame(Scenes.Title);
        g.Frames(3);
        // The welcome has to go first, then the overlay is opened, because the settings button is
        // looked up inside that overlay.
        g.PressButton("SkipButton");
        g.PressButton("MenuButtonTop");
        g.Tap(Pos(g.Find("TopMenu(Clone)").Transform.Find("SettingsButton")!.GameObject)).Wait(0.3f);
        Assert.NotNull(g.Engine.Find(SettingsPanel.ObjectName));
        return g;
    }

    /// <summary>
    /// share is the wanted level from 0 to 1. The slider's position is the middle of its track, so
    /// 0.75 lies a quarter of the width to the right of it.
    /// </summary>
    private static void DragSlider(TestGame g, string slider, float share)
    {
        var s = Part(g, slider).GetComponent<SettingSlider>()!;
        // The width is in the slider's own units. Without the scale, the drag would miss its level
        // in a panel that is drawn scaled, as over the pause overlay.
        var scale = s.Transform.LossyScale.X;
        var from = Pos(Part(g, slider + "/knob"));
        var to = new Vector2(s.Transform.Position.X + (share - 0.5f) * s.width * scale, from.Y);
        g.Drag(from, to, 8);
    }

    /// <summary>
    /// Reads the store and not the live settings. The sound volume is kept in the setting record
    /// and the other levels in the option record; a missing entry makes the cast throw, which fails
    /// the test.
    /// </summary>
    private static float StoredLevel(TestGame g, string key)
    {
        var pack = new DataPackString();
        pack.Decode(pack.getStoreData(key == SaveDataKeys.SOUND_VOLUME ? SaveDataKeys.SETTING_DATA : SaveDataKeys.OPTION_DATA));
        return (float)pack.get(key)!;
    }

    [Fact]
    public void Sliders_set_the_levels_as_they_move_and_store_them_when_let_go()
    {
        using var g = OpenFromTopMenu();
        var sound = AppSound.instance!;
        Assert.True(sound.BGM_Top!.IsPlaying, "the music plays while the panel is open, so its level can be heard");

        // Three different levels, so that a slider wired to another slider's setting would be
        // noticed.
        DragSlider(g, "MasterVolume", 0.5f);
        DragSlider(g, "MusicVolume", 0.2f);
        DragSlider(g, "EffectsVolume", 0.75f);
        Assert.Equal(0.5f, SaveData.SoundVolume);
        Assert.Equal(0.5f, g.Engine.Audio.MasterVolume);
        Assert.Equal(0.2f, GameSettings.MusicVolume);
        Assert.Equal(0.2f, sound.BGM_Top.Mix);
        Assert.Equal(0.75f, GameSettings.EffectsVolume);
        Assert.Equal(0.75f, sound.SE_SELECT!.Mix);
        Assert.Equal("50%", Part(g, "MasterVolume/value").GetComponent<WorldText>()!.Text);
        Assert.Equal(0.5f, StoredLevel(g, SaveDataKeys.SOUND_VOLUME));
        Assert.Equal(0.2f, StoredLevel(g, SaveDataKeys.MUSIC_VOLUME));
        Assert.Equal(0.75f, StoredLevel(g, SaveDataKeys.EFFECTS_VOLUME));

        // Past the track's end the level stops at its limits.
        var music = Part(g, "MusicVolume").GetComponent<SettingSlider>()!;
        // Both points are ten units from the middle of the track, far enough to give -x and +x
        // values that have to be cut to 0 and 1.
        Assert.Equal(0f, music.ValueAt(Pos(music.GameObject) - new Vector2(10f, 0f)));
        Assert.Equal(1f, music.ValueAt(Pos(music.GameObject) + new Vector2(10f, 0f)));
    }

    [Fact]
    public void The_motion_switch_and_the_language_chips_act_at_once_and_are_stored()
    {
        using var g = OpenFromTopMenu();
        var toggle = Part(g, "MotionToggle");
        g.Tap(Pos(toggle)).Frame();
        Assert.True(GameSettings.ReducedMotion);
        Assert.Equal("オン", toggle.Transform.Find("label")!.GameObject.GetComponent<WorldText>()!.Text);

        g.Tap(Pos(Part(g, "Language_en"))).Frame();
        Assert.Equal("en", Texts.Language);
        // The switch was not touched again: the same label changes from Japanese to English
        // because the language did.
        Assert.Equal("On", toggle.Transform.Find("label")!.GameObject.GetComponent<WorldText>()!.Text);
        Assert.Equal("Settings", Part(g, "title").GetComponent<WorldText>()!.Text);
        // Texts and pictures of the menu behind the panel have to follow the language as well, not
        // just the panel's own.
        Assert.Equal("Plays", g.Get<UIText>("PlayCountLabel").Text);
        Assert.EndsWith("button_play_en", g.Find("PlayButton").Transform.Find(MenuButton.FaceName)!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Path);

        // Read before switching back to Japanese, while the choices still differ from the
        // defaults.
        var pack = new DataPackString();
        pack.Decode(pack.getStoreData(SaveDataKeys.OPTION_DATA));
        Assert.Equal(true, pack.get(SaveDataKeys.REDUCED_MOTION));
        Assert.Equal("en", pack.get(SaveDataKeys.LANGUAGE));

        g.Tap(Pos(Part(g, "Language_ja"))).Frame();
        Assert.Equal("ja", Texts.Language);
        // The English picture ends in "_en", so this ending matches only the Japanese one.
        Assert.EndsWith("button_play", g.Find("PlayButton").Transform.Find(MenuButton.FaceName)!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Path);
    }

    [Fact]
    public void Buttons_under_the_panel_stay_silent_until_it_closes()
    {
        using var g = OpenFromTopMenu();
        var menu = g.Find("TopMenu(Clone)");
        // The overlay's quit button lies under the panel: a press there must not quit.
        g.Tap(Pos(menu.Transform.Find("QuitButton")!.GameObject)).Wait(0.3f);
        Assert.False(g.Engine.QuitRequested);
        g.Tap(Pos(Part(g, "CloseButton"))).Wait(0.3f);
        Assert.Null(g.Engine.Find(SettingsPanel.ObjectName));
        Assert.NotNull(g.Engine.Find("TopMenu(Clone)"));
        Assert.True(AppSound.instance!.BGM_Top!.IsPaused, "the overlay's pause of the music holds again");
        // The same spot as before, now uncovered, so the press reaches the button.
        g.Tap(Pos(menu.Transform.Find("QuitButton")!.GameObject)).Wait(0.3f);
        Assert.True(g.Engine.QuitRequested);
    }

    [Fact]
    public void From_the_pause_overlay_the_panel_opens_over_a_play_that_stays_paused()
    {
        using var g = new TestGame();
        g.Frames(2);
        g.Tap(L.PauseButtonPosition).Wait(0.2f);
        var overlay = g.Find(PlayMenuScene.PlayMenuName);
        g.Tap(Pos(overlay.Transform.Find("MenuButton_Settings")!.GameObject)).Frame();
        var panel = g.Find(SettingsPanel.ObjectName);
        Assert.Equal(L.MenuPictureScale, panel.Transform.LocalScale.X);
        // The pause silences the music, but the open panel lets it play so that a level can be
        // heard. Closing the panel pauses it again, as checked below.
        Assert.True(AppSound.instance!.BGM_PlayGame!.IsPlaying);

        DragSlider(g, "EffectsVolume", 0.3f);
        Assert.Equal(0.3f, GameSettings.EffectsVolume);
        // Resume lies under the panel: pressing there leaves the play paused.
        g.Tap(Pos(overlay.Transform.Find("MenuButton_Resume")!.GameObject)).Frame();
        // A time scale of 0 is the pause itself; it returns to 1 only when Resume is pressed with
        // the panel gone.
        Assert.Equal(0f, g.Engine.Time.TimeScale);

        g.Tap(Pos(Part(g, "CloseButton"))).Frame();
        Assert.Null(g.Engine.Find(SettingsPanel.ObjectName));
        Assert.True(AppSound.instance.BGM_PlayGame.IsPaused);
        g.Tap(Pos(overlay.Transform.Find("MenuButton_Resume")!.GameObject)).Frame();
        Assert.Equal(1f, g.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_welcome_offers_English_before_anything_else()
    {
        using var g = new TestGame(Scenes.Title);
        g.Frames(3);
        var welcome = g.Find("FirstMenu(Clone)");
        g.Tap(Pos(welcome.Transform.Find("Language_en")!.GameObject)).Frame();
        // The language in use and the player's stored choice are separate values, so both are
        // checked.
        Assert.Equal("en", Texts.Language);
        Assert.Equal("Welcome!", welcome.Transform.Find("heading")!.GameObject.GetComponent<WorldText>()!.Text);
        Assert.Equal("en", GameSettings.Language);
    }
}
