using System.Globalization;
using System.Text;
using CutletDiner.Platform;

namespace CutletDiner.Tests;

/// <summary>
/// Every real scene, stepped headless the way the host steps it, allocates nothing in a steady
/// frame: once a scene has shown each of its moving parts once, a stretch of its frames leaves
/// the managed heap alone (the count is exact, unlike a time). Scene loads asked for during the
/// stretch are held, so the scene stays as it is while it is measured.
/// </summary>
[Collection("Serial")]
public sealed class SteadyFrameAllocationTests
{
    private static readonly DateTime Today = new(2025, 4, 18, 12, 0, 0);

    /// <summary>How many frames each scene is measured over.</summary>
    private const int SteadyFrames = 240;

    /// <summary>The busy play's stretch: from the tray's flick to the next customer's arrival.</summary>
    private const int BusyPlayFrames = 160;

    /// <summary>The busiest minute of a play of stage 8 played by the bot: from 41 seconds in (the
    /// first customers are being served) to 100 seconds in. Customers come and go, cutlets are
    /// taken from the box, breaded and fried, trays are flicked and left at the tables, and
    /// ratings show hearts and flowers.</summary>
    private const int BusyMinuteFrom = 2460, BusyMinuteFrames = 3540;

    /// <summary>The result screen's first ten seconds: confetti starts falling, fills the screen
    /// and the first pieces leave at the bottom (each piece falls for five to six seconds).</summary>
    private const int ConfettiStartFrames = 600;

    // A play of stage 8: a set meal built on the tray, its cutlet fried and laid on the plate,
    // a second cutlet breaded and dropped into the oil, and the loaded tray flicked toward the
    // tables while the second one fries. Carried things ride 6 units above the pointer.
    private const string BusyPlay = """
        30  drag world 22.8 15.3 17.3 3.8 8
        45  drag world 7.2 4.3 17.3 3.8 8
        60  drag world 22.8 12.9 17.3 3.8 8
        75  drag world 22.8 3.6 17.3 3.8 8
        90  drag world 22.8 10.5 17.3 3.8 8
        105 drag world 11.5 4.2 17.3 3.8 8
        120 drag world 2.6 4.2 3.0 8.2 8
        135 tap  world 3.0 14.2
        140 drag world 3.0 14.2 7.6 8.2 8
        155 tap  world 7.6 14.2
        160 drag world 7.6 14.2 12.2 8.2 8
        175 tap  world 12.2 14.2
        180 drag world 12.2 14.2 17.3 8.2 8
        330 drag world 17.3 14.2 17.3 3.8 8
        345 drag world 2.6 4.2 3.0 8.2 8
        360 tap  world 3.0 14.2
        365 drag world 3.0 14.2 7.6 8.2 8
        380 tap  world 7.6 14.2
        385 drag world 7.6 14.2 12.2 8.2 8
        400 tap  world 12.2 14.2
        405 drag world 12.2 14.2 17.3 8.2 8
        420 drag world 17.3 9.8 18.5 14.0 6
        """;

    public static TheoryData<string> SceneNames() =>
        ["start", "splash", "top menu with its overlay", "busy play", "the busy minute of stage 8, played by the bot", "pause overlay", "result with confetti", "the confetti's first seconds", "tutorial", "ranking"];

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void A_steady_frame_allocates_nothing(string scene) => Measure(scene);

    private static void Measure(string scene)
    {
        using var game = new TestGame(scene: null);
        game.Engine.Clock = new FixedClock(Today);
        var measureFrom = Prepare(game, scene);
        game.Engine.Scenes.HoldLoads = true;

        // The play is measured while the tray flies and the cutlet fries, up to the next customer
        // walking in (a new customer is new objects).
        // The confetti's first seconds are measured from the result screen's second frame: the
        // pieces were made while the screen loaded, and each one falling is one of them made again.
        var frames = scene switch
        {
            "busy play" => BusyPlayFrames,
            "the confetti's first seconds" => ConfettiStartFrames,
            "the busy minute of stage 8, played by the bot" => BusyMinuteFrames,
            _ => SteadyFrames,
        };
        var bot = game.Engine.Input.Source as AutoPlayer;
        var ratingsBefore = bot?.Kitchen.Grades.Count ?? 0;
        var bytes = new long[frames];
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Engine.Step(1f / 60f);
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.True(bytes.Sum() == 0, Report(scene, measureFrom, bytes));
        // The bot's minute was a busy one: customers came, were served and rated in it.
        if (bot is not null) Assert.True(bot.Kitchen.Grades.Count - ratingsBefore >= 5, $"{bot.Kitchen.Grades.Count - ratingsBefore} ratings in the minute");
    }

