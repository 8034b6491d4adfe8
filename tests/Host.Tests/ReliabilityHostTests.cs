/*
 * Starts the built game with awkward folders, files and arguments and checks its exit status,
 * messages and what is left on disk. Status 0 is expected when the run could carry on, 1 when the
 * save folder is taken or a dump or screenshot fails, and 2 when a script is refused or the log
 * file cannot be made. SaveAtStage5 prepares progress that Record and Entry read back afterwards.
 * For the tests with two copies, StartOwner keeps a first game running while Snapshot shows
 * whether the second one touched the folder.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using CutletDiner.Platform;

namespace CutletDiner.Desktop.Tests;

/// <summary>
/// The real game run as a careless or hostile user runs it: two copies on one save folder, a run
/// straight into a later scene, save folders and log files that cannot be written, scripts and
/// arguments out of range. Nothing may lose progress or end in a stack trace.
/// </summary>
[Collection("HostProcess")]
public sealed class ReliabilityHostTests : TempFolderTest
{
    /// <summary>
    /// After the first field come groups of three: a name, its value and a type mark. Entry depends
    /// on the value standing right after the name.
    /// </summary>
    private const string GoodRecord = "TONKATSU,CURRENT_STAGE,5,i,EVALUATION,400,i,PlayCount,3,i,PlayDay,18,i,IsFirstLaunch,-1,i,PlayDate,20250418,i";

    /// <summary>A save folder holding progress at stage 5 with 400 points.</summary>
    private string SaveAtStage5(string folder)
    {
        // Writes the store as the game reads it: a JSON map of strings, with the record as Base64
        // over UTF-16 bytes. Record undoes the same steps, so the two must change together.
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, KeyValueStore.FileName);
        File.WriteAllText(file, JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["PLAY_DATA_HEADER"] = "true",
            ["PLAY_DATA"] = Convert.ToBase64String(Encoding.Unicode.GetBytes(GoodRecord)),
        }));
        return file;
    }

    private static string Record(string prefsFile)
    {
        var values = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(prefsFile))!;
        return Encoding.Unicode.GetString(Convert.FromBase64String(values["PLAY_DATA"]));
    }

    /// <summary>
    /// In "TONKATSU,CURRENT_STAGE,5,i" the key is field 1, so field 2 gives 5. For a missing key
    /// IndexOf returns -1 and field 0, the word TONKATSU, fails to parse, so the test stops instead
    /// of comparing a wrong number.
    /// </summary>
    private static int Entry(string record, string key)
    {
        var fields = record.Split(',');
        return int.Parse(fields[Array.IndexOf(fields, key) + 1], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A window run; run again when xvfb-run's own clean-up failed (it then reports its
    /// own status 5 instead of the game's).</summary>
    private static HostRun Window(params string[] args)
    {
        var run = Host.Run(window: true, args);
        // At most two repeats, so three runs in all; the last result is returned even if the
        // clean-up failed again. A repeat uses the same arguments and so the same save folder and
        // log.
        for (var i = 0; i < 2 && run.StdErr.Contains("xvfb-run: error: problem while cleaning up", StringComparison.Ordinal); i++)
            run = Host.Run(window: true, args);
        return run;
    }

    /// <summary>
    /// The second check looks for the indented "at" that begins each line of a .NET stack trace, so
    /// a trace that the game caught and printed itself is found too.
    /// </summary>
    private static void NoCrash(HostRun run)
    {
        Assert.DoesNotContain("Unhandled exception", run.StdErr, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", run.StdErr, StringComparison.Ordinal);
    }

    /// <summary>Starts a long headless run on <paramref name="saveDir"/> and waits until it owns the
    /// folder. It idles in the demo scene, which saves nothing, so any change to the folder would
    /// be the second copy's.</summary>
    private static Process StartOwner(string saveDir, string log)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Host.HostDll, "--headless", "--save-dir", saveDir, "--scene", "DemoScene", "--frames", "100000000", "--log", log }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        // Nobody looks at this output, but it must be drained, or the long run would block once a
        // pipe was full.
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        // Waits up to 600 * 100 ms = 60 seconds, and gives up early if the process ends. On
        // success the caller owns the running process and has to kill it.
        for (var i = 0; i < 600 && !p.HasExited; i++)
        {
            if (File.Exists(log) && ReadShared(log).Contains("Host: started in", StringComparison.Ordinal)) return p;
            Thread.Sleep(100);
        }
        p.Kill(entireProcessTree: true);
        throw new InvalidOperationException("the first run never started:\n" + (File.Exists(log) ? ReadShared(log) : "(no log)"));
    }

    private static string ReadShared(string path)
    {
        // The game still has the log open for writing, so this reader must allow other writers;
        // File.ReadAllText shares reading only and can be refused.
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(fs).ReadToEnd();
    }

    /// <summary>
    /// Maps each file name to its bytes and write time, so rewriting a file with the same content
    /// also counts as a change. The lock file is noted by name only, because the running owner
    /// holds it. Subfolders are not looked at.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), f => Path.GetFileName(f) == KeyValueStore.LockFileName ? "(locked)" : Convert.ToHexString(File.ReadAllBytes(f)) + File.GetLastWriteTimeUtc(f).Ticks);

    [Fact]
    public void A_second_copy_on_the_same_save_folder_says_the_game_is_open_and_leaves_the_save_alone()
    {
        var save = F("save");
        SaveAtStage5(save);
        using var owner = StartOwner(save, F("owner.log"));
        try
        {
            // Taken after the owner has started, so whatever it wrote on starting is already
            // included.
            var before = Snapshot(save);
            var second = Host.Headless("--save-dir", save, "--frames", "60", "--log", F("second.log"));
            Assert.True(second.ExitCode == 1, second.ToString());
            NoCrash(second);
            Assert.Contains("the game is already open on the save folder", File.ReadAllText(F("second.log")), StringComparison.Ordinal);
            Assert.Equal(before, Snapshot(save));
        }
        finally
        {
            // Runs even when an assert fails, or the endless first copy would outlive the test.
            // Waiting for its end matters as well: the next run needs the folder released.
            owner.Kill(entireProcessTree: true);
            owner.WaitForExit();
        }
        // Once the first copy is gone, the folder is free again and its progress whole.
        var after = Host.Headless("--save-dir", save, "--scene", "TopScene", "--frames", "5", "--dump", $"5:{F("top.json")}");
        Assert.True(after.ExitCode == 0, after.ToString());
        Assert.Equal(5, Entry(Record(Path.Combine(save, KeyValueStore.FileName)), "CURRENT_STAGE"));
    }

    [WindowFact]
    public void A_second_window_shows_that_the_game_is_already_open_and_exits_1()
    {
        var save = F("save");
        SaveAtStage5(save);
        using var owner = StartOwner(save, F("owner.log"));
        try
        {
            var before = Snapshot(save);
            // No --frames is given, so the run ends only if the game closes itself after showing
            // the notice.
            var second = Window("--save-dir", save, "--log", F("second.log"), "--screenshot", $"20:{F("open.png")}");
            Assert.True(second.ExitCode == 1, second.ToString());
            NoCrash(second);
            Assert.Contains("Scene 'AlreadyOpenScene' loaded.", File.ReadAllText(F("second.log")), StringComparison.Ordinal);
            Assert.True(Png.Read(F("open.png")).Width > 0);
            Assert.Equal(before, Snapshot(save));
        }
        finally
        {
            owner.Kill(entireProcessTree: true);
            owner.WaitForExit();
        }
    }

    [Fact]
    public void A_run_straight_into_the_result_keeps_its_progress_apart_without_a_save_folder_and_builds_on_it_with_one()
    {
        var home = F("home");
        var prefs = SaveAtStage5(Path.Combine(home, "CutletDiner"));
        var before = File.ReadAllBytes(prefs);
        // Makes the prepared save the player's default one, since the game keeps its data in
        // CutletDiner under this folder. The first two runs name no save folder, so a wrong write
        // would hit this file.
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = home };

        var apart = Host.Run(false, ["--scene", "ResultScene", "--stage", "1", "--play-result", "1", "--frames", "30", "--log", F("apart.log")], env);
        Assert.True(apart.ExitCode == 0, apart.ToString());
        Assert.Equal(before, File.ReadAllBytes(prefs));
        var line = File.ReadAllLines(F("apart.log")).Single(l => l.Contains("temporary folder", StringComparison.Ordinal));
        // Cuts the path out of the log line: "temporary folder /tmp/x, removed" gives /tmp/x. The
        // folder must be gone once the run has ended.
        var temporary = line.Split("temporary folder ")[1].Split(", removed")[0];
        Assert.False(Directory.Exists(temporary), temporary);

        // A scripted run is kept away from the player's progress too, even without a scene of its
        // own choice.
        var scripted = F("tap.txt");
        File.WriteAllLines(scripted, ["5 tap world 0 0", "20 quit"]);
        var script = Host.Run(false, ["--script", scripted, "--log", F("script.log")], env);
        Assert.True(script.ExitCode == 0, script.ToString());
        Assert.Equal(before, File.ReadAllBytes(prefs));
        Assert.Contains("plays a script, so it keeps its progress in the temporary folder", File.ReadAllText(F("script.log")), StringComparison.Ordinal);

        // With the folder named, the result adds to the saved progress instead of replacing it.
        var built = Host.Run(false, ["--save-dir", Path.GetDirectoryName(prefs)!, "--scene", "ResultScene", "--stage", "1", "--play-result", "1", "--frames", "30"], env);
        Assert.True(built.ExitCode == 0, built.ToString());
        var record = Record(prefs);
        Assert.Equal(5, Entry(record, "CURRENT_STAGE"));
        // The record started at 400 points, so a higher number shows that the result was added to
        // it; a fresh record would also have lost stage 5.
        Assert.True(Entry(record, "EVALUATION") > 400, record);
    }

    /// <summary>
    /// Two different failures: in the first the folder cannot be created at all, in the second it
    /// exists but a folder sits where the store file belongs.
    /// </summary>
    public static TheoryData<string> UnwritableSaves => new() { "under a file", "store file is a folder" };

    [Theory]
    [MemberData(nameof(UnwritableSaves))]
    public void A_save_folder_that_cannot_be_written_warns_tells_the_player_once_and_exits_normally(string kind)
    {
        File.WriteAllText(F("blocker"), "a file where the save folder should be");
        // A path below a plain file fails for every user, root included, which a folder with its
        // permissions removed would not.
        var save = kind == "under a file" ? Path.Combine(F("blocker"), "save") : F("save");
        if (kind != "under a file") Directory.CreateDirectory(Path.Combine(save, KeyValueStore.FileName));
        var run = Host.Headless("--save-dir", save, "--scene", "TopScene", "--frames", "90", "--log", F("run.log"), "--dump", $"60:{F("top.json")}");
        Assert.True(run.ExitCode == 0, run.ToString());
        NoCrash(run);
        var log = File.ReadAllText(F("run.log"));
        Assert.Contains("SaveData.savePlayData : Failed (", log, StringComparison.Ordinal);
        // Saving fails during the run and again in the flush at exit, yet the player-facing line
        // may appear only once.
        Assert.Single(File.ReadAllLines(F("run.log")), l => l.Contains("progress of this run will not be kept", StringComparison.Ordinal));
        Assert.Contains("could not be written", log, StringComparison.Ordinal); // the exit's flush too
        Assert.Contains("\"SaveUnavailableNotice\"", File.ReadAllText(F("top.json")), StringComparison.Ordinal);
        // A failed write must not leave its temporary file behind.
        Assert.False(File.Exists(Path.Combine(save, KeyValueStore.FileName + ".tmp")));
    }

    [Fact]
    public void A_log_that_cannot_be_made_is_one_error_line_and_status_2_and_one_that_fills_up_is_dropped()
    {
        File.WriteAllText(F("blocker"), "");
        var bad = Host.Headless("--save-dir", F("save"), "--frames", "5", "--log", Path.Combine(F("blocker"), "run.log"));
        Assert.True(bad.ExitCode == 2, bad.ToString());
        // Exactly one line on the error stream, so neither a stack trace nor a usage text may come
        // with it.
        var line = Assert.Single(bad.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: cannot write the log file", line, StringComparison.Ordinal);

        // Linux offers this device, which opens normally and refuses every write as if the disk
        // were full. Elsewhere the test ends here with its first half checked.
        if (!File.Exists("/dev/full")) return;
        var full = Host.Headless("--save-dir", F("save"), "--scene", "TopScene", "--frames", "60", "--log", "/dev/full");
        Assert.True(full.ExitCode == 0, full.ToString());
        NoCrash(full);
        Assert.Contains("cannot be written any more", full.StdErr, StringComparison.Ordinal);
    }

    [Fact]
    public void Scripts_are_checked_for_range_and_a_huge_drag_plays_without_being_expanded()
    {
        // The drag runs from frame 10 to about 99,999,999, just inside the limit of 100,000,000,
        // while the quit at frame 200 ends the run. Expanding the drag into one event per frame
        // beforehand would cost time and memory for nothing.
        File.WriteAllLines(F("huge.txt"), ["10 drag world 0 0 1 1 99999989", "200 quit"]);
        var huge = Host.Headless("--save-dir", F("save"), "--scene", "DemoScene", "--script", F("huge.txt"), "--stats", $"100-190:{F("stats.json")}");
        Assert.True(huge.ExitCode == 0, huge.ToString());
        NoCrash(huge);

        // 2147483647 is the largest int, so it parses and has to be stopped by the range check.
        // The last case shows that an overlong word is cut in the message.
        foreach (var (line, error) in new[]
        {
            ("2147483647 tap world 1 1", "bad.txt:1: '2147483647' is not a frame number (a whole number from 1 to 100000000)."),
            ("10 drag world 0 0 1 1 2147483647", "bad.txt:1: '2147483647' is not a valid count for the number of frames (a whole number from 1 to 100000000)."),
            ("5 key Mute", "bad.txt:1: unknown key 'Mute'"),
            ("5 " + new string('x', 100_000), "bad.txt:1: unknown command 'xxxxxxxxxxxxxxxxxxxx...'"),
        })
        {
            File.WriteAllText(F("bad.txt"), line);
            var run = Host.Headless("--save-dir", F("save"), "--script", F("bad.txt"));
            Assert.True(run.ExitCode == 2, run.ToString());
            var shown = Assert.Single(run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            // The message begins with the script's full path, so F puts the temporary folder in
            // front of the expected text.
            Assert.StartsWith("error: " + F(error), shown, StringComparison.Ordinal);
            // The limit leaves out the length of the temporary folder's path, which differs
            // between machines.
            Assert.True(shown.Length < 300 + F("").Length, $"{shown.Length} characters");
        }
    }

    [Fact]
    public void A_key_name_in_any_case_presses_the_key()
    {
        // The key is written in lower case on purpose; the mute message in the log shows that it
        // was recognised and acted on.
        File.WriteAllLines(F("mute.txt"), ["5 key m", "20 quit"]);
        var run = Host.Headless("--save-dir", F("save"), "--scene", "DemoScene", "--script", F("mute.txt"), "--log", F("run.log"));
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Host: sound muted.", File.ReadAllText(F("run.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_dump_that_cannot_be_written_ends_the_run_with_status_1_and_leaves_no_file()
    {
        File.WriteAllText(F("blocker"), "");
        var target = Path.Combine(F("blocker"), "d.json");
        // The dump of frame 5 fails and that of frame 6 must still be written, so a failed dump
        // changes the exit status but does not cut the run short.
        var run = Host.Headless("--save-dir", F("save"), "--scene", "DemoScene", "--frames", "10", "--dump", $"5:{target}", "--dump", $"6:{F("ok.json")}");
        Assert.True(run.ExitCode == 1, run.ToString());
        NoCrash(run);
        Assert.Contains($"Host: dump of frame 5 to {target} failed", run.StdErr, StringComparison.Ordinal);
        Assert.True(File.Exists(F("ok.json")));
        // No half-written dump may remain in the test's folder either.
        Assert.Empty(Directory.GetFiles(Dir, "*.part"));
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_ends_the_run_with_status_1()
    {
        File.WriteAllText(F("blocker"), "");
        // The target lies below a plain file, so the picture can be taken but not stored; the
        // failure has to show in both the status and the error stream.
        var run = Window("--save-dir", F("save"), "--scene", "DemoScene", "--frames", "20", "--screenshot", $"5:{Path.Combine(F("blocker"), "s.png")}");
        Assert.True(run.ExitCode == 1, run.ToString());
        NoCrash(run);
        Assert.Contains("Host: screenshot to", run.StdErr, StringComparison.Ordinal);
    }
}
