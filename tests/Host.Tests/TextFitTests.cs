/*
 * Boots the game into one scene and language on a simulated engine, drives it by scripted taps and
 * direct calls, and collects a fault line for each table text that overflows. Each test begins
 * with Start, which fills the engine and font fields that Fault and Dispose rely on. CheckAll
 * walks the live objects and asks Fault about each localised text, so it has to be called again
 * whenever a tap, a panel or a new scene changes what is shown. Faults are gathered in a list and
 * asserted at the end, so one run reports them together.
 */
using System.Numerics;
using CutletDiner.Desktop.Rendering;
using CutletDiner.Platform;

namespace CutletDiner.Desktop.Tests;

/// <summary>
/// Every table text, in every language, fits the box it is shown in at 600 × 900: a UI text its
/// rectangle (and the screen), a world text the width its layout gives it. Measured with the
/// game's own font through the renderer's text measure (FontStashSharp needs no graphics device
/// to measure), at the pixel size the renderer draws it at.
/// </summary>
[Collection("Serial")]
public sealed class TextFitTests : IDisposable
{
    private readonly string _saveDir = Path.Combine(Path.GetTempPath(), "cutlet-fit-" + Guid.NewGuid().ToString("N"));
    private Engine? _engine;
    private TextRenderer? _font;

