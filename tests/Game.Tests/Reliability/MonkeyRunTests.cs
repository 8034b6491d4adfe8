using CutletDiner.Platform;

namespace CutletDiner.Tests.Reliability;

/// <summary>
/// A monkey in every scene: seeded random presses, drags, flicks, the keys M, Escape, F11 and
/// Space, and window resizes, for one simulated minute (ten with CUTLET_LONG=1). Nothing may throw
/// or log an error, the scene's objects stay bounded, and the buttons that worked in the scene
/// before still work after.
/// </summary>
[Collection("Serial")]
public class MonkeyRunTests
{
    private static readonly Key[] s_keys = [Key.M, Key.Escape, Key.F11, Key.Space];

    public static TheoryData<string> AllScenes()
    {
        using var g = new TestGame(scene: null);
        GameBoot.Start(g.Engine, null);
        var data = new TheoryData<string>();
        foreach (var name in g.Engine.Scenes.Names.Order(StringComparer.Ordinal)) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllScenes))]
    public void A_monkey_in_the_scene_breaks_nothing(string scene)
    {
        using var g = new TestGame(scene: null, seed: scene.Length);
        g.Engine.Clock = new FixedClock(new DateTime(2025, 4, 18, 12, 0, 0));
        var errors = new List<string>();
        g.Engine.Log.Written += e =>
        {
            if (e.Level == LogLevel.Error) errors.Add(e.Message);
        };
        SaveData.IsFirstLaunch = -1;
        GameBoot.Start(g.Engine, scene);
        g.Frames(3);
        var before = WorkingButtons(g, scene);
        var baseCount = g.Engine.Objects.Count;

        var rng = new Random(7 + scene.Length);
        var frames = LongRuns.Pick(60 * 60, 60 * 60 * 10);
        var maxObjects = 0;
        var leftScene = 0;
        var frame = 0;
        while (frame < frames)
        {
            var roll = rng.NextDouble();
            if (roll < 0.04)
            {
                g.Engine.Screen.Width = rng.Next(240, 1700);
                g.Engine.Screen.Height = rng.Next(240, 1700);
            }
            else if (roll < 0.10) g.Pointer.TapKey(s_keys[rng.Next(s_keys.Length)]);
            // A stroke: press, wander (fast now and then, which lets go as a flick), release.
            var w = g.Engine.Screen.Width;
            var h = g.Engine.Screen.Height;
            float x = rng.Next(w), y = rng.Next(h);
            g.Pointer.MoveScreen(x, y).Down();
            g.Frame();
            var moves = rng.Next(0, 40);
            var speed = rng.NextDouble() < 0.3 ? 60f : 8f;
            for (var i = 0; i < moves; i++)
            {
                x = Math.Clamp(x + ((float)rng.NextDouble() - 0.5f) * 2f * speed, 0f, w);
                y = Math.Clamp(y + ((float)rng.NextDouble() - 0.5f) * 2f * speed, 0f, h);
                g.Pointer.MoveScreen(x, y);
                g.Frame();
            }
            g.Pointer.Up();
            var rest = rng.Next(1, 30);
            for (var i = 0; i < rest; i++) g.Frame();
            frame += 1 + moves + rest;
            maxObjects = Math.Max(maxObjects, g.Engine.Objects.Count);
            // Wandered into another scene: back to this one, as a player going back would.
            if (g.Engine.Scenes.CurrentSceneName != scene)
            {
                leftScene++;
                g.Engine.Time.TimeScale = 1f;
                g.Engine.Scenes.LoadNow(scene);
            }
        }

        g.Engine.Screen.Width = 600;
        g.Engine.Screen.Height = 900;
        var after = WorkingButtons(g, scene);
        LongRuns.Report("monkey-" + scene, [$"{scene}: {frames / 3600.0:0.#} min, {baseCount} objects at start, at most {maxObjects}, left the scene {leftScene} times, {errors.Count} errors, buttons working before {before.Count} after {after.Count}"]);
        Assert.True(errors.Count == 0, string.Join("\n", errors.Take(5)));
        Assert.True(maxObjects <= 3 * baseCount + 200, $"{maxObjects} objects at most, {baseCount} at start");
        Assert.Subset(after, before);
    }

    /// <summary>The scene's menu buttons that answer a press (with their select sound), each tried
    /// in the scene afresh.</summary>
    private static HashSet<string> WorkingButtons(TestGame g, string scene)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        ReloadAndSettle(g, scene);
        foreach (var o in g.Engine.Objects)
            if (o.GetComponent<MenuButton>() is not null && o.ActiveInHierarchy && o.Engine is not null) names.Add(o.Name);
        var working = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            ReloadAndSettle(g, scene);
            if (g.Engine.Find(name) is not { } button) continue;
            g.Engine.Audio.ClearEvents();
            var at = button.Transform.Position;
            g.Press(at.X, at.Y).Release().Wait(0.3f);
            if (g.Engine.Audio.Events.Any(e => e.ClipName?.Contains("select", StringComparison.OrdinalIgnoreCase) == true)) working.Add(name);
        }
        return working;
    }

    private static void ReloadAndSettle(TestGame g, string scene)
    {
        g.Pointer.Up();
        g.Engine.Time.TimeScale = 1f;
        SaveData.IsFirstLaunch = -1;
        g.Engine.Scenes.LoadNow(scene);
        g.Wait(2f);
    }
}
