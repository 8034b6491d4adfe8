/*
 * Covers scene loading by name, objects kept across loads, the log, the seeded random source, the
 * injected clock and the quit request. TwoScenes registers two small scenes whose Recorder
 * components append lines such as "TopMenu:Awake" to a shared list, from which the tests read the
 * order of lifecycle steps. LoadNow switches scenes at once, while Load only asks and the switch
 * follows within the next Step.
 */
namespace CutletDiner.Platform.Tests;

public class SceneAndServiceTests
{
    /// <summary>
    /// Both scenes write to the list passed in, so a test can follow the steps across a scene
    /// change.
    /// </summary>
    private static Engine TwoScenes(List<string> log)
    {
        var e = TestEngine.Create();
        e.Scenes.Register("TopScene", b =>
        {
            var root = b.Root("TopMenu");
            root.AddComponent(new Recorder { log = log });
            var child = SceneBuilder.Child(root, "StageCircle");
            child.Tag = "StageCircle";
            // The object looked for is created after this one. It can be found in Awake only if
            // the whole scene is built before the first Awake runs.
            child.AddComponent(new SiblingSeeker { lookFor = "Later" });
            b.Root("Later");
        });
        e.Scenes.Register("PlayScene", b => b.Root("PlayController").AddComponent(new Recorder { log = log }));
        return e;
    }

