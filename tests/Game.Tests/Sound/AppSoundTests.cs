/*
 * Checks the sound set that AppSound.Create builds: which source sits in which slot, group and
 * place, and with what volume. Slots is the table behind this; it feeds the theory on each slot
 * and is walked again in the test without clips. SoundOnly gives a game with the set but no scene,
 * while the scene tests start on a real scene and load another to see what survives. All of them
 * go through the static AppSound.instance, so a set must exist before a slot is read.
 */
using CutletDiner.Platform;

namespace CutletDiner.Tests.Sound;

/// <summary>The game's sound set as the boot leaves it, and its sounds across scene loads.</summary>
[Collection("Serial")]
public sealed class AppSoundTests
{
    /// <summary>A game with its sound set and no scene yet.</summary>
    private static TestGame SoundOnly()
    {
        var game = new TestGame(scene: null);
        AppSound.Create(game.Engine);
        return game;
    }

    /// <summary>
    /// Finds the field by its name, so the table's slot names must match the fields of AppSound
    /// exactly; a wrong name ends in a null reference. It reads the current instance and so works
    /// only after the set is created.
    /// </summary>
    private static AudioSource Slot(string name) => (AudioSource)typeof(AppSound).GetField(name)!.GetValue(AppSound.instance)!;

    /// <summary>
    /// The place counts from 0 within each group, and the order is part of the contract: 19 effects
    /// at 0 to 18, then 3 pieces of music at 0 to 2. A new slot needs a row here and a change to
    /// the counts checked below.
    /// </summary>
    public static TheoryData<string, string, int, string, float> Slots => new()
    {
        // slot, group, place in the group, clip, preset volume
        { "SE_FRY", "SE", 0, "fry", 1f },
        { "SE_FRY_SIGNAL", "SE", 1, "frySignal", 1f },
        { "SE_SELECT", "SE", 2, "select", 1f },
        { "SE_GRAB", "SE", 3, "grab", 0.1f },
        { "SE_CLICK", "SE", 4, "click", 1f },
        { "SE_DOOR_OPEN", "SE", 5, "doorOpen", 1f },
        { "SE_EAT", "SE", 6, "eat", 1f },
        { "SE_Toobad", "SE", 7, "toobad", 1f },
        { "SE_Bad", "SE", 8, "bad", 1f },
        { "SE_Good", "SE", 9, "good", 1f },
        { "SE_Excellent", "SE", 10, "excellent", 1f },
        { "SE_Marvelous", "SE", 11, "marvelous", 1f },
        { "SE_Timeup", "SE", 12, "timeup", 1f },
        { "SE_Success", "SE", 13, "success", 1f },
        { "SE_Fail", "SE", 14, "fail", 1f },
        { "SE_Throw", "SE", 15, "throw", 0.6f },
        { "SE_Cash", "SE", 16, "Cash", 0.6f },
        { "SE_Heartbreak", "SE", 17, "heartbreak", 1f },
        { "SE_Unselectable", "SE", 18, "unselectable", 1f },
        { "BGM_PlayGame", "BGM", 0, "playGame", 0.5f },
        { "BGM_Top", "BGM", 1, "topBGM", 0.5f },
        { "BGM_Success", "BGM", 2, "successBGM", 0.5f },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void Each_slot_holds_its_clip_at_its_place_in_its_group_with_its_preset_volume(string slot, string group, int place, string clip, float volume)
    {
        using var game = SoundOnly();
        var set = AppSound.instance!;
        // Effects and music live under separate managers, so the group decides which one to ask.
        var manager = group == "SE" ? set.fm! : set.bdmFm!;
        var source = Slot(slot);

        Assert.Same(source, manager.FindSoundSource(group)[place]);
        Assert.Equal($"Sounds/{group}/{clip}", source.Clip!.Path);
        // The lookup by clip name must return the very object found by place, not a second source
        // with the same clip.
        Assert.Same(source, manager.FindSoundSource(group, clip));
        Assert.Equal(volume, source.Volume);
        Assert.False(source.PlayOnAwake);
        Assert.False(source.Loop);
    }

    [Fact]
    public void The_boot_builds_two_kept_managers_with_one_group_each_and_nothing_plays()
    {
        using var game = SoundOnly();
        game.Frames(2);
        var set = AppSound.instance!;

        Assert.Same(set.fm, SoundManager.GetInstance("SoundManager"));
        Assert.Same(set.bdmFm, SoundManager.GetInstance("BGMSoundManager"));
        Assert.Equal(("Sounds/SE/", "Sounds/BGM/"), (set.fm!.SoundFolder, set.bdmFm!.SoundFolder));
        Assert.Equal(new[] { "SoundGroup_SE" }, set.fm.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Equal(new[] { "SoundGroup_BGM" }, set.bdmFm.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Equal(19, set.fm.FindSoundSource("SE").Length);
        Assert.Equal(3, set.bdmFm.FindSoundSource("BGM").Length);
        // Building the set must leave no trace in the audio log, even after two frames.
        Assert.Empty(game.Engine.Audio.Events);

        // Asking again on the same engine keeps the one set.
        Assert.Same(set, AppSound.Create(game.Engine));
        // A second build into the same groups would show here as more than 19 sources.
        Assert.Equal(19, set.fm.FindSoundSource("SE").Length);
    }

    [Fact]
    public void The_slots_and_a_sound_playing_on_them_outlast_a_scene_load()
    {
        using var game = new TestGame(Scenes.Title);
        var set = AppSound.instance!;
        var fry = set.SE_FRY!;
        // Started before the load, so the check at the end tells whether the load cut it off.
        AppSound.Play(fry);

        game.Engine.LoadScene(Scenes.PlayScene);
        game.Frames(2);

        Assert.Equal(Scenes.PlayScene, game.Engine.Scenes.CurrentSceneName);
        Assert.Same(set, AppSound.instance);
        Assert.Same(fry, set.fm!.FindSoundSource("SE", "fry"));
        Assert.True(fry.IsPlaying);
    }

    /// <summary>
    /// The last case reloads the top menu from itself, where the music is already running and still
    /// has to start over.
    /// </summary>
    [Theory]
    [InlineData(Scenes.PlayScene)]
    [InlineData(Scenes.PlayResult)]
    [InlineData(Scenes.Title)]
    public void Coming_back_to_the_top_menu_starts_its_music_from_the_beginning(string from)
    {
        using var game = new TestGame(from);
        var top = AppSound.instance!.BGM_Top!;
        AppSound.Play(top);
        // Two seconds of play move the position well past the 0.1 s allowed at the end, so music
        // that merely carried on would fail.
        game.Wait(2f);
        // Counted after the play above, so the one extra start can come only from the scene load.
        var plays = top.PlayCount;

        game.Engine.LoadScene(Scenes.Title);
        game.Frames(2);

        Assert.Equal(plays + 1, top.PlayCount);
        Assert.True(top.IsPlaying);
        Assert.InRange(top.PlaybackTime, 0f, 0.1f);
    }

    /// <summary>
    /// Uses an asset folder that exists but is empty, so every clip fails to load.
    /// </summary>
    [Fact]
    public void Without_its_clips_the_set_still_fills_every_slot_and_plays_nothing()
    {
        var empty = Path.Combine(Path.GetTempPath(), "cutlet-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        // This test builds its engine directly and not through TestGame, so it has to clear the
        // static state left by earlier tests itself.
        TestGame.ResetStatics();
        using var engine = new Engine(new EngineOptions { FixedStep = true, AssetRoot = empty, SaveDirectory = empty });
        engine.Log.WriteToStandardError = false;
        try
        {
            var set = AppSound.Create(engine);
            foreach (var row in Slots)
            {
                var source = Slot((string)row[0]);
                Assert.Null(source.Clip);
                // Playing a source without a clip must do nothing and must not throw.
                source.Play();
                Assert.False(source.IsPlaying);
            }
            Assert.Equal(19, set.fm!.FindSoundSource("SE").Length);
        }
        finally
        {
            // Runs even when a check fails, so no folder is left behind.
            Directory.Delete(empty, recursive: true);
        }
    }
}
