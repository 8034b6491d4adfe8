/*
 * Plays whole stages through to the result screen and checks what they leave behind: the play
 * log's marks and bar, the summary built from them, and each stage's best with its replay. Play
 * drives a stage by the host's script or by leaving it alone, and the tests then read PlayLog,
 * SaveData and PlayerBests. Those are static and outlive a TestGame, so a test that imitates a
 * restart copies the save folder, resets the statics and opens a second game on the copy.
 */
using CutletDiner.Platform;
using CutletDiner.Tests.Customers;

namespace CutletDiner.Tests.Replays;

/// <summary>
/// xUnit runs the classes of one collection one after another, which is needed here because the
/// play log, save data and bests are static.
/// </summary>
[Collection("Serial")]
public class SummaryAndBestsTests
{
    /// <summary>Stage 1 played by the host's script (every man served), or stage 2 left alone
    /// (every customer runs out of patience), up to the result screen.</summary>
    private static TestGame Play(int stage, string saveDir, bool scripted)
    {
        // The order matters: statics are reset first, then the stage is chosen, and only then does
        // the boot open the play scene that uses it.
        TestGame.ResetStatics();
        var g = new TestGame(scene: null, seed: 0, saveDir: saveDir);
        SaveData.PlayStage = stage;
        GameBoot.Start(g.Engine, Scenes.PlayScene);
        if (scripted) ScriptReplay.Load(Repo.HostScript("stage1-play.txt")).Run(g);
        else
        {
            // The frame limit turns a play that does not end into a failed assertion below instead
            // of a hang. The 60 frames after it let the result screen run before a test looks at
            // it.
            for (var i = 0; i < 11000 && g.Engine.Scenes.CurrentSceneName != Scenes.PlayResult; i++) g.Frame();
            g.Frames(60);
        }
        Assert.Equal(Scenes.PlayResult, g.Engine.Scenes.CurrentSceneName);
        // The caller owns the game and must dispose it.
        return g;
    }

