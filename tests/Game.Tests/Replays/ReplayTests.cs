/*
 * Records plays, runs them again as replays and checks that they come out the same, down to scene
 * dumps at chosen frames. The recordings come from the scripted stage-one play; the file format is
 * tested on a small replay built in memory, and the on-screen controls on a made-up one that never
 * touches a file. SaveData, GameSettings and ReplaySession are reached statically, so a test that
 * records in one game and replays in another disposes the first, calls TestGame.ResetStatics and
 * only then builds the second. Files that must outlive the recording game are copied to the temp
 * folder first.
 */
using System.Text.Json.Nodes;
using CutletDiner.Platform;
using CutletDiner.Tests.Customers;

namespace CutletDiner.Tests.Replays;

/// <summary>
/// The xUnit collection keeps these classes from running at the same time as others in "Serial",
/// which the static session and save data need.
/// </summary>
[Collection("Serial")]
public class ReplayTests
{
    /// <summary>
    /// Counted from 1, as the replay loop counts. A number beyond the recording's FrameCount would
    /// never be looked up there, so its dump would go uncompared without a failure.
    /// </summary>
    private static readonly int[] sDumpFrames = [1, 700, 3600, 7200, 10700, 10870];

    /// <summary>The scripted stage-1 play, recorded as it goes: the dumps at <see cref="sDumpFrames"/>,
    /// the result handed over and the replay the result screen kept.</summary>
    private static (Dictionary<int, string> Dumps, float Result, string SaveDir) RecordStageOne()
    {
        using var g = new TestGame(scene: null, seed: 0);
        SaveData.PlayStage = 1;
        GameBoot.Start(g.Engine, Scenes.PlayScene);
        var dumps = new Dictionary<int, string>();
        var script = ScriptReplay.Load(Repo.HostScript("stage1-play.txt"));
        script.Run(g, frame =>
        {
            // Filtered here as well, though a live play has no overlay: both sides then pass
            // through the same parsing and writing, and the strings can differ only by content.
            if (sDumpFrames.Contains(frame)) dumps[frame] = PlayOnly(SceneDump.ToJson(g.Engine));
        });
        Assert.Equal(Scenes.PlayResult, g.Engine.Scenes.CurrentSceneName);
        // Flushed before the copy, so the files on disk hold the play's last values.
        g.Engine.Store.Flush();
        // A copy of the save folder outlives the game: the tests read what the result screen kept.
        var saveDir = Path.Combine(Path.GetTempPath(), "cutlet-tests", Guid.NewGuid().ToString("N"));
        foreach (var f in Directory.GetFiles(g.SaveDir, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the subfolders, so the replay folder sits at the same place
            // below the copy; File.Copy does not create folders, hence the line after.
            var to = Path.Combine(saveDir, Path.GetRelativePath(g.SaveDir, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        return (dumps, SaveData.PlayResult, saveDir);
    }

    /// <summary>A dump without the replay's own overlay and values, which the play never had.</summary>
    private static string PlayOnly(string dump)
    {
        var root = JsonNode.Parse(dump)!.AsObject();
        var objects = root["objects"]!.AsArray();
        // Walks backwards because RemoveAt shifts the later entries down; going forwards would
        // skip the entry after each one removed.
        for (var i = objects.Count - 1; i >= 0; i--)
        {
            var o = objects[i]!;
            // Every object of the replay's overlay is named "Replay...".
            if (o["name"]!.GetValue<string>().StartsWith("Replay", StringComparison.Ordinal)) objects.RemoveAt(i);
        }
        var globals = root["globals"]!.AsObject();
        // The matching keys are put in a list first, since the object must not be changed while it
        // is being enumerated.
        foreach (var key in globals.Select(p => p.Key).Where(k => k.StartsWith("Replay.", StringComparison.Ordinal)).ToList()) globals.Remove(key);
        return root.ToJsonString();
    }


    /// <summary>
    /// Replays the recording in a game with a different seed and compares three things: the dumps,
    /// the result and the closing state. Equal dumps on the way show that the play did not merely
    /// reach the same score by another route.
    /// </summary>
    [Fact]
    public void A_recorded_play_replays_to_the_same_result_and_the_same_dumps_at_the_same_frames()
    {
        var (recorded, result, saveDir) = RecordStageOne();
        var file = Path.Combine(saveDir, ReplayLibrary.FolderName, "last" + ReplayFile.Extension);
        Assert.True(File.Exists(file), "the result screen keeps the last play");
        Assert.True(File.Exists(Path.Combine(saveDir, ReplayLibrary.FolderName, "best-1" + ReplayFile.Extension)), "and the stage's first play is its best");
        // Pins the script's score to a known number within a small tolerance. The comparisons
        // after the replay use exact equality, because the same play must give the same float.
        Assert.Equal(0.88f, result, 1e-4f);

        // Another seed, another folder: the replay brings its own generator state.
        TestGame.ResetStatics();
        // Seed 4321 is deliberately not the recorded 0: a replay that drew from this game's own
        // generator would drift away from the dumps.
        using var g = new TestGame(scene: null, seed: 4321);
        GameBoot.StartReplay(g.Engine, file);
        Assert.True(ReplaySession.IsWatching);
        var replay = ReplaySession.Watching!;
        Assert.Equal(1, replay.Stage);
        Assert.Equal(0, replay.Seed);
        // One Frame call for each recorded frame, so after pass n the replay stands where the
        // recording stood after its frame n.
        for (var frame = 1; frame <= replay.Timeline.FrameCount; frame++)
        {
            g.Frame();
            // Compares with == inside Assert.True, so a failure names the frame instead of
            // printing two whole dumps.
            if (recorded.TryGetValue(frame, out var dump)) Assert.True(dump == PlayOnly(SceneDump.ToJson(g.Engine)), $"the dump after frame {frame} differs");
        }
        Assert.Equal(result, ReplaySession.Result);
        Assert.Equal(result, SaveData.PlayResult);
        // The replay shows its end instead of scoring the play.
        Assert.Equal(Scenes.PlayScene, g.Engine.Scenes.CurrentSceneName);
        Assert.True(g.Get<ReplayControls>("ReplayOverlay").isEnded, $"frame {ReplaySession.Playback!.Frame} of {replay.Timeline.FrameCount}");
        Assert.True(g.Find("ReplayEnd").ActiveSelf);
    }

    /// <summary>
    /// Pausing and changing speed may alter how many frames the watcher sees, but not which steps
    /// the play takes, so the result has to be exactly the recorded one.
    /// </summary>
    [Fact]
    public void A_replay_paused_and_sped_up_on_the_way_still_ends_at_the_same_result()
    {
        var (_, result, saveDir) = RecordStageOne();
        TestGame.ResetStatics();
        using var g = new TestGame(scene: null, seed: 7);
        GameBoot.StartReplay(g.Engine, Path.Combine(saveDir, ReplayLibrary.FolderName, "last" + ReplayFile.Extension));
        g.Frames(600);
        var controls = g.Get<ReplayControls>("ReplayOverlay");
        controls.SetPaused(true);
        var frameBefore = ReplaySession.Playback!.Frame;
        var clock = g.Engine.Time.TimeSinceStart;
        g.Frames(240);
        // Over 240 host frames neither the playback position nor the game's clock may move; if
        // only one of them stood still, the recorded input would fall out of step with the play.
        Assert.Equal(frameBefore, ReplaySession.Playback!.Frame);
        Assert.Equal(clock, g.Engine.Time.TimeSinceStart);
        controls.SetPaused(false);
        controls.SetSpeed(4);
        Assert.Equal(4, g.Engine.Time.StepsPerFrame);
        // Result stays null until the replay has ended. The bound keeps a replay that never ends
        // from hanging the test: at four steps a frame, 12000 passes allow 48000 steps, and the
        // null then fails the comparison below.
        for (var i = 0; i < 12000 && ReplaySession.Result is null; i++) g.Frame();
        Assert.Equal(result, ReplaySession.Result);
    }

    /// <summary>
    /// Takes a snapshot of the store file, the replay folder and the values in memory on the result
    /// screen, watches the replay from there, and compares everything after coming back.
    /// </summary>
    [Fact]
    public void Watching_a_replay_from_the_result_screen_leaves_the_store_byte_for_byte_as_it_was()
    {
        using var g = new TestGame(scene: null, seed: 0);
        SaveData.PlayStage = 1;
        GameBoot.Start(g.Engine, Scenes.PlayScene);
        ScriptReplay.Load(Repo.HostScript("stage1-play.txt")).Run(g);
        Assert.Equal(Scenes.PlayResult, g.Engine.Scenes.CurrentSceneName);
        var result = SaveData.PlayResult;
        // The player's own pointer from here on.
        g.Engine.Input.Source = g.Pointer;
        // The same wait comes again before the second comparison, so both snapshots are taken with
        // the result screen equally far along.
        g.Wait(3.5f);
        g.Engine.Store.Flush();
        var store = Path.Combine(g.SaveDir, KeyValueStore.FileName);
        var replays = Path.Combine(g.SaveDir, ReplayLibrary.FolderName);
        var before = File.ReadAllBytes(store);
        // Directory.GetFiles promises no order, so the names are sorted here and again below
        // before the lists are compared.
        var files = Directory.GetFiles(replays).Order(StringComparer.Ordinal).ToArray();
        var replayBytes = files.Select(File.ReadAllBytes).ToArray();
        // A tuple compares element by element, so one assertion covers these seven values.
        var values = (SaveData.Evaluation, SaveData.CurrentStage, SaveData.PlayCount, SaveData.PlayDay, SaveData.PlayDate, SaveData.IsFirstLaunch, SaveData.PlayStage);
        var best = PlayerBests.Of(1);

        // Watch, to the end of the play and its end panel, then back.
        g.PressButton("MenuButton_Watch").Wait(1.5f);
        Assert.True(ReplaySession.IsWatching);
        // Whatever the recorded play does to the settings on the way (their panel saves at once).
        var music = GameSettings.MusicVolume;
        // Changes a setting and saves both settings and play data in the middle of the replay.
        // These writes must neither reach the store file nor survive Leave, where the volume has
        // to be back at the value kept in music.
        GameSettings.MusicVolume = 0.2f;
        GameSettings.Save();
        SaveData.savePlayData();
        // Part of the replay has already run during the wait after the press, so stepping the full
        // frame count goes past its end.
        g.Frames(ReplaySession.Watching!.Timeline.FrameCount);
        Assert.Equal(result, ReplaySession.Result);
        g.Get<ReplayControls>("ReplayOverlay").Leave();
        g.Frames(5);

        // The result screen again, as it was, with nothing counted twice.
        Assert.False(ReplaySession.IsWatching);
        Assert.Equal(Scenes.PlayResult, g.Engine.Scenes.CurrentSceneName);
        Assert.Equal(result, SaveData.PlayResult);
        Assert.Equal(values, (SaveData.Evaluation, SaveData.CurrentStage, SaveData.PlayCount, SaveData.PlayDay, SaveData.PlayDate, SaveData.IsFirstLaunch, SaveData.PlayStage));
        Assert.Equal(best, PlayerBests.Of(1));
        Assert.Equal(music, GameSettings.MusicVolume);
        // The result 0.88 as the screen writes it, in points out of a hundred.
        Assert.Equal("88", g.Find("ResultPoint").GetComponent<UIText>()!.Text);
        g.Wait(3.5f);
        Assert.True(g.Get<ResultSummary>(ResultSummaryLayout.RootName).IsShown);
        Assert.NotNull(g.Engine.Find("MenuButton_Watch"));
        g.Engine.Store.Flush();
        Assert.Equal(before, File.ReadAllBytes(store));
        // The names are compared before the contents: a file added or missing shows up as a
        // different list, and the reads after it then find each file.
        Assert.Equal(files, Directory.GetFiles(replays).Order(StringComparer.Ordinal).ToArray());
        Assert.Equal(replayBytes, files.Select(File.ReadAllBytes).ToArray());

        // And the screen's own buttons still work: Next starts stage 2.
        g.PressButton("MenuButton_Next").Wait(1.5f);
        Assert.Equal(Scenes.PlayScene, g.Engine.Scenes.CurrentSceneName);
        Assert.Equal(2, SaveData.PlayStage);
        Assert.False(ReplaySession.IsWatching);
    }

    /// <summary>
    /// Interrupts the scripted play at frame 2000 with a lost focus, resumes it by hand, and checks
    /// that the recording carries both the pause and the press on Resume. The replaying game gets
    /// no input from the test.
    /// </summary>
    [Fact]
    public void A_play_paused_by_a_lost_focus_replays_with_the_pause_where_it_was()
    {
        string file;
        float result;
        var dumps = new Dictionary<int, string>();
        // The block disposes the recording game before the second one starts; the file path, the
        // result and the dumps are declared outside because the replay half needs them.
        using (var g = new TestGame(scene: null, seed: 0))
        {
            SaveData.PlayStage = 1;
            GameBoot.Start(g.Engine, Scenes.PlayScene);
            var script = new ScriptInputSource(InputScript.Load(Repo.HostScript("stage1-play.txt")));
            g.Engine.Input.Source = script;
            for (var frame = 1; g.Engine.Scenes.CurrentSceneName == Scenes.PlayScene && frame < 12000; frame++)
            {
                if (frame == 2000)
                {
                    // The player clicks elsewhere and comes back: the play pauses, they press Resume.
                    g.Engine.SetFocus(false);
                    // No frame runs between losing and regaining the focus, so the pause overlay
                    // has to open from the focus change itself.
                    g.Engine.SetFocus(true);
                    Assert.NotNull(g.Engine.Find(PlayMenuScene.PlayMenuName));
                    // The script gives way to the test's pointer only for the press on Resume,
                    // then takes over again.
                    g.Engine.Input.Source = g.Pointer;
                    g.Frames(20).PressButton("MenuButton_Resume");
                    Assert.Null(g.Engine.Find(PlayMenuScene.PlayMenuName));
                    g.Engine.Input.Source = script;
                    // Catches up with the frames spent in the pause, which also keeps the counter
                    // from meeting 2000 a second time.
                    frame = (int)g.Engine.Time.FrameCount;
                }
                g.Frame();
                // Keyed by the engine's frame count and not by the loop's: until the pause the two
                // agree after a step, but the catch-up above leaves the loop one behind, so its
                // 3000 is the engine's 3001. The replay below counts as the engine does.
                if (frame % 1500 == 0) dumps[(int)g.Engine.Time.FrameCount] = PlayOnly(SceneDump.ToJson(g.Engine));
            }
            Assert.Equal(Scenes.PlayResult, g.Engine.Scenes.CurrentSceneName);
            g.Frame();
            result = SaveData.PlayResult;
            file = Path.Combine(Path.GetTempPath(), "cutlet-tests", Guid.NewGuid().ToString("N") + ReplayFile.Extension);
            File.Copy(ReplayLibrary.LastPath(g.Engine), file);
        }
        // Lost after 1999 frames: before the recording's frame 1999 (counted from 0).
        Assert.Equal([1999], ReplayFile.Read(file).Timeline.FocusLosses);

        TestGame.ResetStatics();
        using var w = new TestGame(scene: null, seed: 99);
        GameBoot.StartReplay(w.Engine, file);
        var paused = false;
        for (var frame = 1; frame <= ReplaySession.Watching!.Timeline.FrameCount; frame++)
        {
            w.Frame();
            if (dumps.TryGetValue(frame, out var dump)) Assert.True(dump == PlayOnly(SceneDump.ToJson(w.Engine)), $"the dump after frame {frame} differs");
            // Gathered over the whole run, since the overlay is open for only part of it; by the
            // end the recorded press has closed it again.
            paused |= w.Engine.Find(PlayMenuScene.PlayMenuName) is not null;
        }
        Assert.True(paused, "the replay paused where the play lost the focus");
        Assert.Equal(result, ReplaySession.Result);
    }

    /// <summary>
    /// The number is a byte position, counted from the end when negative. For "truncate" it is also
    /// how many bytes stay: 0 leaves an empty file, -1 drops just the last byte. For "flip" it has
    /// to lie inside the bytes SmallReplay gives.
    /// </summary>
    public static TheoryData<string, int> Damages => new()
    {
        { "truncate", 0 }, { "truncate", 7 }, { "truncate", 12 }, { "truncate", 40 }, { "truncate", -1 }, { "truncate", -5 },
        { "flip", 0 }, { "flip", 9 }, { "flip", 12 }, { "flip", 30 }, { "flip", 60 }, { "flip", -2 }, { "flip", -9 },
    };

    /// <summary>
    /// Builds a complete replay in memory: the pointer rests, is held from frame 10, moves at 11
    /// and is let go at 30. The changes are in frame order and below FrameCount. The header numbers
    /// differ from one another, so two fields swapped in encoding or decoding would show. A caller
    /// can pass another version to get a file that is otherwise whole.
    /// </summary>
    private static byte[] SmallReplay(string version = GameVersion.Current)
    {
        var t = new PointerTimeline { FrameCount = 100 };
        t.Views.Add(new ViewChange(0, new PointerView(600, 900, new System.Numerics.Vector2(12.8f, 19.2f), 19.2f)));
        t.Changes.Add(new PointerChange(0, false, new System.Numerics.Vector2(10f, 20f)));
        t.Changes.Add(new PointerChange(10, true, new System.Numerics.Vector2(10f, 20f)));
        t.Changes.Add(new PointerChange(11, true, new System.Numerics.Vector2(50f, 80f)));
        t.Changes.Add(new PointerChange(30, false, new System.Numerics.Vector2(50f, 80f)));
        t.FocusLosses.Add(40);
        t.FocusLosses.Add(77);
        return ReplayFile.Encode(new Replay { GameVersion = version, Stage = 3, Seed = 42, Draws = 17, Result = 0.5f, Finished = new DateTime(2026, 12, 24, 12, 0, 0), Timeline = t });
    }

    /// <summary>
    /// Encodes and decodes once and compares the header, the pointer changes, the view and the
    /// focus losses with what SmallReplay put in.
    /// </summary>
    [Fact]
    public void The_file_keeps_every_change_and_the_header()
    {
        var back = ReplayFile.Decode(SmallReplay());
        Assert.Equal((3, 42, 17L, 0.5f, 100), (back.Stage, back.Seed, back.Draws, back.Result, back.Timeline.FrameCount));
        Assert.Equal(new DateTime(2026, 12, 24, 12, 0, 0), back.Finished);
        Assert.Equal(
            [(0, false, 10f, 20f), (10, true, 10f, 20f), (11, true, 50f, 80f), (30, false, 50f, 80f)],
            back.Timeline.Changes.Select(c => (c.Frame, c.Held, c.Position.X, c.Position.Y)));
        // Single also checks that exactly one view came back.
        Assert.Equal(600, back.Timeline.Views.Single().View.ScreenWidth);
        Assert.Equal([40, 77], back.Timeline.FocusLosses);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_truncated_or_bit_flipped_replay_is_refused(string damage, int at)
    {
        var bytes = SmallReplay();
        // Turns a position from the end into an index: with n bytes, -5 becomes n - 5, and the cut
        // then drops the last five.
        var i = at < 0 ? bytes.Length + at : at;
        var damaged = damage == "truncate" ? bytes[..i] : bytes.ToArray();
        // XOR with one set bit always changes the byte, whatever it held, so no flip case can pass
        // by leaving the data as it was.
        if (damage == "flip") damaged[i] ^= 0x10;
        var e = Assert.Throws<ReplayRefusedException>(() => ReplayFile.Decode(damaged));
        // Either reason will do, since it depends on where the damage falls; what counts is the
        // refusal exception and not, say, an index error from the decoder.
        Assert.Contains(e.Key, new[] { "replay.notReplay", "replay.damaged" });
    }

    [Fact]
    public void A_replay_of_another_version_is_refused_by_name()
    {
        var e = Assert.Throws<ReplayRefusedException>(() => ReplayFile.Decode(SmallReplay("0.9.0")));
        Assert.Equal("replay.version", e.Key);
        // The refusal carries the version found in the file, so the message can name it.
        Assert.Equal(["0.9.0"], e.Args);
    }

    [Fact]
    public void Opening_a_damaged_replay_shows_why_on_the_ranking_screen_and_nothing_breaks()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cutlet-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "bad" + ReplayFile.Extension);
        var bytes = SmallReplay();
        // One flipped bit in a replay that is otherwise complete; the reason expected below is
        // "damaged", not "not a replay".
        bytes[20] ^= 1;
        File.WriteAllBytes(file, bytes);
        using var g = new TestGame(scene: null);
        // Unlike ReplayFile.Decode, starting the game on such a file must not throw: it opens the
        // ranking screen with a notice instead.
        GameBoot.StartReplay(g.Engine, file);
        g.Frames(30);
        Assert.False(ReplaySession.IsWatching);
        Assert.Equal(Scenes.Ranking, g.Engine.Scenes.CurrentSceneName);
        var reason = g.Find(ReplayNotice.Name).FindChild("reason")!.GetComponent<WorldText>()!.Text;
        Assert.Equal(Texts.Get("replay.damaged"), reason);
        // The literal text is checked as well, because the line before compares two uses of the
        // same key and would hold even for a wrong wording.
        Assert.Equal("リプレイが こわれています", reason);
        Assert.DoesNotContain(g.Engine.Log.Recent, l => l.Level == LogLevel.Error);
        // The notice goes at the next press; the screen's Back still works.
        g.Tap(new System.Numerics.Vector2(0f, 0f)).Frames(2);
        Assert.Null(g.Engine.Find(ReplayNotice.Name));
        g.PressButton("BackButton").Wait(1.5f);
        Assert.Equal(Scenes.Title, g.Engine.Scenes.CurrentSceneName);
    }
}

/// <summary>
/// Tests the overlay's buttons and keys on a recording handed straight to ReplaySession.Watch, so
/// neither a scripted play nor a file is needed.
/// </summary>
[Collection("Serial")]
public class ReplayControlTests
{
    /// <summary>
    /// Long enough, at 11000 frames, that the test's taps and waits stay far from the end even at
    /// speed 4. The press lasts from frame 300 to 309.
    /// </summary>
    private static Replay Recorded()
    {
        // A short made-up recording: the pointer rests in the kitchen, pressed for a moment.
        var t = new PointerTimeline { FrameCount = 11000 };
        t.Changes.Add(new PointerChange(0, false, new System.Numerics.Vector2(100f, 800f)));
        t.Changes.Add(new PointerChange(300, true, new System.Numerics.Vector2(100f, 800f)));
        t.Changes.Add(new PointerChange(310, false, new System.Numerics.Vector2(120f, 780f)));
        return new Replay { Stage = 1, Seed = 3, Draws = 0, Result = 0f, Finished = new DateTime(2026, 12, 24), Timeline = t };
    }

    [Fact]
    public void The_controls_answer_the_host_s_own_pointer_and_keys_and_the_play_never_sees_them()
    {
        using var g = new TestGame(scene: null);
        GameBoot.Start(g.Engine, Scenes.Title);
        g.Frames(3);
        // The last argument is the scene to go back to when the watcher leaves, checked after
        // Escape below.
        ReplaySession.Watch(g.Engine, Recorded(), Scenes.Title);
        g.Frames(30);
        var controls = g.Get<ReplayControls>("ReplayOverlay");

        // A press on the play's own pause button reaches the replay's input, not the play.
        g.Tap(g.Find("MenuButton_Pause").Transform.Position.XY()).Wait(0.3f);
        Assert.Null(g.Engine.Find(PlayMenuScene.PlayMenuName));

        g.Tap(g.Find("ReplaySpeed4").Transform.Position.XY());
        Assert.Equal(4, controls.speed);
        Assert.Equal(4, g.Engine.Time.StepsPerFrame);
        g.Tap(g.Find("ReplaySpeed2").Transform.Position.XY());
        Assert.Equal(2, g.Engine.Time.StepsPerFrame);

        g.Tap(g.Find("ReplayPause").Transform.Position.XY());
        Assert.True(controls.isPaused);
        // The pause is a time scale of zero. The host's frames still go by, so the overlay must
        // keep reading keys, or Space could not end the pause.
        Assert.True(g.Engine.Time.IsTimeScaleZero);
        var frame = ReplaySession.Playback!.Frame;
        g.Frames(30);
        Assert.Equal(frame, ReplaySession.Playback!.Frame);
        g.Pointer.TapKey(Key.Space);
        g.Frames(2);
        Assert.False(controls.isPaused);
        Assert.False(g.Engine.Time.IsTimeScaleZero);

        // The drawn pointer stands where the recording has it.
        var world = g.Find("ReplayPointer").Transform.Position.XY();
        // Exact equality: the drawn pointer takes its place from the playback and not from the
        // host's pointer, which was last used on the pause button.
        Assert.Equal(ReplaySession.Playback!.World, world);

        g.Pointer.TapKey(Key.Escape);
        g.Frames(3);
        Assert.False(ReplaySession.IsWatching);
        Assert.Equal(Scenes.Title, g.Engine.Scenes.CurrentSceneName);
        // Leaving has to undo what watching took over: the speed was still 2 here, and input must
        // come from the host's pointer again, or the title screen would run too fast or not
        // answer.
        Assert.Equal(1, g.Engine.Time.StepsPerFrame);
        Assert.Same(g.Pointer, g.Engine.Input.Source);
    }
}