    /// <summary>
    /// Start may have failed halfway, hence the null checks. The language is class-wide and
    /// outlives the engine, so it is reset here for the tests that follow.
    /// </summary>
    public void Dispose()
    {
        _font?.Dispose();
        _engine?.Dispose();
        Texts.ResetLanguage();
        try { Directory.Delete(_saveDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Seven scenes in two languages make fourteen cases, each with its own engine and save folder.
    /// </summary>
    public static TheoryData<string, string> ScenesAndLanguages()
    {
        var data = new TheoryData<string, string>();
        foreach (var language in new[] { "ja", "en" })
            foreach (var scene in new[] { Scenes.Title, Scenes.PlayResult, Scenes.Tutorial, Scenes.Ranking, SideScenesLayout.PurchaseSceneName, Scenes.PlayScene, PracticeLayout.SceneName })
                data.Add(scene, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScenesAndLanguages))]
    public void Every_text_fits_its_box_at_600_by_900(string scene, string language)
    {
        var engine = Start(scene, language);
        var faults = new List<string>();
        // Counts the texts measured, so that a scene in which none was found fails instead of
        // passing with an empty fault list.
        var checkedTexts = 0;
        void CheckAll(string when)
        {
            foreach (var go in engine.Objects)
            {
                // Inactive objects are passed over, so a panel is measured only once it is open. A
                // text with an empty key has no table entry to check.
                if (!go.ActiveInHierarchy || go.GetComponent<LocalizedText>() is not { key.Length: > 0 } l) continue;
                checkedTexts++;
                if (Fault(engine, l) is { } fault) faults.Add($"{when}{go.Name} \"{l.key}\": {fault}");
            }
        }

        CheckAll("");
        if (scene == Scenes.Tutorial)
        {
            // Page 1 was covered by the first CheckAll, so eleven taps lead through pages 2 to 12.
            // The "12/12" assertion proves that the taps really turned the pages; otherwise one
            // page could be measured again and again.
            for (var page = 2; page <= 12; page++)
            {
                Tap(engine, new Vector2(0f, 0f));
                CheckAll($"page {page}: ");
            }
            Assert.Equal("12/12", engine.Find("Page")!.GetComponent<UIText>()!.Text);
        }
        if (scene == Scenes.PlayScene)
        {
            // The pause button is pressed at its own world position, and twelve frames (0.2 s)
            // pass before the menu is expected. The settings are then opened over it by a direct
            // call.
            var pause = engine.Find("MenuButton_Pause")!.Transform.Position;
            Tap(engine, new Vector2(pause.X, pause.Y));
            Step(engine, 12);
            Assert.NotNull(engine.Find("PlayMenu(Clone)"));
            CheckAll("paused: ");
            SettingsPanel.Open(engine.Find("MenuScript")!.GetComponent<PlayMenuScene>()!, PlaySceneLayout.CameraPosition, PlaySceneLayout.MenuPictureScale);
            Step(engine, 2);
            CheckAll("settings over the pause: ");
        }
        // Puts each order's menu and dishes into the two labels by hand, so the whole round is
        // measured without playing it.
        if (scene == PracticeLayout.SceneName)
            foreach (var order in PracticeKitchen.Round)
            {
                engine.Find("PracticeMenu")!.GetComponent<LocalizedText>()!.Set("practice.menu." + order.Menu);
                engine.Find("PracticeDishes")!.GetComponent<LocalizedText>()!.Set("practice.dishes." + order.Menu);
                CheckAll(order.Menu + ": ");
            }
        if (scene == Scenes.Title)
        {
            Assert.NotNull(engine.Find("FirstMenu(Clone)"));
            SettingsPanel.Open(engine.Find("MenuScript")!.GetComponent<TopMenuScene>()!, SettingsLayout.TopMenuCentre);
            Step(engine, 2);
            Assert.NotNull(engine.Find(SettingsPanel.ObjectName));
            CheckAll("settings: ");
        }
        Assert.True(checkedTexts > 0, "no table texts found");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The screens of recorded plays: the result screen's summary, the ranking's bests
    /// (all eight stages), a replay's controls and end panel, and every reason a replay is refused.</summary>
    [Theory]
    [InlineData("ja")]
    [InlineData("en")]
    public void Every_text_of_the_summary_the_bests_and_the_replay_fits_its_box(string language)
    {
        var engine = Start(Scenes.Title, language);
        var faults = new List<string>();
        var checkedTexts = 0;
        void CheckAll(string when)
        {
            foreach (var go in engine.Objects)
            {
                if (!go.ActiveInHierarchy || go.GetComponent<LocalizedText>() is not { key.Length: > 0 } l) continue;
                checkedTexts++;
                if (Fault(engine, l) is { } fault) faults.Add($"{when}{go.Name} \"{l.key}\": {fault}");
            }
        }

        PlayLog.Begin();
        // The first argument cycles through 0 to 5: over 23 marks, 0 to 4 come four times each and
        // 5 three times. Marks go in between Begin and Finish, before the result scene loads.
        for (var i = 0; i < 23; i++) PlayLog.Current!.Marks.Add(new PlayMark(i % 6, CustomerController.CharType.Boss1));
        PlayLog.Finish();
        SaveData.PlayStage = 8;
        engine.Scenes.LoadNow(Scenes.PlayResult);
        Step(engine, 300);
        CheckAll("summary: ");

        PlayerBests.Load();
        // Every stage gets one cleared play, then stage 8 another 120, so it has been counted 121
        // times when the ranking loads.
        for (var stage = 1; stage <= 8; stage++) PlayerBests.Count(stage, 100, cleared: true, new DateTime(2026, 12, 24));
        for (var i = 0; i < 120; i++) PlayerBests.Count(8, 99, cleared: true, new DateTime(2026, 12, 24));
        engine.Scenes.LoadNow(Scenes.Ranking);
        Step(engine, 3);
        CheckAll("bests: ");
        foreach (var key in new[] { "replay.notReplay", "replay.damaged", "replay.format", "replay.version", "replay.unreadable" })
        {
            var notice = ReplayNotice.Show(engine, new ReplayRefusedException(key, key, "10.20.30"));
            Step(engine, 1);
            CheckAll(key + ": ");
            // The notice is removed and a frame stepped before the next one goes up, so each key
            // is measured with its own notice.
            engine.Destroy(notice);
            Step(engine, 1);
        }

        var timeline = new PointerTimeline { FrameCount = 10 };
        ReplaySession.Watch(engine, new Replay { Stage = 8, Result = 1f, Finished = new DateTime(2026, 12, 24), Timeline = timeline }, Scenes.Title, now: true);
        Step(engine, 3);
        CheckAll("replay: ");
        // Only three of the timeline's ten frames have been stepped, so the end panel is switched
        // on by hand instead of playing the replay out.
        engine.FindIncludingInactive("ReplayEnd")!.SetActive(true);
        Step(engine, 1);
        CheckAll("replay end: ");
        // The session is static state. Resetting it ahead of the assertions clears it even when a
        // text does not fit.
        ReplaySession.Reset();

        Assert.True(checkedTexts > 40, $"only {checkedTexts} table texts found");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Guards the measure itself: the same label must pass with its real width, fail at one world
    /// unit and be reported when it has no width, so a Fault that returned null for everything
    /// would be noticed.
    /// </summary>
    [Fact]
    public void The_measure_sees_a_text_too_wide_for_its_box()
    {
        var engine = Start(Scenes.Ranking, "en");
        var note = engine.Find("RankingNote")!.GetComponent<LocalizedText>()!;
        Assert.Null(Fault(engine, note));
        note.boxWidth = 1f;
        Assert.Contains("wide", Fault(engine, note));
        note.boxWidth = 0f;
        Assert.Contains("no box", Fault(engine, note));
    }

    private Engine Start(string scene, string language)
    {
        _engine = new Engine(new EngineOptions { FixedStep = true, Seed = 1, SaveDirectory = _saveDir, ScreenWidth = 600, ScreenHeight = 900 });
        _engine.Log.WriteToStandardError = false;
        _engine.Input.Source = _input;
        // The save values are set once the engine exists and before the boot, so the first scene
        // starts from them.
        SaveData.IsFirstLaunch = 1;
        SaveData.PlayStage = 1;
        GameBoot.Start(_engine, scene, language);
        Assert.Equal(language, Texts.Language);
        _font = new TextRenderer(_engine.Resources.AssetRoot, _engine.Log);
        Assert.True(_font.HasFont);
        Step(_engine, 3);
        return _engine;
    }

    private readonly ScriptedInput _input = new();

    /// <summary>
    /// Holds the press for one whole frame before the release, then gives the scene two frames to
    /// react.
    /// </summary>
    private void Tap(Engine engine, Vector2 world)
    {
        _input.MoveWorld(world.X, world.Y);
        _input.Down();
        Step(engine, 1);
        _input.Up();
        Step(engine, 2);
    }

    private static void Step(Engine engine, int frames)
    {
        for (var i = 0; i < frames; i++) engine.Step(1f / 60f);
    }

    /// <summary>Why the text does not fit, or null when it does.</summary>
    private string? Fault(Engine engine, LocalizedText l)
    {
        var font = _font!;
        if (l.GetComponent<UIText>() is { } ui && l.GetComponent<UIRect>() is { } rect && rect.Canvas is { } canvas)
        {
            // Converts the font size to screen pixels; the absolute value keeps a mirrored object
            // from giving a negative size.
            var px = ui.FontSize * canvas.ScaleFactor * MathF.Abs(ui.Transform.LossyScale.Y);
            var size = font.Measure(ui.Text, px);
            var (topLeft, box) = rect.ScreenRect;
            if (size.X > box.X + 0.5f) return $"{size.X:0.#} px wide in a box of {box.X:0.#}";
            if (size.Y > box.Y + 0.5f) return $"{size.Y:0.#} px tall in a box of {box.Y:0.#}";
            // Finds where the drawn text starts, since a box may reach past the screen while its
            // text does not. With a box from 500 to 700 on a 600 px screen, an 80 px text ends at
            // 580 when left-aligned and passes, but runs from 620 to 700 when right-aligned and
            // fails.
            var left = ui.Alignment switch
            {
                TextAlign.Left => topLeft.X,
                TextAlign.Right => topLeft.X + box.X - size.X,
                _ => topLeft.X + (box.X - size.X) / 2f,
            };
            if (left < -0.5f || left + size.X > engine.Screen.Width + 0.5f) return $"runs off the screen ({left:0.#} to {left + size.X:0.#} px)";
            return null;
        }
        if (l.GetComponent<WorldText>() is { } world && engine.MainCamera is { } cam)
        {
            if (l.boxWidth <= 0f) return "no box width given for a world text";
            world.Transform.GetWorld2D(out _, out _, out var scale);
            // Dividing by world units per pixel turns world lengths into pixels. If 25.6 units
            // span 600 px, a box width of 10 at scale 1 becomes 234.375 px, and a text may measure
            // up to 234.875.
            var px = world.Size * MathF.Abs(scale.Y) / cam.UnitsPerPixel;
            var size = font.Measure(world.Text, px);
            var box = l.boxWidth * MathF.Abs(scale.X) / cam.UnitsPerPixel;
            if (size.X > box + 0.5f) return $"{size.X:0.#} px wide in a box of {box:0.#}";
            return null;
        }
        // A table text without a usable box counts as a fault, so a new kind of label cannot slip
        // through unmeasured.
        return "neither a UI text with a rectangle nor a world text";
    }
}
