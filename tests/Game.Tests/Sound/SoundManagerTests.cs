/*
 * Exercises SoundManager against a real engine that starts with no scene of the game, so what each
 * test hears comes from managers it spawned itself. AddManager spawns a manager object, and Music
 * builds on it to give the one-group setup that most playback and fade tests share. Fade tests
 * start a fade, step frames through mGame, then compare volumes, play state and the manager's
 * fadeStackList. AssertIdle is their common end check that no fade work is left behind. Groups
 * must be created before sounds are loaded into them, and fades need a source that is already
 * playing.
 */
using CutletDiner.Platform;

namespace CutletDiner.Tests.Sound;

/// <summary>
/// The sound manager on a bare engine with the game's real clips: groups, loading, playback by
/// source and by name, volumes, and fades driven by stepping frames.
/// </summary>
[Collection("Serial")]
public sealed class SoundManagerTests : IDisposable
{
    /// <summary>
    /// Seconds between two fade steps. A fade is paced as if it crossed the whole 0 to 1 range in
    /// its given time, so each step is Tick / time: a 2 s fade moves 0.02 / 2 = 0.01 per tick.
    /// </summary>
    private const float Tick = 0.02f;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so managers, groups and playing
    /// sources do not carry over from one test to the next.
    /// </summary>
    private readonly TestGame mGame = new(scene: null);

    public void Dispose() => mGame.Dispose();

    private SoundManager AddManager(string name, string folder, bool keep = true)
    {
        var go = new GameObject(name);
        var manager = go.AddComponent<SoundManager>();
        // Both settings are made before Spawn, so the manager enters the scene already configured.
        // The folder keeps its trailing slash: "Sounds/SE/" with the sound "fry" gives the clip
        // path "Sounds/SE/fry".
        manager.DontDestroyObjectOnLoad = keep;
        manager.SoundFolder = folder;
        mGame.Engine.Spawn(go);
        return manager;
    }

    /// <summary>A manager with the group "BGM" holding the three music clips, in that order.</summary>
    private (SoundManager Manager, AudioSource Play, AudioSource Top, AudioSource Success) Music(string name = "Music")
    {
        var m = AddManager(name, "Sounds/BGM/");
        m.CreateGroup("BGM");
        // The null-forgiving marks rest on the CreateGroup call above, since loading into a group
        // that does not exist returns null. Tuple items are evaluated left to right, which fixes
        // the order of the sources on the group object.
        return (m, m.LoadResourcesSound("BGM", "playGame")!, m.LoadResourcesSound("BGM", "topBGM")!, m.LoadResourcesSound("BGM", "successBGM")!);
    }

    /// <summary>
    /// Checks the list and the repeating call separately, because an empty list alone would not
    /// show that the scheduled SoundFade has been cancelled too.
    /// </summary>
    private static void AssertIdle(SoundManager m)
    {
        Assert.Empty(m.fadeStackList);
        Assert.False(m.IsInvoking(nameof(SoundManager.SoundFade)));
    }

    [Fact]
    public void Groups_are_new_children_of_their_manager_and_are_looked_up_across_the_scene()
    {
        var effects = AddManager("Effects", "Sounds/SE/");
        var music = AddManager("Music", "Sounds/BGM/");

        // The result is false even for the first, successful creation, so it does not tell whether
        // a group was made. The second call adds another child with the same name, and GetGroup
        // then returns the first.
        Assert.False(effects.CreateGroup("SE"));
        Assert.False(effects.CreateGroup("SE"));
        music.CreateGroup("BGM");

        var children = effects.Transform.Children.Select(c => c.GameObject.Name).ToArray();
        Assert.Equal(new[] { "SoundGroup_SE", "SoundGroup_SE" }, children);
        Assert.Same(effects.Transform.GetChild(0).GameObject, effects.GetGroup("SE"));
        // The lookup by group is not bound to its own manager.
        Assert.Same(music.Transform.GetChild(0).GameObject, effects.GetGroup("BGM"));
        Assert.Null(effects.GetGroup("Voices"));
    }

