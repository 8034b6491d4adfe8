using CutletDiner.Platform;

namespace CutletDiner.Tests.Settings;

/// <summary>
/// The settings' storage: nothing is written while they stay at their defaults; saved settings
/// come back and take effect after a restart; an older setting record (the sound volume alone)
/// still loads; and a damaged or foreign option record loads what it can.
/// </summary>
[Collection("Serial")]
public sealed class SettingsStorageTests : IDisposable
{
    private readonly string mSaveDir = Path.Combine(Path.GetTempPath(), "cutlet-tests", Guid.NewGuid().ToString("N"));
    private readonly List<TestGame> mRuns = new();

    /// <summary>The runs end together: ending one deletes the save folder that the next one reads.</summary>
    public void Dispose()
    {
        foreach (var run in mRuns) run.Dispose();
    }

    /// <summary>A run of the game on the shared save folder.</summary>
    private TestGame Boot(string? scene = Scenes.Title)
    {
        var game = new TestGame(scene: scene, saveDir: mSaveDir);
        mRuns.Add(game);
        return game;
    }

    private static void Put(KeyValueStore store, string header, string key, string record)
    {
        store.SetString(header, "true");
        store.SetString(key, Convert.ToBase64String(System.Text.Encoding.Unicode.GetBytes(record)));
        store.Flush();
    }

    [Fact]
    public void At_the_defaults_nothing_is_stored_and_everything_plays_at_full_volume_in_Japanese()
    {
        var game = Boot();
        game.Frames(5);
        foreach (var key in new[] { SaveDataKeys.SETTING_DATA_HEADER, SaveDataKeys.SETTING_DATA, SaveDataKeys.OPTION_DATA_HEADER, SaveDataKeys.OPTION_DATA })
            Assert.False(game.Engine.Store.HasKey(key), key);
        Assert.Equal(1f, game.Engine.Audio.MasterVolume);
        Assert.All(game.Engine.Audio.Sources, s => Assert.Equal(1f, s.Mix));
        Assert.Equal("ja", Texts.Language);
        Assert.False(GameSettings.ReducedMotion);
    }

    [Fact]
    public void Saved_settings_come_back_and_take_effect_after_a_restart()
    {
        Boot();
        SaveData.SoundVolume = 0.6f;
        GameSettings.MusicVolume = 0.3f;
        GameSettings.EffectsVolume = 0.8f;
        GameSettings.ReducedMotion = true;
        GameSettings.Language = "en";
        GameSettings.Save();
        TestGame.ResetStatics();
        Assert.Equal(1f, SaveData.SoundVolume);

        var second = Boot();
        Assert.Equal(0.6f, SaveData.SoundVolume);
        Assert.Equal(0.6f, second.Engine.Audio.MasterVolume);
        Assert.Equal(0.3f, GameSettings.MusicVolume);
        Assert.Equal(0.8f, GameSettings.EffectsVolume);
        Assert.True(GameSettings.ReducedMotion);
        Assert.Equal("en", Texts.Language);
        var sound = AppSound.instance!;
        Assert.Equal(0.3f, sound.BGM_Top!.Mix);
        Assert.Equal(0.8f, sound.SE_SELECT!.Mix);
        // What is heard is the preset volume times the level; the preset itself is untouched.
        Assert.Equal(0.5f, sound.BGM_Top.Volume);
        Assert.Equal(0.15f, sound.BGM_Top.HeardVolume, 4);
        second.Engine.Audio.ClearEvents();
        AppSound.PlayOneShot(sound.SE_GRAB, 1f);
        Assert.Equal(0.1f * 0.8f, second.Engine.Audio.Events[^1].Volume, 4);
    }

    [Fact]
    public void An_older_setting_record_with_the_sound_volume_alone_still_loads()
    {
        var first = Boot(scene: null);
        Put(first.Engine.Store, SaveDataKeys.SETTING_DATA_HEADER, SaveDataKeys.SETTING_DATA, "TONKATSU,SOUND_VOLUME,0.25,f");
        TestGame.ResetStatics();
        var game = Boot();
        Assert.Equal(0.25f, SaveData.SoundVolume);
        Assert.Equal(0.25f, game.Engine.Audio.MasterVolume);
        Assert.Equal(1f, GameSettings.MusicVolume);
        Assert.Equal(1f, GameSettings.EffectsVolume);
        Assert.Equal("ja", Texts.Language);
    }

    [Theory]
    // A newer record's unknown entry is skipped; values out of range are clamped.
    [InlineData("TONKATSU,MUSIC_VOLUME,3,f,SE_VOLUME,-1,f,EXTRA,x,s", 1f, 0f, false, "ja")]
    // Only some entries: the others keep their defaults.
    [InlineData("TONKATSU,REDUCED_MOTION,True,b", 1f, 1f, true, "ja")]
    // A language with no table falls back to Japanese.
    [InlineData("TONKATSU,LANGUAGE,xx,s,SE_VOLUME,0.5,f", 1f, 0.5f, false, "ja")]
    // Entries of the wrong kind are left out.
    [InlineData("TONKATSU,MUSIC_VOLUME,4,i,LANGUAGE,en,s", 1f, 1f, false, "en")]
    public void An_option_record_loads_what_it_can(string record, float music, float effects, bool calm, string language)
    {
        var first = Boot(scene: null);
        Put(first.Engine.Store, SaveDataKeys.OPTION_DATA_HEADER, SaveDataKeys.OPTION_DATA, record);
        TestGame.ResetStatics();
        var game = Boot();
        Assert.Equal(music, GameSettings.MusicVolume);
        Assert.Equal(effects, GameSettings.EffectsVolume);
        Assert.Equal(calm, GameSettings.ReducedMotion);
        Assert.Equal(language, Texts.Language);
    }

    [Fact]
    public void An_unreadable_option_record_leaves_the_defaults_and_is_kept_aside_at_the_next_save()
    {
        var first = Boot(scene: null);
        Put(first.Engine.Store, SaveDataKeys.OPTION_DATA_HEADER, SaveDataKeys.OPTION_DATA, "TONKATSU,MUSIC_VOLUME,0.2");
        TestGame.ResetStatics();
        var game = Boot();
        Assert.Equal(1f, GameSettings.MusicVolume);
        Assert.True(game.Engine.Log.Contains(LogLevel.Warning, "SaveData.loadOptionData : Failed ("));
        GameSettings.Save();
        Assert.True(game.Engine.Store.HasKey(SaveDataKeys.OPTION_DATA_BACKUP));
    }

    [Fact]
    public void The_language_option_wins_over_the_stored_language_for_its_run()
    {
        Boot();
        GameSettings.Language = "en";
        GameSettings.Save();
        TestGame.ResetStatics();
        var game = Boot(scene: null);
        GameBoot.Start(game.Engine, Scenes.Title, "ja");
        Assert.Equal("ja", Texts.Language);
        Assert.Equal("en", GameSettings.Language);
        // Changing a volume keeps the run's language, and stores the player's own choice unchanged.
        SaveData.SoundVolume = 0.5f;
        GameSettings.ApplySound(game.Engine);
        GameSettings.Save();
        Assert.Equal("ja", Texts.Language);
        var pack = new DataPackString();
        pack.Decode(pack.getStoreData(SaveDataKeys.OPTION_DATA));
        Assert.Equal("en", pack.get(SaveDataKeys.LANGUAGE));
    }
}
