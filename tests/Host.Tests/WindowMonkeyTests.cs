using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace CutletDiner.Desktop.Tests;

/// <summary>
/// A monkey at the real window under Xvfb, through the X server as a player's hand would be: seeded
/// random strokes and flicks of the real pointer, the keys M, Escape, F11 and Space, and the window
/// resized to any shape, for twenty seconds (ten minutes with CUTLET_LONG=1), starting on the top
/// menu and going wherever the presses lead. The game must run to its end without an error line or
/// an exception, and its scene must not pile up objects.
/// </summary>
[Collection("HostProcess")]
public sealed class WindowMonkeyTests : TempFolderTest
{
    private static string Quote(string s) => "'" + s.Replace("'", "'\\''", StringComparison.Ordinal) + "'";

    [PointerWindowFact]
    public void A_monkey_at_the_real_window_breaks_nothing()
    {
        var seconds = LongRuns.Pick(20, 600);
        var frames = (seconds + 8) * 60;
        var rng = new Random(99);
        var actions = new StringBuilder();
        var keys = new[] { "m", "Escape", "F11", "space" };
        int strokes = 0, presses = 0, resizes = 0;
        // About four actions a second, each a few hundredths of a second long.
        for (var t = 0.0; t < seconds;)
        {
            var roll = rng.NextDouble();
            if (roll < 0.05)
            {
                actions.AppendLine("alive");
                actions.AppendLine(CultureInfo.InvariantCulture, $"xdotool windowsize \"$wid\" {rng.Next(300, 1200)} {rng.Next(300, 1000)} || true; sleep 0.2");
                resizes++;
                t += 0.2;
            }
            else if (roll < 0.12)
            {
                actions.AppendLine("alive");
                actions.AppendLine(CultureInfo.InvariantCulture, $"xdotool key --window \"$wid\" {keys[rng.Next(keys.Length)]} || true; sleep 0.1");
                presses++;
                t += 0.1;
            }
            else
            {
                int x = rng.Next(0, 600), y = rng.Next(0, 900);
                actions.AppendLine("alive");
                actions.AppendLine(CultureInfo.InvariantCulture, $"xdotool mousemove --window \"$wid\" {x} {y} mousedown 1 || true");
                var moves = rng.Next(0, 8);
                var reach = rng.NextDouble() < 0.3 ? 200 : 40;
                for (var i = 0; i < moves; i++)
                {
                    x = Math.Clamp(x + rng.Next(-reach, reach), 0, 599);
                    y = Math.Clamp(y + rng.Next(-reach, reach), 0, 899);
                    actions.AppendLine(CultureInfo.InvariantCulture, $"xdotool mousemove --window \"$wid\" {x} {y} || true; sleep 0.02");
                }
                actions.AppendLine(CultureInfo.InvariantCulture, $"xdotool mouseup 1 || true; sleep 0.{rng.Next(5, 40):00}");
                strokes++;
                t += 0.02 * moves + 0.2;
            }
        }
        // A save at stage 3, past the welcome, so the top menu opens straight on its buttons.
        Directory.CreateDirectory(F("save"));
        var record = "TONKATSU,CURRENT_STAGE,3,i,EVALUATION,200,i,PlayCount,5,i,PlayDay,-1,i,IsFirstLaunch,-1,i";
        File.WriteAllText(Path.Combine(F("save"), "prefs.json"), JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["PLAY_DATA_HEADER"] = "true",
            ["PLAY_DATA"] = Convert.ToBase64String(Encoding.Unicode.GetBytes(record)),
        }));
        var game = string.Join(' ', new[]
        {
            "dotnet", Host.HostDll, "--save-dir", F("save"), "--scene", "TopScene", "--log", F("run.log"),
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--dump", "30:" + F("start.json"), "--dump", $"{frames}:" + F("end.json"),
        }.Select(Quote));
        // The game's status goes to a file; the monkey stops when the game has ended (the menu's
        // quit button is one of the things it may press).
        var finish = "finish() { wait; exit \"$(cat " + Quote(F("status")) + ")\"; }";
        const string alive = "alive() { kill -0 \"$game\" 2>/dev/null || finish; }";
        File.WriteAllText(F("monkey.sh"), $"""
            set -u
            ( {game}; echo $? > {Quote(F("status"))} ) &
            game=$!
            {finish}
            {alive}
            wid=$(xdotool search --sync --name '{DesktopGame.Title}' | head -n 1)
            xdotool windowfocus --sync "$wid" || true
            sleep 1
            {actions}
            xdotool mouseup 1 || true
            finish
            """);

        var run = Host.XvfbScript(F("monkey.sh"), Dir, TimeSpan.FromSeconds(seconds * 3 + 120));
        var log = File.ReadAllText(F("run.log"));
        var errors = log.Split('\n').Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToList();
        Assert.True(run.ExitCode == 0 || run.StdErr.Contains("problem while cleaning up", StringComparison.Ordinal), run.ToString());
        Assert.DoesNotContain("Unhandled exception", run.StdErr + run.StdOut, StringComparison.Ordinal);
        Assert.True(errors.Count == 0, string.Join("\n", errors.Take(5)));

        static int Objects(string dump) => JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("objects").GetArrayLength();
        var start = Objects(F("start.json"));
        var end = File.Exists(F("end.json")) ? Objects(F("end.json")) : 0;
        var scenes = log.Split('\n').Count(l => l.Contains("' loaded.", StringComparison.Ordinal));
        var closed = log.Split('\n').LastOrDefault(l => l.StartsWith("[info] Host: window closed after frame", StringComparison.Ordinal)) ?? "(no close line)";
        var mutes = log.Split('\n').Count(l => l.StartsWith("[info] Host: sound", StringComparison.Ordinal));
        LongRuns.Report("window-monkey", [$"{seconds} s of monkey at the real window ({strokes} strokes, {presses} keys, {resizes} resizes): {scenes} scene loads, {mutes} mute toggles, {closed[7..]}; objects {start} after 30 frames and {(File.Exists(F("end.json")) ? end.ToString(CultureInfo.InvariantCulture) : "(no end dump: the monkey quit the game from its menu)")} at the end; {errors.Count} errors"]);
        if (File.Exists(F("end.json"))) Assert.True(end <= 3 * start + 200, $"{end} objects at the end, {start} at the start");
    }
}