    [Fact]
    public void Loading_adds_one_source_per_sound_in_order_and_name_lookups_take_the_first_exact_match()
    {
        var m = AddManager("Effects", "Sounds/SE/");
        m.CreateGroup("SE");
        var fry = m.LoadResourcesSound("SE", "fry")!;
        var cash = m.LoadResourcesSound("SE", "Cash")!;
        var fryAgain = m.LoadResourcesSound("SE", "fry")!;
        // An unknown sound still gets a source, only without a clip. Null comes back just for a
        // missing group, as the last assertion of this test shows.
        var missing = m.LoadResourcesSound("SE", "no-such-sound")!;

        Assert.Equal(new[] { fry, cash, fryAgain, missing }, m.GetGroup("SE")!.GetComponents<AudioSource>());
        Assert.Equal(new[] { fry, cash, fryAgain, missing }, m.FindSoundSource("SE"));
        Assert.All(new[] { fry, cash, fryAgain }, s => Assert.False(s.PlayOnAwake || s.Loop || s.IsPlaying));
        Assert.Equal("Sounds/SE/fry", fry.Clip!.Path);
        Assert.Null(missing.Clip);
        Assert.NotSame(fry, fryAgain);

        Assert.Same(fry, m.FindSoundSource("SE", "fry"));
        Assert.Same(cash, m.FindSoundSource("SE", "Cash"));
        // Differs from "Cash" only in case, so this pins the lookup as case-sensitive.
        Assert.Null(m.FindSoundSource("SE", "cash"));
        Assert.Null(m.FindSoundSource("SE", "no-such-sound"));
        Assert.Null(m.FindSoundSource("BGM", "fry"));
        Assert.Empty(m.FindSoundSource("BGM"));
        Assert.Null(m.LoadResourcesSound("BGM", "fry"));
    }

    [Fact]
    public void Play_and_stop_by_name_reach_the_found_source_and_unknown_names_do_nothing()
    {
        var (m, play, top, success) = Music();

        m.Play("BGM", "topBGM", true);
        Assert.True(top.IsPlaying && top.Loop);
        Assert.False(play.IsPlaying || success.IsPlaying);

        // Empties the audio event record so that the assertion below sees only what the four calls
        // with unknown names cause.
        mGame.Engine.Audio.ClearEvents();
        m.Play("BGM", "title", true);
        m.PlayOneShot("BGM", "title");
        m.Stop("BGM", "title");
        m.Stop("Voices");
        Assert.Empty(mGame.Engine.Audio.Events);

        // A one-shot is counted on the source but does not set IsPlaying, so code that asks
        // IsPlaying, as the fades do, does not see it.
        m.PlayOneShot("BGM", "playGame");
        Assert.Equal(1, play.OneShotCount);
        Assert.False(play.IsPlaying);

        m.Stop("BGM", "topBGM");
        Assert.False(top.IsPlaying);

        m.Play(play, false);
        m.Play(success, false);
        m.Stop("BGM");
        Assert.False(play.IsPlaying || success.IsPlaying);
    }

    [Fact]
    public void Play_dont_override_leaves_a_playing_source_alone_and_starts_one_that_is_not()
    {
        var (m, _, top, _) = Music();
        m.Play(top, false);
        mGame.Wait(1f);
        // No frame is stepped between this reading and the comparison, so the position must match
        // exactly; a restart would have put it back to the beginning.
        var position = top.PlaybackTime;

        m.PlayDontOverride(top, true);
        m.PlayDontOverride("BGM", "topBGM", true);
        Assert.Equal(1, top.PlayCount);
        Assert.Equal(position, top.PlaybackTime);
        // The loop argument is ignored along with the play request: both calls passed true, yet
        // the source keeps the false it was started with.
        Assert.False(top.Loop);

        top.Stop();
        m.PlayDontOverride("BGM", "topBGM", true);
        Assert.Equal(2, top.PlayCount);
        Assert.True(top.IsPlaying && top.Loop);
    }

