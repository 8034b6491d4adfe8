using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using L = CutletDiner.PlaySceneLayout;

namespace CutletDiner.Desktop.Tests;

/// <summary>The game as a player has it: the real X pointer in the real window.</summary>
[Collection("HostProcess")]
public sealed class RealWindowTests : TempFolderTest
{
    /// <summary>
    /// Passed to the game with --size and used by Pixel. The splash test gives no --size yet
    /// expects these numbers, so they must also stay equal to the game's default window size.
    /// </summary>
    private const int Width = 600;
    private const int Height = 900;

    /// <summary>Window pixels of a world point of the play scene in a 600 × 900 window.</summary>
    private static (int X, int Y) Pixel(Vector2 world)
    {
        // One scale, taken from the height, serves both axes, so the result is right only while
        // the view has the window's 2:3 shape.
        var perUnit = Height / L.ViewHeight;
        var left = L.CameraPosition.X - L.ViewWidth / 2f;
        var bottom = L.CameraPosition.Y - L.ViewHeight / 2f;
        // World y grows upwards and window y downwards, hence the subtraction from Height. The
        // camera's own position gives y = 900 - 450 = 450, the middle row.
        return ((int)MathF.Round((world.X - left) * perUnit), (int)MathF.Round(Height - (world.Y - bottom) * perUnit));
    }

    /// <summary>The game's command line in the window, logging to run.log and dumping its last
    /// frame, <paramref name="frames"/>, to end.json.</summary>
    private string Game(int frames, params string[] args) => string.Join(' ',
        new[] { "dotnet", Host.HostDll }.Concat(args)
            .Concat(["--size", $"{Width}x{Height}", "--log", F("run.log"), "--frames", frames.ToString(CultureInfo.InvariantCulture), "--dump", $"{frames}:{F("end.json")}"])
            .Select(Quote));

    /// <summary>Script lines that start the game, give its window the focus and wait until the log
    /// says its first scene is loaded.</summary>
    private string Started(string game) => $"""
        {Host.StartInScript(game)}
        xdotool windowfocus --sync "$wid" || true
        for i in $(seq 1 200); do grep -q 'Host: started in' {Quote(F("run.log"))} 2>/dev/null && break; sleep 0.05; done
        """;

    [PointerWindowFact]
    public void A_cutlet_dragged_by_the_warped_X_pointer_lands_in_the_flour()
    {
        // The pointer is warped (xdotool's absolute moves, as remote desktops move it) from the
        // cutlet box to six units under the flour dish, the button held all the way.
        var from = Pixel(L.ButanikuBoxPosition);
        var to = Pixel(L.FlourPosition - new Vector2(0f, L.CarryHeight));
        var moves = new StringBuilder();
        const int steps = 12;
        for (var i = 1; i <= steps; i++)
            moves.AppendLine(CultureInfo.InvariantCulture, $"xdotool mousemove --window \"$wid\" {from.X + (to.X - from.X) * i / steps} {from.Y + (to.Y - from.Y) * i / steps}; sleep 0.03");
        var game = Game(600, "--scene", "PlayScene", "--stage", "1", "--save-dir", F("save"));
        File.WriteAllText(F("drag.sh"), $"""
            set -u
            {Started(game)}
            sleep 1
            xdotool mousemove --window "$wid" {from.X} {from.Y}; sleep 0.2
            xdotool mousedown 1; sleep 0.1
            {moves}
            sleep 0.2
            xdotool mouseup 1
            wait "$game"
            """);

        var run = RunUnderXvfb(F("drag.sh"));
        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllText(F("run.log"));
        Assert.Contains("Host: the pointer is read from SDL's window state.", log, StringComparison.Ordinal);

        using var dump = JsonDocument.Parse(File.ReadAllText(F("end.json")));
        var cutlets = dump.RootElement.GetProperty("objects").EnumerateArray()
            .Where(o => o.GetProperty("tag").GetString() == "Butaniku").ToList();
        var cutlet = Assert.Single(cutlets);
        var fields = cutlet.GetProperty("components").EnumerateArray()
            .Single(c => c.GetProperty("type").GetString() == "Butaniku").GetProperty("fields");
        Assert.Equal("ON_FLOUR", fields.GetProperty("CurrentStatus").GetString());
        var at = cutlet.GetProperty("position");
        Assert.Equal(L.FlourPosition.X, at[0].GetSingle(), 2);
        Assert.Equal(L.FlourPosition.Y, at[1].GetSingle(), 2);
    }