    [Fact]
    public void A_scene_is_built_by_name_and_its_objects_all_exist_before_their_creation_steps()
    {
        var log = new List<string>();
        using var e = TwoScenes(log);
        e.Scenes.LoadNow("TopScene");
        Assert.Equal("TopScene", e.Scenes.CurrentSceneName);
        // Only Awake has run at this point; Start waits for the first Step.
        Assert.Equal(["TopMenu:Awake"], log);
        Assert.NotNull(e.FindWithTag("StageCircle")!.GetComponent<SiblingSeeker>()!.foundInAwake);
        Assert.True(e.Scenes.Has("PlayScene"));
        Assert.False(e.Scenes.Has("RankingScene"));
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_after_it_and_kept_objects_live_on()
    {
        var log = new List<string>();
        using var e = TwoScenes(log);
        e.Scenes.LoadNow("TopScene");
        var sound = e.CreateObject("AppSound");
        var counter = sound.AddComponent<Counter>();
        e.DontDestroyOnLoad(sound);
        // The child is attached after its parent was marked as kept and is never marked itself, so
        // it survives through the parent.
        var child = e.CreateObject("Slot", sound.Transform);
        e.Step(TestEngine.Frame);

        e.Scenes.Load("PlayScene");
        Assert.Equal("TopScene", e.Scenes.CurrentSceneName);
        Assert.NotNull(e.Find("TopMenu"));
        e.Step(TestEngine.Frame);

        Assert.Equal("PlayScene", e.Scenes.CurrentSceneName);
        Assert.Null(e.Find("TopMenu"));
        Assert.Null(e.FindWithTag("StageCircle"));
        Assert.Same(sound, e.Find("AppSound"));
        Assert.Same(child, e.Find("Slot"));
        // The second Update belongs to the frame after Load was called: the old scene still gets
        // that full frame, is then destroyed, and only afterwards does the new one wake.
        // PlayController has no Start yet, as no frame has run since.
        Assert.Equal(["TopMenu:Awake", "TopMenu:Start", "TopMenu:Update", "TopMenu:Update", "TopMenu:OnDestroy", "PlayController:Awake"], log);

        e.Step(TestEngine.Frame);
        // One update for each of the three Steps, so the scene change neither skipped nor
        // restarted the kept component.
        Assert.Equal(3, counter.updates);
        Assert.Equal(2, e.Scenes.LoadCount);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_an_error_that_leaves_the_scene_as_it_is()
    {
        var log = new List<string>();
        using var e = TwoScenes(log);
        e.Scenes.LoadNow("TopScene");
        e.Scenes.Load("NoSuchScene");
        e.Step(TestEngine.Frame);
        Assert.Equal("TopScene", e.Scenes.CurrentSceneName);
        Assert.NotNull(e.Find("TopMenu"));
        Assert.True(e.Log.Contains(LogLevel.Error, "NoSuchScene"));
    }

    [Fact]
    public void A_kept_object_destroyed_before_a_load_outside_a_frame_is_still_removed()
    {
        var log = new List<string>();
        using var e = TwoScenes(log);
        var kept = e.CreateObject("Kept");
        e.DontDestroyOnLoad(kept);
        e.Destroy(kept);
        // No Step has run since Destroy, so the load itself has to carry out the pending removal
        // before it moves kept objects over.
        e.Scenes.LoadNow("TopScene");
        Assert.True(kept.IsDestroyed);
        Assert.Null(e.FindIncludingInactive("Kept"));
    }

    [Fact]
    public void The_log_writes_levels_to_a_file_and_keeps_recent_lines()
    {
        // Nothing here creates the logs folder, so OpenFile has to.
        var file = Path.Combine(TestEngine.TempDirectory(), "logs", "game.log");
        var written = new List<LogLevel>();
        // The block disposes the log before the file is read back, so the file is closed by then.
        using (var log = new Log { WriteToStandardError = false, Capacity = 2 })
        {
            log.Written += entry => written.Add(entry.Level);
            log.OpenFile(file);
            log.Info("SaveData.CheckData : No Group Data");
            log.Warning("SaveData.savePlayData : Failed (disk full)");
            log.Error("[SaveLib] Encode Syntax Error 1,2");
            Assert.Equal(2, log.Recent.Count);
            // Capacity 2 pushes the oldest of three entries out of memory. Contains searches only
            // what is left, while the file and the Written event still get all three.
            Assert.False(log.Contains(LogLevel.Info, "No Group Data"));
            Assert.True(log.Contains(LogLevel.Error, "Encode Syntax Error"));
        }
        Assert.Equal(["[info] SaveData.CheckData : No Group Data", "[warn] SaveData.savePlayData : Failed (disk full)", "[error] [SaveLib] Encode Syntax Error 1,2"], File.ReadAllLines(file));
        Assert.Equal([LogLevel.Info, LogLevel.Warning, LogLevel.Error], written);
    }

    [Fact]
    public void Random_ranges_include_both_ends_and_one_seed_repeats_a_run()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var seen = new HashSet<int>();
        for (var i = 0; i < 500; i++)
        {
            var v = a.Range(0, 3);
            // Both generators must be drawn from in step; one extra call on either side would put
            // the sequences out of line.
            Assert.Equal(v, b.Range(0, 3));
            Assert.InRange(v, 0, 3);
            seen.Add(v);
        }
        // Four distinct values from 0 to 3 show that the upper end is included, unlike in
        // Random.Next.
        Assert.Equal(4, seen.Count);
        Assert.Equal(5, a.Range(5, 5));
        // A reversed range gives its first argument and does not throw.
        Assert.Equal(5, a.Range(5, 2));

        // Scripted values come out first, in the order given, whatever range is asked for within
        // these bounds.
        a.Script(3, 1);
        Assert.Equal(3, a.Range(0, 100));
        Assert.Equal(1, a.Range(0, 100));
        Assert.Equal(0, a.ScriptedRemaining);
    }

    [Fact]
    public void The_clock_is_injected_and_quit_is_only_asked_for()
    {
        var clock = new FixedClock(new DateTime(2024, 3, 31, 23, 59, 0, DateTimeKind.Local));
        using var e = TestEngine.Create(o => o.Clock = clock);
        Assert.Equal(31, e.Clock.Now.Day);
        // 23:59 on 31 March plus two minutes is 00:01 on 1 April. The engine has to read the clock
        // anew to see month 4.
        clock.Now = clock.Now.AddMinutes(2);
        Assert.Equal(4, e.Clock.Now.Month);

        e.Quit();
        Assert.True(e.QuitRequested);
        // Quit only raises a flag. The engine must still accept a frame afterwards, so ending the
        // loop is left to whoever drives it.
        e.Step(TestEngine.Frame);
        e.RequestMemoryReclaim();
    }
}
