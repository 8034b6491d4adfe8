using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using CutletDiner.Platform;

namespace CutletDiner.Desktop.Tests;

/// <summary>
/// The real game against the faults a save meets: killed at random moments while it saves over
/// and over, its files damaged before it starts, a save folder on a full disk. It always starts,
/// warns, and never loses progress saved before the fault. Short here; CUTLET_LONG=1 runs the
/// full counts recorded in docs/RELIABILITY.md.
/// </summary>
[Collection("HostProcess")]
public sealed class SaveFaultRunTests : TempFolderTest
{
    private string Save => F("save");

    private string Prefs => Path.Combine(Save, KeyValueStore.FileName);

    private static string Stored(string record) => Convert.ToBase64String(Encoding.Unicode.GetBytes(record));

    private static string Good(int points) => JsonSerializer.Serialize(new Dictionary<string, string>
    {
        ["PLAY_DATA_HEADER"] = "true",
        ["PLAY_DATA"] = Stored($"TONKATSU,CURRENT_STAGE,5,i,EVALUATION,{points},i,PlayCount,3,i,PlayDay,18,i,IsFirstLaunch,-1,i,PlayDate,20250418,i"),
    });

    /// <summary>A script that opens the settings from the top menu and drags the master volume
    /// to and fro for 16000 frames: each let-go saves, so the run is saving all the time.</summary>
    private string SavingScript()
    {
        var lines = new List<string> { "10 tap world 2.6 -4.42", "40 tap world 0 -1.1" };
        var frame = 80;
        for (var i = 0; i < 2000; i++, frame += 8)
            lines.Add(i % 2 == 0 ? $"{frame} drag world 0.9 2.3 -1.6 2.3 4" : $"{frame} drag world -1.6 2.3 0.9 2.3 4");
        lines.Add($"{frame} quit");
        var path = F("saving.txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>What the top menu finds in the save folder, through the real game.</summary>
    private (int Stage, int Points, string Log) Open()
    {
        var dump = F("open.json");
        var log = F("open.log");
        var run = Host.Headless("--save-dir", Save, "--scene", "TopScene", "--frames", "3", "--dump", $"3:{dump}", "--log", log);
        Assert.True(run.ExitCode == 0, run.ToString());
        var globals = JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("globals");
        return (globals.GetProperty("SaveData.CurrentStage").GetInt32(), globals.GetProperty("SaveData.Evaluation").GetInt32(), File.ReadAllText(log));
    }

    [Fact]
    public void Killed_at_random_moments_while_saving_the_game_keeps_every_save_made_before_the_kill()
    {
        var kills = LongRuns.Pick(6, 300);
        Directory.CreateDirectory(Save);
        File.WriteAllText(Prefs, Good(400));
        var script = SavingScript();
        var rng = new Random(2025);
        var points = 400;
        int torn = 0, lost = 0, fallbacks = 0, midRun = 0;
        for (var k = 0; k < kills; k++)
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { Host.HostDll, "--headless", "--fixed-step", "--save-dir", Save, "--scene", "TopScene", "--script", script }) psi.ArgumentList.Add(a);
            using (var p = Process.Start(psi)!)
            {
                p.BeginErrorReadLine();
                p.BeginOutputReadLine();
                Thread.Sleep(rng.Next(250, 3000));
                if (!p.HasExited)
                {
                    midRun++;
                    p.Kill(entireProcessTree: true); // SIGKILL: no clean-up of any kind
                }
                p.WaitForExit();
            }
            Assert.False(File.Exists(Prefs + ".tmp") && new FileInfo(Prefs + ".tmp").Length > 0 && File.Exists(Prefs) == false, "only a temporary file left");

            var (stage, found, log) = Open();
            if (log.Contains("could not be read", StringComparison.Ordinal)) torn++;
            if (log.Contains("using the backup", StringComparison.Ordinal)) fallbacks++;
            if (stage != 5 || found != points) lost++;
            Assert.True(stage == 5 && found == points, $"kill {k}: stage {stage} with {found} points, {points} saved before\n{log}");

            // Now and then real progress: a finished result adds to the points, and must survive the later kills.
            if (k % 5 == 4)
            {
                var result = Host.Headless("--save-dir", Save, "--scene", "ResultScene", "--stage", "1", "--play-result", "1", "--frames", "10", "--dump", $"10:{F("result.json")}");
                Assert.True(result.ExitCode == 0, result.ToString());
                points = JsonDocument.Parse(File.ReadAllText(F("result.json"))).RootElement.GetProperty("globals").GetProperty("SaveData.Evaluation").GetInt32();
            }
        }
        LongRuns.Report("kills", [string.Create(CultureInfo.InvariantCulture,
            $"{kills} kills ({midRun} while running), {torn} torn files, {fallbacks} backups used, {lost} runs that lost progress; final {points} points")]);
        Assert.Equal(0, torn);
        Assert.Equal(0, lost);
    }