    [Fact]
    public void Stop_all_sound_stops_every_group_of_its_own_manager_only()
    {
        var effects = AddManager("Effects", "Sounds/SE/");
        effects.CreateGroup("SE");
        effects.CreateGroup("Extra");
        var fry = effects.LoadResourcesSound("SE", "fry")!;
        var eat = effects.LoadResourcesSound("Extra", "eat")!;
        // The music sits under a second manager. Group lookup spans the scene, so this source
        // would be stopped as well if StopAllSound did not keep to its own manager's groups.
        var (_, _, top, _) = Music();
        foreach (var s in new[] { fry, eat, top }) s.Play();

        effects.StopAllSound();

        Assert.False(fry.IsPlaying || eat.IsPlaying);
        Assert.True(top.IsPlaying);
    }

    [Fact]
    public void Volumes_are_read_and_set_by_source_by_name_and_by_group()
    {
        var (m, play, top, success) = Music();

        m.SetVolume("BGM", "topBGM", 0.4f);
        Assert.Equal(0.4f, m.GetVolume("BGM", "topBGM"));
        Assert.Equal(0.4f, m.GetVolume(top));
        // A name that is not found reads as 0, the same value as a silent source, so callers
        // cannot tell the two apart. Setting such a name does nothing.
        Assert.Equal(0f, m.GetVolume("BGM", "title"));
        m.SetVolume("BGM", "title", 0.1f);
        // Volumes are clamped to the 0 to 1 range, so 1.7 is stored as 1.
        m.SetVolume(play, 1.7f);
        Assert.Equal(1f, play.Volume);

        // By group, through the scene-wide group lookup: another manager reaches this group too.
        var other = AddManager("Other", "Sounds/SE/");
        other.SetVolume("BGM", 0.25f);
        Assert.All(new[] { play, top, success }, s => Assert.Equal(0.25f, s.Volume));
    }

    public static TheoryData<string, float, bool> IgnoredFades => new()
    {
        // kind, volume before, playing
        { "in", 1f, true },
        { "in", 0.5f, false },
        { "out", 0f, true },
        { "out", 0.5f, false },
    };

    /// <summary>
    /// The calls pass init as true, which would set the volume to 0 for a fade in or 1 for a fade
    /// out. The unchanged volume at the end shows that the fade is refused before that reset: a
    /// source at 1 is not dropped to 0 and faded up to 0.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(IgnoredFades))]
    public void A_fade_with_nowhere_to_go_or_a_silent_source_is_ignored(string kind, float volume, bool playing)
    {
        var (m, _, top, _) = Music();
        top.Volume = volume;
        if (playing) top.Play();

        if (kind == "in") m.FadeInVolume(top, 0.5f, 1f, true);
        else m.FadeOutVolume(top, 0.5f, 1f, true);

        AssertIdle(m);
        mGame.Wait(0.5f);
        Assert.Equal(volume, top.Volume);
        Assert.Equal(playing, top.IsPlaying);
    }

    [Fact]
    public void A_fade_out_to_silence_steps_once_a_tick_then_stops_the_source_and_the_tick()
    {
        var (m, _, top, _) = Music();
        top.Volume = 0.3f;
        top.Play();

        m.FadeOutVolume(top, 0f, 2f, true);
        // With init true a fade out begins from full volume at once, whatever the volume was; the
        // 0.3 set above is overwritten before any frame runs.
        Assert.Equal(1f, top.Volume);
        Assert.Single(m.fadeStackList);
        Assert.True(m.IsInvoking(nameof(SoundManager.SoundFade)));

        // Frames of exactly one tick: after the first, the volume falls 0.01 each frame.
        mGame.Frame(Tick);
        var steps = new List<float>();
        var frames = 1;
        // The limit of 200 frames, twice what the fade needs, keeps a fade that does not end from
        // hanging the run.
        while (top.IsPlaying && frames < 200)
        {
            var before = top.Volume;
            mGame.Frame(Tick);
            frames++;
            // The step that stops the source is left out, because it may be cut short at zero and
            // so differ from 0.01.
            if (top.IsPlaying) steps.Add(before - top.Volume);
        }
        Assert.All(steps, s => Assert.Equal(0.01f, s, 4));
        // A full fade of 2 s takes about 100 ticks; the range allows 98 to 103 frames for the
        // start of the tick and for float rounding.
        Assert.InRange(frames * Tick, 1.96f, 2.06f);
        Assert.Equal(0f, top.Volume);
        Assert.False(top.IsPlaying);
        AssertIdle(m);
    }