    [PointerWindowFact]
    public void A_click_pressed_and_released_between_two_frames_presses_the_button()
    {
        // xdotool's click sends the press and the release back to back, as a touchpad's tap does:
        // both land before the window's next frame reads the buttons.
        var pause = Pixel(L.PauseButtonPosition);
        var game = Game(600, "--scene", "PlayScene", "--stage", "1", "--save-dir", F("save"));
        File.WriteAllText(F("tap.sh"), $"""
            set -u
            {Started(game)}
            sleep 2
            xdotool mousemove --window "$wid" {pause.X} {pause.Y}; sleep 0.3
            xdotool click 1
            wait "$game"
            """);

        var run = RunUnderXvfb(F("tap.sh"));
        Assert.True(run.ExitCode == 0, run.ToString());
        using var dump = JsonDocument.Parse(File.ReadAllText(F("end.json")));
        var names = dump.RootElement.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("name").GetString()).ToList();
        Assert.Contains("PlayMenu(Clone)", names);
        Assert.DoesNotContain("PlayMenu: the window lost the focus", File.ReadAllText(F("run.log")), StringComparison.Ordinal);
    }

    [PointerWindowFact]
    public void A_key_tapped_between_two_frames_reaches_the_game()
    {
        // A finished play to watch; while it replays, the space bar pauses it.
        var record = Host.Headless(["--save-dir", F("save"), "--fixed-step", "--seed", "0", "--scene", "PlayScene", "--stage", "1",
            "--script", Host.Script("stage1-play.txt")]);
        var replay = Path.Combine(F("save"), "replays", "last.cdreplay");
        Assert.True(File.Exists(replay), record.ToString());
        var game = Game(400, "--replay", replay, "--save-dir", F("watch"));
        // xdotool's key with no delay sends the press and the release back to back.
        File.WriteAllText(F("key.sh"), $"""
            set -u
            {Started(game)}
            sleep 2
            xdotool key --delay 0 space
            wait "$game"
            """);

        var run = RunUnderXvfb(F("key.sh"));
        Assert.True(run.ExitCode == 0, run.ToString());
        using var dump = JsonDocument.Parse(File.ReadAllText(F("end.json")));
        var overlay = dump.RootElement.GetProperty("objects").EnumerateArray()
            .SelectMany(o => o.GetProperty("components").EnumerateArray())
            .Single(c => c.GetProperty("type").GetString() == "ReplayControls").GetProperty("fields");
        Assert.True(overlay.GetProperty("isPaused").GetBoolean(), overlay.ToString());
    }

    [PointerWindowFact]
    public void Taking_the_focus_from_the_window_mid_play_opens_the_pause_overlay()
    {
        var game = Game(600, "--scene", "PlayScene", "--stage", "1", "--save-dir", F("save"));
        // The focus goes to the root window, as when the player clicks elsewhere, and comes back.
        File.WriteAllText(F("focus.sh"), $"""
            set -u
            {Started(game)}
            sleep 2
            xdotool windowfocus "$root" || true
            sleep 1
            xdotool windowfocus "$wid" || true
            wait "$game"
            """);

        var run = RunUnderXvfb(F("focus.sh"));
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("PlayMenu: the window lost the focus; the play is paused.", File.ReadAllText(F("run.log")), StringComparison.Ordinal);
        using var dump = JsonDocument.Parse(File.ReadAllText(F("end.json")));
        var names = dump.RootElement.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("name").GetString()).ToList();
        Assert.Contains("PlayMenu(Clone)", names);
        Assert.Contains("MenuButton_Resume", names);
    }

    [PointerWindowFact]
    public void The_build_for_players_runs_from_any_folder_without_the_SDK_and_shows_its_splash_and_icon()
    {
        // Published as a player's build is made, into a folder of its own (and built apart from the
        // repository's own build output, which other tests are running).
        var game = F("game");
        // Self-contained output carries the .NET runtime with it, which the later start needs
        // because it finds no dotnet.
        var publish = RunProcess("dotnet", ["publish", Path.Combine(Host.RepoRoot, "host", "CutletDiner.Desktop.csproj"),
            "-c", "Release", "-r", "linux-x64", "--self-contained", "-o", game, "--artifacts-path", F("build"), "--nologo"], Host.RepoRoot);
        Assert.True(publish.ExitCode == 0, publish.ToString());
        var program = Path.Combine(game, "CutletDiner.Desktop");
        Assert.True(File.Exists(program), "the program is in the folder");
        foreach (var track in new[] { "playGame", "topBGM", "successBGM" })
            Assert.True(File.Exists(Path.Combine(game, "assets", "Sounds", "BGM", track + ".wav")), $"the rendered music {track} is in the folder");
        Assert.True(File.Exists(Path.Combine(game, "assets", "Fonts", "MTLmr3m.ttf")));
        Assert.True(File.Exists(Path.Combine(game, "assets", "Fonts", "LICENSE-MTLmr3m.txt")));
        foreach (var licence in new[] { "README.txt", "Ms-PL.txt", "SDL2-LICENSE.txt", "OpenAL-Soft-LICENSE.txt", "dotnet-LICENSE.txt", "dotnet-THIRD-PARTY-NOTICES.txt" })
            Assert.True(File.Exists(Path.Combine(game, "licences", licence)), $"licences/{licence} is in the folder");
        // Debug symbols must not be delivered; only the top level of the folder is searched.
        Assert.Empty(Directory.GetFiles(game, "*.pdb"));

        // Started from another folder, with nothing on the path (no dotnet) and a home of its own.
        Directory.CreateDirectory(F("elsewhere"));
        Directory.CreateDirectory(F("empty"));
        Directory.CreateDirectory(F("home"));
        // env -i drops every inherited variable, so whatever the game needs is named again: the
        // display and its authority, which the script's shell expands, and the silent sound driver
        // that RunUnderXvfb had set. With XDG_DATA_HOME gone too, the save folder follows HOME, as
        // asserted below.
        var env = $"env -i PATH={Quote(F("empty"))} HOME={Quote(F("home"))} DISPLAY=\"$DISPLAY\" XAUTHORITY=\"$XAUTHORITY\" ALSOFT_DRIVERS=null";
        // Status 3 reports that dotnet could still be found, which would make the start prove
        // nothing. The icon has to be read before the wait, while the window still exists.
        File.WriteAllText(F("start.sh"), $"""
            set -u
            cd {Quote(F("elsewhere"))}
            if {env} /bin/sh -c 'command -v dotnet'; then echo "dotnet is on the path"; exit 3; fi
            {env} {Quote(program)} --frames 150 --screenshot 150:{Quote(F("splash.png"))} --log {Quote(F("run.log"))} &
            game=$!
            wid=$(xdotool search --sync --name '{DesktopGame.Title}' | head -n 1)
            xprop -notype -id "$wid" 32c _NET_WM_ICON > {Quote(F("icon.txt"))}
            wait "$game"
            """);
        var run = RunUnderXvfb(F("start.sh"));
        Assert.True(run.ExitCode == 0, run.ToString());

        // The splash, a second and a half in: drawn, not blank.
        var splash = Png.Read(F("splash.png"));
        Assert.Equal((Width, Height), (splash.Width, splash.Height));
        HostProcessTests.AssertNotBlank(splash);
        Assert.Contains("Scene 'SplashScene' loaded.", File.ReadAllText(F("run.log")), StringComparison.Ordinal);
        // Its save went to the player's own data folder.
        Assert.True(Directory.Exists(Path.Combine(F("home"), ".local", "share", "CutletDiner")));

        // The window's icon is the game's own picture, pixel for pixel.
        var icon = File.ReadAllText(F("icon.txt"));
        // The text after the first '=' is a list of decimal numbers: width, height, then one value
        // per pixel. "= 2, 1, 4278190080, 4294967295" is a 2 × 1 icon of opaque black and white.
        // Opaque pixels exceed int.MaxValue, hence uint.
        var values = icon[(icon.IndexOf('=', StringComparison.Ordinal) + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(v => uint.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        var expected = BmpArgb(Path.Combine(Host.RepoRoot, "assets", "Icon", "Icon.bmp"));
        Assert.Equal(expected.Width, (int)values[0]);
        Assert.Equal(expected.Height, (int)values[1]);
        // Takes just the first icon's pixels, since the property may hold further sizes after it.
        // Too few values make the slice throw, which fails the test as well.
        Assert.Equal(expected.Pixels, values[2..(2 + expected.Pixels.Length)]);
    }

    /// <summary>The pixels of a 32-bit bottom-up BMP as ARGB values from the top row, the way X
    /// holds a window icon.</summary>
    private static (int Width, int Height, uint[] Pixels) BmpArgb(string file)
    {
        var d = File.ReadAllBytes(file);
        // These are the header's fixed positions: start of the pixels at 10, width at 18, height
        // at 22 and bits per pixel at 28. A positive height means the bottom row is stored first.
        var offset = BitConverter.ToInt32(d, 10);
        var w = BitConverter.ToInt32(d, 18);
        var h = BitConverter.ToInt32(d, 22);
        Assert.Equal(32, BitConverter.ToInt16(d, 28));
        var pixels = new uint[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Flips the rows. In a 2 × 2 picture with its pixels at byte 54, the top left
                // pixel is at 54 + (1 * 2 + 0) * 4 = 62. Rows of 4-byte pixels need no padding, so
                // none is counted.
                var i = offset + ((h - 1 - y) * w + x) * 4;
                // The file holds blue, green, red, alpha: bytes 10 20 30 FF become 0xFF302010.
                pixels[y * w + x] = (uint)d[i + 3] << 24 | (uint)d[i + 2] << 16 | (uint)d[i + 1] << 8 | d[i];
            }
        return (w, h, pixels);
    }

    /// <summary>
    /// Makes one bash word of any text. A single quote cannot be escaped inside single quotes, so
    /// it closes the string, adds an escaped quote and opens it again: it's becomes 'it'\''s'.
    /// </summary>
    private static string Quote(string s) => "'" + s.Replace("'", "'\\''", StringComparison.Ordinal) + "'";

    /// <summary>Runs a shell script inside its own Xvfb with a silent sound device.</summary>
    private HostRun RunUnderXvfb(string script) =>
        RunProcess(Host.XvfbRun, ["-a", "-s", "-screen 0 1280x1024x24", "bash", script], Dir, new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "null" });

    /// <summary>
    /// The given variables are laid over the inherited environment; null leaves that as it is.
    /// </summary>
    private static HostRun RunProcess(string program, IEnumerable<string> args, string workingDirectory, IDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo
        {
            FileName = program,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both pipes are read while the program runs. Waiting first would hang as soon as the
        // program filled a pipe that nobody empties.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            // The whole tree has to go: xvfb-run has the X server, bash and the game below it, and
            // a survivor holding the error pipe open would keep stderr.Result from returning.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not end within 3 minutes.\n" + stderr.Result);
        }
        p.WaitForExit();
        return new HostRun(p.ExitCode, stdout.Result, stderr.Result);
    }
}