    /// <summary>Opens the scene and brings it to the state it is measured in; returns the first measured frame.</summary>
    private static long Prepare(TestGame game, string scene)
    {
        switch (scene)
        {
            case "start":
                game.Engine.Scenes.HoldLoads = true;
                GameBoot.Start(game.Engine, GameContent.StartScene);
                game.Frames(60);
                break;
            case "splash":
                game.Engine.Scenes.HoldLoads = true;
                GameBoot.Start(game.Engine, EmptyScene.SplashSceneName);
                // From its second second: the cutlet drops into the pot, the oil starts bubbling
                // (each of its frames a picture the scene shows for the first time) and the
                // cutlet floats.
                game.Wait(1f);
                break;
            case "top menu with its overlay":
                OpenTopMenu(game);
                // The chosen stage's circle pulses; the menu overlay lies over the map.
                game.Wait(2f);
                game.Tap(TopSceneLayout.MenuButtonPosition).Wait(2f);
                break;
            case "busy play":
                SaveData.PlayStage = 8;
                GameBoot.Start(game.Engine, Scenes.PlayScene);
                var replay = new ScriptReplay(InputScript.Parse(BusyPlay, "busy play"));
                replay.Run(game);
                // The tray is on its way and the second cutlet is in the oil.
                game.Frames(6);
                Assert.True(game.Find("Obon").Transform.Position.Y > 11f, "the tray should be in flight");
                var cutlets = new List<Butaniku>();
                foreach (var go in game.Engine.Objects)
                    if (go.GetComponent<Butaniku>() is { CurrentStatus: Butaniku.STATUS.FRYING } b) cutlets.Add(b);
                Assert.Single(cutlets);
                break;
            case "the busy minute of stage 8, played by the bot":
                SaveData.PlayStage = 8;
                GameBoot.Start(game.Engine, Scenes.PlayScene);
                var bot = new AutoPlayer(0, new AutoPlayOptions { KitchenOnly = true, Report = false });
                game.Engine.Input.Source = bot;
                game.Frames(BusyMinuteFrom);
                Assert.Equal(Scenes.PlayScene, game.Engine.Scenes.CurrentSceneName);
                Assert.True(bot.Kitchen.Grades.Count >= 1, $"the bot should have served by now ({bot.Kitchen.Grades.Count} ratings)");
                break;
            case "pause overlay":
                SaveData.PlayStage = 8;
                GameBoot.Start(game.Engine, Scenes.PlayScene);
                game.Wait(3f);
                game.Tap(PlaySceneLayout.PauseButtonPosition).Wait(1f);
                break;
            case "result with confetti":
                SaveData.PlayStage = 1;
                SaveData.PlayResult = 0.9f;
                SaveData.PlayCount = 5;
                GameBoot.Start(game.Engine, Scenes.PlayResult);
                // Confetti falls from the top and pieces leave at the bottom all the time now, as
                // many at a time as there will be (the kept pieces are all made).
                game.Wait(40f);
                break;
            case "the confetti's first seconds":
                SaveData.PlayStage = 1;
                SaveData.PlayResult = 0.9f;
                SaveData.PlayCount = 5;
                GameBoot.Start(game.Engine, Scenes.PlayResult);
                // The screen's first frame counts the points, saves them and keeps the play.
                game.Frame();
                break;
            case "tutorial":
                OpenTopMenu(game);
                game.Engine.Scenes.LoadNow(Scenes.Tutorial);
                game.Wait(2f);
                game.Tap(new System.Numerics.Vector2(0f, 0f)).Wait(1f);
                break;
            case "ranking":
                OpenTopMenu(game);
                game.Engine.Scenes.LoadNow(Scenes.Ranking);
                game.Wait(2f);
                break;
            default:
                throw new ArgumentException("no such scene: " + scene, nameof(scene));
        }
        return game.Engine.Time.FrameCount + 1;
    }

    private static void OpenTopMenu(TestGame game)
    {
        TestGame.SetPlayedToday(Today, currentStage: 4, playCount: 3, evaluation: 240);
        GameBoot.Start(game.Engine, Scenes.Title);
        game.Frame();
    }

    /// <summary>The frames that allocated, for the failure message.</summary>
    private static string Report(string scene, long firstFrame, long[] bytes)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{scene}: {bytes.Sum()} bytes in {bytes.Length} frames;");
        var shown = 0;
        for (var i = 0; i < bytes.Length && shown < 40; i++)
        {
            if (bytes[i] == 0) continue;
            text.Append(CultureInfo.InvariantCulture, $" frame {firstFrame + i}: {bytes[i]} B;");
            shown++;
        }
        return text.ToString();
    }
}