    [Fact]
    public void Fades_run_on_their_own_tick_whatever_the_frame_rate_and_stand_still_while_paused()
    {
        var (m, play, top, _) = Music();
        play.Play();
        top.Play();
        top.Volume = 0.2f;

        m.FadeOutVolume(play, 0f, 2f, true);
        mGame.Wait(0.5f);
        // Half a second of a 2 s fade takes off a quarter, leaving about 0.75. The frames here
        // last 1/60 s, shorter than a tick, so some of them carry no step and the check needs a
        // range.
        Assert.InRange(play.Volume, 0.73f, 0.76f);

        // A second fade joins the running tick: the first one keeps its pace.
        m.FadeInVolume(top, 1f, 2f, true);
        Assert.Equal(2, m.fadeStackList.Count);
        mGame.Wait(0.5f);
        Assert.InRange(play.Volume, 0.48f, 0.51f);
        // The fade in restarted from 0, so it stands near 0.25; starting from the earlier 0.2 it
        // would be near 0.45.
        Assert.InRange(top.Volume, 0.24f, 0.27f);

        mGame.Engine.Time.TimeScale = 0f;
        var held = (play.Volume, top.Volume);
        mGame.Wait(1f);
        Assert.Equal(held, (play.Volume, top.Volume));

        mGame.Engine.Time.TimeScale = 1f;
        // Unpaused time is now 2.1 s for the first fade, past its 2 s, but only 1.6 s for the
        // second, which is still in the list near 0.8.
        mGame.Wait(1.1f);
        Assert.False(play.IsPlaying);
        Assert.True(top.IsPlaying);
        Assert.Single(m.fadeStackList);
    }

    /// <summary>
    /// The bound is tested after a step, so a fade may overshoot by up to one step. Out to 0.25 in
    /// 0.5 s moves 0.04 a tick: from 0.8, thirteen steps give 0.28 and the fourteenth 0.24, where
    /// it ends. A fade in that starts above its target still takes one step, 0.8 to 0.82. Sources
    /// stop only where the volume reaches 0.
    /// </summary>
    public static TheoryData<string, float, float, bool, float, float, float, bool> FadeEnds => new()
    {
        // kind, target, time, init, volume before, lowest end volume, highest end volume, still playing
        { "in", 0.5f, 2f, true, 0.3f, 0.5f, 0.5101f, true },
        { "in", 0.3f, 1f, false, 0.8f, 0.82f, 0.82f, true },
        { "out", 0f, 2f, true, 0.4f, 0f, 0f, false },
        { "out", 0.25f, 0.5f, false, 0.8f, 0.2099f, 0.25f, true },
        // Targets beyond the range still end, at its edge.
        { "in", 1.5f, 0.5f, true, 0.2f, 1f, 1f, true },
        { "out", -0.5f, 0.5f, false, 0.6f, 0f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(FadeEnds))]
    public void A_fade_ends_at_its_bound_within_one_step_and_the_tick_ends_with_it(
        string kind, float target, float time, bool init, float before, float lowest, float highest, bool playing)
    {
        var (m, _, top, _) = Music();
        top.Volume = before;
        top.Play();

        if (kind == "in") m.FadeInVolume(top, target, time, init);
        else m.FadeOutVolume(top, target, time, init);
        // Longer than the slowest row, a 2 s fade over the full range, so one wait serves each
        // case.
        mGame.Wait(2.5f);

        AssertIdle(m);
        Assert.InRange(top.Volume, lowest - 1e-4f, highest + 1e-4f);
        Assert.Equal(playing, top.IsPlaying);
    }

    [Fact]
    public void Fades_that_reach_their_bounds_on_the_same_tick_all_end_on_that_tick()
    {
        var (m, play, top, success) = Music();
        foreach (var s in new[] { play, top, success }) s.Play();
        m.FadeOutVolume(play, 0f, 0.5f, true);
        m.FadeOutVolume(top, 0f, 0.5f, true);
        m.FadeOutVolume(success, 0f, 1f, true);

        // The two short fades end after about 25 ticks and the long one after about 50, so 40
        // frames stop between them. The count must go from 3 straight to 1: removing one finished
        // fade must not make the loop pass over its neighbour until the next tick.
        for (var i = 0; i < 40; i++)
        {
            mGame.Frame(Tick);
            Assert.Equal(play.IsPlaying, top.IsPlaying);
            Assert.Equal(play.IsPlaying ? 3 : 1, m.fadeStackList.Count);
        }
        Assert.False(play.IsPlaying);
        Assert.True(success.IsPlaying);
    }