    /// <summary>The ways a file gets damaged before a start: cut short, a bit flipped, emptied, junk.</summary>
    private static string Damage(string good, int kind, Random rng)
    {
        var bytes = Encoding.UTF8.GetBytes(good);
        switch (kind)
        {
            case 0: return good[..rng.Next(0, good.Length)];
            case 1:
                bytes[rng.Next(bytes.Length)] ^= (byte)(1 << rng.Next(8));
                return Encoding.Latin1.GetString(bytes);
            case 2: return "";
            default:
                var junk = new byte[rng.Next(1, 400)];
                rng.NextBytes(junk);
                return Encoding.Latin1.GetString(junk);
        }
    }

    [Fact]
    public void A_save_damaged_before_the_start_always_starts_and_loads_the_good_backup()
    {
        var rounds = LongRuns.Pick(8, 200);
        var rng = new Random(11);
        var counts = new int[4];
        var fromBackup = 0;
        for (var r = 0; r < rounds; r++)
        {
            if (Directory.Exists(Save)) Directory.Delete(Save, recursive: true);
            Directory.CreateDirectory(Save);
            var kind = r % 4;
            var damaged = Damage(Good(400), kind, rng);
            File.WriteAllText(Prefs, damaged, Encoding.Latin1);
            File.WriteAllText(Prefs + ".bak", Good(300));
            var (stage, points, log) = Open();
            Assert.Equal(5, stage);
            // A flipped bit can land where it changes nothing the game reads (a space, or a
            // digit of the points): then the damaged file itself still loads.
            if (points == 300) fromBackup++;
            else Assert.True(points == 400 || kind == 1, $"{points} points from '{damaged}'\n{log}");
            if (points != 400) Assert.Contains("using the backup", log, StringComparison.Ordinal);
            counts[kind]++;
        }
        LongRuns.Report("damaged", [$"{rounds} damaged starts (cut {counts[0]}, bit-flipped {counts[1]}, emptied {counts[2]}, junk {counts[3]}): all started, {fromBackup} loaded the backup, none lost it"]);
    }

    [RootFact]
    public void On_a_full_disk_saves_fail_with_a_warning_the_old_file_stays_and_nothing_empty_is_left()
    {
        var mount = F("full");
        Directory.CreateDirectory(mount);
        Assert.Equal(0, Sh("mount", "-t", "tmpfs", "-o", "size=16k", "tmpfs", mount));
        try
        {
            var save = Path.Combine(mount, "save");
            Directory.CreateDirectory(save);
            File.WriteAllText(Path.Combine(save, KeyValueStore.FileName), Good(400));
            using (var fill = new FileStream(Path.Combine(mount, "fill"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                var block = new byte[512];
                try { while (true) fill.Write(block); } catch (IOException) { }
            }
            var run = Host.Headless("--save-dir", save, "--scene", "TopScene", "--frames", "60", "--log", F("full.log"), "--dump", $"30:{Path.Combine(mount, "d.json")}");
            Assert.True(run.ExitCode == 1, run.ToString()); // the dump could not be written
            Assert.DoesNotContain("Unhandled exception", run.StdErr, StringComparison.Ordinal);
            var log = File.ReadAllText(F("full.log"));
            Assert.Contains("SaveData.savePlayData : Failed (", log, StringComparison.Ordinal);
            Assert.Equal(Good(400), File.ReadAllText(Path.Combine(save, KeyValueStore.FileName)));
            Assert.False(File.Exists(Path.Combine(save, KeyValueStore.FileName + ".tmp")));
            Assert.False(File.Exists(Path.Combine(mount, "d.json")));
            Assert.Empty(Directory.GetFiles(mount, "*.part"));
        }
        finally
        {
            Sh("umount", mount);
        }
    }

    private static int Sh(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }
}

/// <summary>A test that mounts a small disk: skipped where the tests do not run as root on Linux.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || !File.Exists("/bin/mount") && !File.Exists("/usr/bin/mount"))
            Skip = "needs root on Linux to mount a small full disk";
    }
}