    /// <summary>
    /// Builds a path only; no folder is created here. The random name keeps one test's saves out of
    /// another's.
    /// </summary>
    private static string NewDir() => Path.Combine(Path.GetTempPath(), "cutlet-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_cleared_play_shows_one_mark_per_rating_and_the_bar_over_the_play_after_the_points()
    {
        // Stage 1 by script gives known marks, so the log, the marks on screen and the points can
        // be checked against fixed numbers.
        using var g = Play(1, NewDir(), scripted: true);
        var log = PlayLog.Last!;
        // The script's ten men: the burnt cutlet rated good, the meal without soup too bad, eight marvelous.
        Assert.Equal(new[] { 1, 3, 5, 5, 5, 5, 5, 5, 5, 5 }, log.Marks.Select(m => m.Grade).Order());
        Assert.All(log.Marks, m => Assert.Equal(CustomerController.CharType.Man, m.Kind));
        // The samples run from index 0 to 180, so Bar[180] is the last one. It must equal the
        // play's result, about 0.88 here, since the screen shows 88 points.
        Assert.Equal(181, log.Bar.Count);
        Assert.Equal(0f, log.Bar[0]);
        Assert.Equal(SaveData.PlayResult, log.Bar[180], 1e-4f);
        // Zip pairs each sample with the one after it, 180 pairs in all. The small tolerance
        // allows for float rounding.
        Assert.True(log.Bar.Zip(log.Bar.Skip(1)).All(p => p.Second >= p.First - 1e-6f), "nobody left angry, so the bar only rises");

        // Built with the screen but out of sight until the points have been up a moment.
        var summary = g.Get<ResultSummary>(ResultSummaryLayout.RootName);
        var marks = g.Find(ResultSummaryLayout.RootName).FindChild("marks")!;
        Assert.Equal(10, marks.Transform.Children.Count);
        Assert.False(summary.IsShown);
        Assert.Null(g.Engine.Find("MenuButton_Watch"));
        // Waiting relative to showAfter keeps the test valid if that delay is changed.
        g.Wait(summary.showAfter + 1.5f);
        Assert.True(summary.IsShown);
        Assert.All(marks.Transform.Children, m => Assert.True(m.GameObject.ActiveInHierarchy));
        var sprites = marks.Transform.Children.Select(m => m.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Path).ToList();
        // The comparison is in order: the first mark on screen must belong to the first entry of
        // the log. A grade of 5 must give Sprites/Result/mark5.
        Assert.Equal(log.Marks.Select(m => "Sprites/Result/mark" + m.Grade), sprites);
        Assert.NotNull(g.Engine.Find("MenuButton_Watch"));
        Assert.Equal("88", g.Find("ResultPoint").GetComponent<UIText>()!.Text);
    }

    /// <summary>
    /// With no one served, all grades are 0 and the bar does not rise above 0. Even so the play
    /// must leave a best of 0 points and a replay, because it is the first play of the stage.
    /// </summary>
    [Fact]
    public void A_failed_play_marks_every_customer_who_left_unserved_and_counts_a_play_without_a_clear()
    {
        var dir = NewDir();
        using var g = Play(2, dir, scripted: false);
        var log = PlayLog.Last!;
        Assert.NotEmpty(log.Marks);
        Assert.All(log.Marks, m => Assert.Equal(0, m.Grade));
        Assert.Equal(0f, log.Bar.Max());
        // The values are stage, points, date, plays and clears: one play counted, no clear. The
        // date comes from the engine's clock, not from the machine's.
        Assert.Equal(new StageBest(2, 0, SaveData.DateNumber(g.Engine.Clock.Now), 1, 0), PlayerBests.Of(2));
        Assert.True(g.Engine.Store.HasKey(PlayerBests.Key(2)));
        Assert.True(File.Exists(Path.Combine(dir, ReplayLibrary.FolderName, "best-2" + ReplayFile.Extension)));
        g.Wait(3.5f);
        Assert.True(g.Get<ResultSummary>(ResultSummaryLayout.RootName).IsShown);
    }

    [Fact]
    public void A_result_screen_opened_without_a_play_looks_as_it_always_did()
    {
        using var g = new TestGame(Scenes.PlayResult);
        // The result is set by hand after the scene is opened and before it runs; 0.7 must read as
        // 70 points.
        SaveData.PlayResult = 0.7f;
        g.Wait(4f);
        Assert.Equal("70", g.Find("ResultPoint").GetComponent<UIText>()!.Text);
        // Searching inactive objects too proves that the summary was not built at all. After a
        // real play it exists but stays hidden for a moment, which a plain search could not tell
        // apart.
        Assert.Null(g.Engine.FindIncludingInactive(ResultSummaryLayout.RootName));
        Assert.Null(g.Engine.FindIncludingInactive("MenuButton_Watch"));
        Assert.Equal(ResultSceneLayout.MascotPosition.Y, g.Find("happy_customer").Transform.Position.Y, 1e-4f);
    }

    /// <summary>
    /// Runs in two halves: a first game earns and saves a best, then a second game on a copy of its
    /// folder must load it, list it and replay it.
    /// </summary>
    [Fact]
    public void Bests_are_written_with_the_result_s_save_read_with_the_top_menu_s_load_and_shown_with_their_replay()
    {
        var dir = NewDir();
        string record;
        using (var g = Play(1, dir, scripted: true))
        {
            // The pattern is also false for null, so a missing best fails here as well.
            Assert.True(PlayerBests.Of(1) is { Points: 88, Plays: 1, Clears: 1 });
            // After its header the stored text gives each field as name, value and an i, in the
            // order points, date, plays, clears. Changing that order or those names changes the
            // saved format.
            Assert.Equal("TONKATSU,Points,88,i,Date," + SaveData.DateNumber(g.Engine.Clock.Now) + ",i,Plays,1,i,Clears,1,i",
                TestGame.DecodeRecord(g.Engine.Store.GetString(PlayerBests.Key(1))));
            // The play record is the one it always was: its own keys, its own text.
            record = g.StoredRecord();
            Assert.StartsWith("TONKATSU,CURRENT_STAGE,2,i,EVALUATION,88,i,", record, StringComparison.Ordinal);
            Assert.DoesNotContain("Best", record, StringComparison.OrdinalIgnoreCase);
            // The copy takes only what is on disk, so the store must be flushed first.
            g.Engine.Store.Flush();
            // Keep the folder for the next run.
            CopyTo(g.SaveDir, dir + "-next");
        }

        TestGame.ResetStatics();
        // With the bests emptied, whatever is found below can only have come from the copied
        // store.
        PlayerBests.Clear();
        using var next = new TestGame(Scenes.Title, saveDir: dir + "-next");
        next.Frames(3);
        Assert.True(PlayerBests.Of(1) is { Points: 88, Plays: 1, Clears: 1 });
        Assert.Null(PlayerBests.Of(2));
        next.Engine.Scenes.LoadNow(Scenes.Ranking);
        next.Frames(70);
        Assert.Equal("1", next.Find("BestStage1").GetComponent<WorldText>()!.Text);
        Assert.Equal("88 点", next.Find("BestPoints1").GetComponent<WorldText>()!.Text);
        Assert.Equal("あそび 1 ・ クリア 1", next.Find("BestPlays1").GetComponent<WorldText>()!.Text);
        // Stage 2 has no best, so it must get no row.
        Assert.Null(next.Engine.Find("BestStage2"));

        // Its replay: watched from the row, left, and back on the ranking screen with nothing changed.
        var before = next.StoredRecord();
        next.PressButton(BestsTable.WatchButtonPrefix + "1").Wait(1.5f);
        Assert.True(ReplaySession.IsWatching);
        Assert.Equal(1, ReplaySession.Watching!.Stage);
        // Lets the replay run for a good while before leaving, so that any change it made to the
        // save would show in the comparisons below.
        next.Frames(600);
        next.Get<ReplayControls>("ReplayOverlay").Leave();
        next.Frames(5);
        Assert.False(ReplaySession.IsWatching);
        Assert.Equal(Scenes.Ranking, next.Engine.Scenes.CurrentSceneName);
        Assert.Equal(before, next.StoredRecord());
        // Watching must not count as a play: plays and clears are still 1.
        Assert.True(PlayerBests.Of(1) is { Points: 88, Plays: 1, Clears: 1 });
    }

    [Fact]
    public void A_store_without_bests_loads_as_before_and_the_ranking_shows_its_old_rows()
    {
        var dir = NewDir();
        using (var g = new TestGame(scene: null, saveDir: dir))
        {
            GameBoot.Start(g.Engine, Scenes.Title);
            SaveData.CurrentStage = 4;
            SaveData.Evaluation = 300;
            SaveData.savePlayData();
            // Pins the precondition: this store holds a play record and no key of a best.
            Assert.DoesNotContain(g.Engine.Store.Snapshot().Keys, k => k.StartsWith(PlayerBests.KeyPrefix, StringComparison.Ordinal));
            CopyTo(g.SaveDir, dir + "-next");
        }
        TestGame.ResetStatics();
        using var next = new TestGame(Scenes.Title, saveDir: dir + "-next");
        next.Frames(3);
        Assert.Equal((4, 300), (SaveData.CurrentStage, SaveData.Evaluation));
        Assert.Empty(PlayerBests.Cleared());
        // A store without bests is a normal state, so loading it must log nothing above Info. A
        // damaged best, in contrast, earns a warning.
        Assert.DoesNotContain(next.Engine.Log.Recent, l => l.Level != LogLevel.Info);
        next.Engine.Scenes.LoadNow(Scenes.Ranking);
        next.Frames(3);
        Assert.Null(next.Engine.Find("BestsTable"));
        Assert.NotNull(next.Engine.Find("EmptyRow2"));
    }

    /// <summary>
    /// The game is booted straight into the play scene, so the title's load does not run first. The
    /// stored counts must still be picked up: 5 plays and 4 clears become 6 and 5.
    /// </summary>
    [Fact]
    public void A_play_started_past_the_top_menu_adds_to_the_stored_bests_instead_of_replacing_them()
    {
        var dir = NewDir();
        using (var first = new TestGame(scene: null, saveDir: dir))
        {
            var pack = new DataPackString();
            pack.put("Points", 95);
            pack.put("Date", 20261201);
            pack.put("Plays", 5);
            pack.put("Clears", 4);
            // Plants the best under the game's own key and encoding, so it is read back like a
            // real one.
            pack.setStore(PlayerBests.Key(1), pack.Encode());
            first.Engine.Store.Flush();
            CopyTo(first.SaveDir, dir + "-next");
        }
        using var g = Play(1, dir + "-next", scripted: true);
        // 88 points do not beat 95: the best and its date stay, the play and the clear count.
        Assert.Equal(new StageBest(1, 95, 20261201, 6, 5), PlayerBests.Of(1));
        // The best's replay is written only when the best is beaten, while the last play's replay
        // is kept regardless.
        Assert.False(File.Exists(Path.Combine(dir + "-next", ReplayLibrary.FolderName, "best-1" + ReplayFile.Extension)));
        Assert.True(File.Exists(Path.Combine(dir + "-next", ReplayLibrary.FolderName, "last" + ReplayFile.Extension)));
    }

    [Fact]
    public void A_damaged_best_is_left_out_with_a_warning_and_the_others_still_load()
    {
        using var g = new TestGame(Scenes.Title);
        var pack = new DataPackString();
        pack.put("Points", 70);
        pack.put("Date", 20261224);
        pack.put("Plays", 3);
        pack.put("Clears", 2);
        pack.setStore(PlayerBests.Key(3), pack.Encode());
        g.Engine.Store.SetString(PlayerBests.Key(4), "not base64 at all!");
        // Load is called by hand because both records were planted after the title scene was
        // opened.
        PlayerBests.Load();
        Assert.Equal(new StageBest(3, 70, 20261224, 3, 2), PlayerBests.Of(3));
        Assert.Null(PlayerBests.Of(4));
        // The warning must name the key, so the log tells which stage's best was dropped.
        Assert.Contains(g.Engine.Log.Recent, l => l.Level == LogLevel.Warning && l.Message.Contains(PlayerBests.Key(4), StringComparison.Ordinal));
    }

    private static void CopyTo(string from, string to)
    {
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps subfolders such as the replay folder. Each target's folder
            // is created first because File.Copy does not create it.
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target, overwrite: true);
        }
    }
}