    [Fact]
    public void A_fade_whose_source_left_the_scene_is_dropped()
    {
        var (m, _, top, _) = Music();
        top.Play();
        m.FadeOutVolume(top, 0f, 2f, true);
        mGame.Frames(3);

        // The sources are components of the group object and leave with it, while the manager and
        // its fade entry remain. Three frames last 0.05 s, enough for a tick to meet the lost
        // source.
        mGame.Engine.Destroy(m.GetGroup("BGM")!);
        mGame.Frames(3);

        AssertIdle(m);
    }

    [Fact]
    public void A_group_fade_spares_the_named_sound_and_silences_the_others()
    {
        var (m, play, top, success) = Music();
        foreach (var s in new[] { play, top, success }) s.Play();
        success.Volume = 0.5f;

        m.FadeOutVolumeGroup("BGM", "topBGM", 0f, 1f, false);
        Assert.Equal(2, m.fadeStackList.Count);
        // Without init, success starts from its own 0.5 and needs only 0.5 s at the 1 s pace,
        // while play needs the full second. This wait falls between the two ends.
        mGame.Wait(0.55f);
        Assert.False(success.IsPlaying);
        mGame.Wait(0.5f);

        Assert.False(play.IsPlaying);
        Assert.Equal(0f, play.Volume);
        Assert.True(top.IsPlaying);
        Assert.Equal(1f, top.Volume);
        AssertIdle(m);
    }

    [Fact]
    public void A_group_fade_sparing_an_unknown_sound_fades_nothing_and_without_a_spare_fades_every_playing_source()
    {
        var (m, play, top, success) = Music();
        play.Play();
        top.Play();

        // The spared name must exist in the group; otherwise the whole call is dropped instead of
        // fading everything.
        m.FadeOutVolumeGroup("BGM", "title", 0f, 1f, false);
        AssertIdle(m);

        m.FadeOutVolumeGroup("BGM", 0f, 1f, true);
        // The idle success source gets no entry, and the entries follow the order of the sources
        // in the group.
        Assert.Equal(new[] { play, top }, m.fadeStackList.Select(f => f.fadeAudio));
        mGame.Wait(1.1f);
        Assert.False(play.IsPlaying || top.IsPlaying || success.IsPlaying);
        AssertIdle(m);
    }

    [Fact]
    public void A_manager_is_found_by_its_object_name_and_keeps_its_sounds_playing_through_a_scene_load_when_asked_to()
    {
        var scenes = mGame.Engine.Scenes;
        scenes.Register("First", _ => { });
        scenes.Register("Second", _ => { });
        scenes.LoadNow("First");
        var (kept, _, top, _) = Music("KeptManager");
        var dropped = AddManager("DroppedManager", "Sounds/SE/", keep: false);
        top.Play();

        Assert.Same(kept, SoundManager.GetInstance("KeptManager"));
        Assert.Same(dropped, SoundManager.GetInstance("DroppedManager"));
        Assert.Null(SoundManager.GetInstance("Nobody"));
        // An object with this name does exist, but it carries no SoundManager, so the lookup gives
        // null just as for an unknown name.
        Assert.Null(SoundManager.GetInstance(kept.GetGroup("BGM")!.Name));

        // Both managers were spawned while "First" was the current scene, so this load puts
        // DontDestroyObjectOnLoad to the test. The frames after it let the requested load take
        // place.
        mGame.Engine.LoadScene("Second");
        mGame.Frames(2);

        Assert.Equal("Second", scenes.CurrentSceneName);
        Assert.Same(kept, SoundManager.GetInstance("KeptManager"));
        Assert.Same(top, kept.FindSoundSource("BGM", "topBGM"));
        Assert.True(top.IsPlaying);
        Assert.Null(SoundManager.GetInstance("DroppedManager"));
    }
}
