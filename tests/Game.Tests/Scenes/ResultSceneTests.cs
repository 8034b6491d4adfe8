/*
 * Checks how the result screen scores a play, unlocks stages, saves the record and leads on to the
 * next scene, and how its confetti behaves. The constructor fixes the clock and starts recording
 * scene requests; each test then calls Open, which writes the play's values into the static
 * SaveData before booting the scene, because the screen scores and saves them as it opens. Tests
 * press buttons by name and compare SaveData, the stored record, the shown objects and the
 * recorded requests. Because SaveData, AppSound and FadeFilter are shared statics, the class
 * belongs to the Serial collection. The confetti tests find live pieces by their Hubuki component
 * and step the game frame by frame.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using CutletDiner.Platform;

namespace CutletDiner.Tests.SceneFlow;

/// <summary>
/// The result screen, driven like a player would: it opens after a play with the play's result,
/// and its buttons are pressed through the pointer.
/// </summary>
[Collection("Serial")]
public sealed class ResultSceneTests : IDisposable
{
    /// <summary>
    /// Must agree with the default day and date of Record below; changing one alone breaks the
    /// comparisons of stored records.
    /// </summary>
    private static readonly DateTime Today = new(2025, 4, 18, 20, 0, 0);

    /// <summary>
    /// Created without a scene, so that Open can fill SaveData before the result scene first reads
    /// it.
    /// </summary>
    private readonly TestGame mGame = new(scene: null);
    private readonly List<string> mRequests = new();

    /// <summary>The play values at each scene request, before the next scene can change them.</summary>
    private readonly List<(int PlayStage, int PlayCount)> mValuesAtRequest = new();

    /// <summary>
    /// Runs before each test case, since xUnit builds a new instance for each. The handler is
    /// attached before any scene is opened, so no request can be missed, and mRequests and
    /// mValuesAtRequest stay in step, index for index.
    /// </summary>
    public ResultSceneTests()
    {
        mGame.Engine.Clock = new FixedClock(Today);
        mGame.Engine.SceneLoadRequested += scene =>
        {
            mRequests.Add(scene);
            mValuesAtRequest.Add((SaveData.PlayStage, SaveData.PlayCount));
        };
    }

    public void Dispose() => mGame.Dispose();

    /// <summary>Opens the result scene after a play of <paramref name="stage"/> with
    /// <paramref name="result"/>, today's plays refilled already unless said otherwise.</summary>
    private void Open(int stage, float result, int currentStage = 1, int evaluation = 0, int playCount = 5, int? playDay = null)
    {
        SaveData.PlayStage = stage;
        SaveData.PlayResult = result;
        SaveData.CurrentStage = currentStage;
        SaveData.Evaluation = evaluation;
        SaveData.PlayCount = playCount;
        // Without playDay, both day and date match the clock, so no refill is due and playCount
        // stands as given. With playDay, the date becomes -1 as well, so the record counts as one
        // from another day.
        SaveData.PlayDay = playDay ?? Today.Day;
        SaveData.PlayDate = playDay is null ? SaveData.DateNumber(Today) : -1;
        SaveData.IsFirstLaunch = -1;
        GameBoot.Start(mGame.Engine, Scenes.PlayResult);
        mGame.Frame();
    }

    private string Text(string name) => mGame.Get<UIText>(name).Text;

    /// <summary>
    /// False for an object that doesn't exist as well as for one that is inactive itself or under
    /// an inactive parent, so a misspelt name passes a "not shown" check unnoticed.
    /// </summary>
    private bool IsShown(string name) => mGame.Engine.FindIncludingInactive(name)?.ActiveInHierarchy ?? false;

    private ResultScene Controller => mGame.Get<ResultScene>("MenuScript");



    /// <summary>
    /// Builds the whole stored text, so a comparison also catches a changed field order or type
    /// mark. The invariant culture keeps the numbers the same on every machine.
    /// </summary>
    private static string Record(int stage, int evaluation, int count, int day = 18, int date = 20250418) => string.Create(CultureInfo.InvariantCulture,
        $"TONKATSU,CURRENT_STAGE,{stage},i,EVALUATION,{evaluation},i,PlayCount,{count},i,PlayDay,{day},i,IsFirstLaunch,-1,i,PlayDate,{date},i");

    [Theory]
    // stage, result, unlocked stage, points, target, cleared, unlocked stage afterwards, Next shown
    [InlineData(1, 0.5f, 1, 50, "/ 50", true, 2, true)]      // points equal to the target clear the stage
    [InlineData(1, 0.49f, 1, 49, "/ 50", false, 1, false)]
    [InlineData(5, 0.625f, 5, 62, "/ 60", true, 6, true)]    // 62.5 goes to the even 62
    [InlineData(1, 0.375f, 1, 38, "/ 50", false, 1, false)]  // 37.5 goes to the even 38
    [InlineData(1, 0.165f, 1, 16, "/ 50", false, 1, false)]  // 16.5 in single precision (16.500000656 in double)
    [InlineData(2, 0.9f, 5, 90, "/ 65", true, 5, true)]      // an earlier stage leaves the unlocked stage alone
    [InlineData(7, 1f, 7, 100, "/ 70", true, 8, true)]       // the frontier below 8 unlocks the last stage
    [InlineData(8, 0.8f, 8, 80, "/ 80", true, 8, false)]     // the last stage: nothing to unlock, no Next
    [InlineData(8, 0f, 8, 0, "/ 80", false, 8, false)]
    public void The_result_is_scored_against_the_target_unlocks_and_is_saved(
        int stage, float result, int unlocked, int points, string target, bool cleared, int unlockedAfter, bool nextShown)
    {
        // Starting from 120 shows that points are added to the total and don't replace it: a
        // result of 0.5 gives 170, and a failed 0.49 still gives 169.
        Open(stage, result, currentStage: unlocked, evaluation: 120);

        Assert.Equal(points.ToString(CultureInfo.InvariantCulture), Text("ResultPoint"));
        Assert.Equal(target, Text("BasePoint"));
        Assert.Equal(unlockedAfter, SaveData.CurrentStage);
        Assert.Equal(120 + points, SaveData.Evaluation);
        // No button has been pressed yet, so this shows that opening the screen is enough to save
        // the new stage and total.
        Assert.Equal(Record(unlockedAfter, 120 + points, 5), mGame.StoredRecord());

        Assert.Equal(cleared, IsShown("clear"));
        Assert.Equal(cleared, IsShown("Hubuki"));
        Assert.Equal(!cleared, IsShown("zannen"));
        Assert.Equal(!cleared, IsShown("Gaan"));
        Assert.Equal(!cleared, IsShown("MenuButton_Retry"));
        Assert.Equal(nextShown, IsShown("MenuButton_Next"));
        Assert.True(IsShown("MenuButton_Back"));
        // Back alone (the last stage cleared) stands in the middle of the band.
        var alone = cleared && !nextShown;
        Assert.Equal(alone ? 0f : ResultSceneLayout.BackButtonPosition.X, mGame.Find("MenuButton_Back").Transform.Position.X, 1e-5f);

        var sound = AppSound.instance!;
        Assert.Equal(cleared ? 1 : 0, sound.SE_Success!.PlayCount);
        Assert.Equal(cleared ? 1 : 0, sound.BGM_Success!.PlayCount);
        Assert.Equal(cleared ? 0 : 1, sound.SE_Fail!.PlayCount);
        if (!cleared) Assert.Equal("Gaan", mGame.Engine.FindIncludingInactive("Gaan")!.GetComponent<Animator>()!.CurrentStateName);

        // Confetti falls only on a clear.
        mGame.Wait(1f);
        Assert.Equal(cleared, Pieces().Count > 0);
    }

    [Fact]
    public void The_screen_fades_in_from_black_and_shows_the_texts_once_it_is_clear()
    {
        Open(1, 0.8f);
        var fade = FadeFilter.instance!;
        Assert.Equal(VEILFADE_STATE.IN, fade.fadeState);
        // Alpha changes while the fade runs, so it is set to 1 on the copy and only the colour is
        // compared.
        Assert.Equal(Color.Black, fade.fadeColor with { A = 1f });
        Assert.False(mGame.Get<Canvas>("Canvas").Enabled);
        mGame.Wait(1.1f);
        Assert.Equal(VEILFADE_STATE.NON, fade.fadeState);
        Assert.True(mGame.Get<Canvas>("Canvas").Enabled);
    }

    [Fact]
    public void Next_after_clearing_the_frontier_spends_a_play_and_starts_the_following_stage()
    {
        Open(3, 0.7f, currentStage: 3, playCount: 3);
        mGame.PressButton("MenuButton_Next");

        Assert.Equal(4, SaveData.PlayStage);
        Assert.Equal(2, SaveData.PlayCount);
        // The 70 is this play's points on a total of 0. Stage 4 was unlocked on opening, and the
        // press took the plays from 3 to 2 and saved again, all before the scene is requested.
        Assert.Equal(Record(4, 70, 2), mGame.StoredRecord());
        Assert.Equal(VEILFADE_STATE.OUT, FadeFilter.instance!.fadeState);
        Assert.Equal(Color.White, FadeFilter.instance.fadeColor with { A = 1f });
        Assert.Empty(mRequests);

        mGame.Wait(1.2f);
        Assert.Equal([Scenes.PlayScene], mRequests);
        Assert.Equal(Scenes.PlayScene, mGame.Engine.Scenes.CurrentSceneName);
        Assert.False(AppSound.instance!.BGM_Success!.IsPlaying);
    }

    [Fact]
    public void Next_after_an_earlier_stage_starts_the_stage_after_the_one_played()
    {
        // Stage 2 was played while stage 6 is unlocked: Next must lead to 3, following the stage
        // played and not the furthest one.
        Open(2, 0.9f, currentStage: 6);
        mGame.PressButton("MenuButton_Next");
        mGame.Wait(1.2f);
        Assert.Equal(3, SaveData.PlayStage);
        Assert.Equal(6, SaveData.CurrentStage);
        Assert.Equal([Scenes.PlayScene], mRequests);
    }

    [Fact]
    public void Retry_after_a_failure_replays_the_same_stage()
    {
        Open(4, 0.3f, currentStage: 4, evaluation: 10, playCount: 2);
        mGame.PressButton("MenuButton_Retry");
        mGame.Wait(1.2f);

        Assert.Equal(4, SaveData.PlayStage);
        Assert.Equal(1, SaveData.PlayCount);
        // The failed play still adds its 30 points to the 10 held before, giving 40, while the
        // unlocked stage stays at 4.
        Assert.Equal(Record(4, 40, 1), mGame.StoredRecord());
        Assert.Equal([Scenes.PlayScene], mRequests);
    }

    [Fact]
    public void Retry_on_a_new_day_refills_the_plays_first_then_spends_one()
    {
        Open(1, 0.2f, playCount: 0, playDay: 17);
        mGame.PressButton("MenuButton_Retry");

        // The plays go from 0 to a refilled 5, then down to 4. Had the count been checked before
        // the refill, the press would have been refused and the notice looked for below would be
        // there.
        Assert.Equal(4, SaveData.PlayCount);
        Assert.Equal(18, SaveData.PlayDay);
        Assert.Equal(Record(1, 20, 4), mGame.StoredRecord());
        Assert.Null(mGame.Engine.Find("PlayCountError(Clone)"));
        mGame.Wait(1.2f);
        Assert.Equal([Scenes.PlayScene], mRequests);
    }

    [Theory]
    [InlineData(1, 0.2f, "MenuButton_Retry", "20")]
    [InlineData(1, 0.8f, "MenuButton_Next", "80")]
    public void With_no_plays_left_the_notice_shows_and_the_next_press_brings_the_texts_back(int stage, float result, string button, string points)
    {
        Open(stage, result, playCount: 0);
        // Taken after opening, when this play's points are already saved, so the later comparison
        // covers the refused press alone.
        var recordBefore = mGame.StoredRecord();
        mGame.PressButton(button);

        Assert.NotNull(mGame.Engine.Find("PlayCountError(Clone)"));
        Assert.True(Controller.isShowingError);
        Assert.Equal("", Text("ResultPoint"));
        Assert.Equal("", Text("BasePoint"));
        Assert.Equal(0, SaveData.PlayCount);
        // For Next this matters most: a refused press must not have moved PlayStage on to 2
        // already.
        Assert.Equal(stage, SaveData.PlayStage);
        Assert.Equal(recordBefore, mGame.StoredRecord());

        // The press anywhere that dismisses the notice also brings the texts back.
        mGame.Tap(new Vector2(0f, 0.5f)).Wait(0.2f);
        Assert.Null(mGame.Engine.Find("PlayCountError(Clone)"));
        Assert.False(Controller.isShowingError);
        Assert.Equal(points, Text("ResultPoint"));
        Assert.Equal("/ 50", Text("BasePoint"));

        // Pressing the button again refuses again; no scene is ever left.
        mGame.PressButton(button);
        Assert.True(Controller.isShowingError);
        Assert.NotNull(mGame.Engine.Find("PlayCountError(Clone)"));
        mGame.Wait(2f);
        Assert.Empty(mRequests);
        Assert.Equal(Scenes.PlayResult, mGame.Engine.Scenes.CurrentSceneName);
    }

    [Fact]
    public void Back_spends_nothing_and_asks_for_the_top_menu_after_the_fade()
    {
        Open(1, 0.9f, playCount: 3);
        var recordBefore = mGame.StoredRecord();
        mGame.PressButton("MenuButton_Back");
        Assert.Equal(VEILFADE_STATE.OUT, FadeFilter.instance!.fadeState);
        Assert.Empty(mRequests);

        mGame.Wait(1.2f);
        Assert.Equal([Scenes.Title], mRequests);
        Assert.Equal((1, 3), mValuesAtRequest[0]);
        Assert.Equal(recordBefore, mGame.StoredRecord());
        Assert.False(AppSound.instance!.BGM_Success!.IsPlaying);
    }

    [Theory]
    [InlineData("MenuButton_Next", "MenuButton_Next")]
    [InlineData("MenuButton_Next", "MenuButton_Back")]
    [InlineData("MenuButton_Back", "MenuButton_Next")]
    public void A_second_press_during_the_fade_out_changes_nothing(string first, string second)
    {
        Open(2, 0.8f, currentStage: 2, playCount: 5);
        mGame.PressButton(first);
        // Sampled between the presses as the values to keep: stage 3 with 4 plays if Next came
        // first, stage 2 with 5 plays if Back did. A second press that took effect would alter
        // them or add a request.
        var stage = SaveData.PlayStage;
        var count = SaveData.PlayCount;
        mGame.PressButton(second);
        mGame.Wait(1.2f);

        Assert.Single(mRequests);
        Assert.Equal((stage, count), mValuesAtRequest[0]);
        Assert.Equal(first == "MenuButton_Next" ? Scenes.PlayScene : Scenes.Title, mRequests[0]);
    }

    [Fact]
    public void A_stage_without_a_definition_counts_as_not_cleared_and_still_adds_its_points()
    {
        // Stage 9 has no target to show or compare with, so even 90 points don't clear it; the
        // total still goes from 5 to 95 and a warning is logged.
        Open(9, 0.9f, currentStage: 8, evaluation: 5);
        Assert.Equal("90", Text("ResultPoint"));
        Assert.Equal("/ -", Text("BasePoint"));
        Assert.False(IsShown("clear"));
        Assert.False(IsShown("MenuButton_Next"));
        Assert.Equal(8, SaveData.CurrentStage);
        Assert.Equal(95, SaveData.Evaluation);
        Assert.Contains(mGame.Engine.Log.Recent, e => e.Level == LogLevel.Warning && e.Message.StartsWith("ResultScene:", StringComparison.Ordinal));
    }

    // ---- Confetti ------------------------------------------------------------------------------

    private List<GameObject> Pieces()
    {
        // Searches by component, since the pieces carry the names of six different templates, and
        // skips objects that are no longer alive but may still be listed.
        var found = new List<GameObject>();
        foreach (var go in mGame.Engine.Objects)
            if (go.IsAlive && go.GetComponent<Hubuki>() is not null) found.Add(go);
        return found;
    }

    [Theory]
    // kind, k, sign draw, x
    [InlineData(3, 24, 1, -2.4f)]
    [InlineData(6, 24, 0, 2.4f)]
    [InlineData(1, 0, 1, 0f)]
    [InlineData(4, 7, 0, 0.7f)]
    public void A_piece_starts_above_the_view_from_the_drawn_template_and_place(int kind, int k, int sign, float x)
    {
        Open(1, 0.9f);
        // The draws are used in this order. The place is k tenths, negative when the sign draw is
        // 1: 24 with 1 gives -2.4, 7 with 0 gives 0.7. The final check that no scripted value
        // remains shows that the piece took all three.
        mGame.Engine.Random.Script(kind, k, sign);
        while (Pieces().Count == 0) mGame.Frame();

        var piece = Assert.Single(Pieces());
        Assert.Equal("hubuki" + kind.ToString(CultureInfo.InvariantCulture) + "(Clone)", piece.Name);
        Assert.Equal(x, piece.Transform.Position.X, 1e-5f);
        Assert.Equal(HubukiController.StartY, piece.Transform.Position.Y, 1e-5f);
        Assert.Equal(0, mGame.Engine.Random.ScriptedRemaining);
    }

    [Fact]
    public void Pieces_fall_from_all_six_templates_at_the_49_places()
    {
        Open(1, 0.9f);
        var kinds = new HashSet<string>();
        var places = new HashSet<int>();
        // 1800 frames are 30 seconds of play. Pieces are collected in every frame because they are
        // removed after falling. The 49 places are 0 to 24 tenths on either side, with 0 counted
        // once: 2 * 25 - 1.
        for (var frame = 0; frame < 1800; frame++)
        {
            mGame.Frame();
            foreach (var piece in Pieces())
            {
                kinds.Add(piece.Name);
                var tenths = piece.Transform.Position.X * 10f;
                Assert.Equal(MathF.Round(tenths), tenths, 1e-3f);
                places.Add((int)MathF.Round(tenths));
            }
        }
        Assert.Equal(6, kinds.Count);
        Assert.Equal(49, places.Count);
        Assert.Equal(-24, places.Min());
        Assert.Equal(24, places.Max());
    }

    [Fact]
    public void A_piece_flutters_falls_at_its_speed_turns_two_degrees_a_frame_and_goes_below_the_band()
    {
        Open(1, 0.9f);
        // The scene's own confetti is switched off and one piece is made by hand, so its start
        // position is known and no other piece is involved.
        mGame.Find("Hubuki").SetActive(false);
        var template = mGame.Engine.Resources.LoadTemplate(HubukiController.TemplatePath(2))!;
        var piece = mGame.Engine.Instantiate(template, new Vector3(1.3f, 2f, 0f), Vector3.Zero);
        var speed = piece.GetComponent<Hubuki>()!.Speed;
        Assert.True(speed > 0f);

        mGame.Frames(10);
        Assert.Equal("Move", piece.GetComponent<Animator>()!.CurrentStateName);
        Assert.Equal(2f - speed * 10f / 60f, piece.Transform.Position.Y, 1e-4f);
        Assert.Equal(1.3f, piece.Transform.Position.X, 1e-5f);
        // Ten frames bring ten steps of falling but only nine turns of two degrees, 18 in all.
        Assert.Equal(new Vector3(0f, 18f, 0f), piece.Transform.EulerAngles);

        var lowest = piece.Transform.Position.Y;
        while (piece.IsAlive)
        {
            // Read before each frame, because the piece may be gone after it; the value left at
            // the end is its last height while alive.
            lowest = piece.Transform.Position.Y;
            mGame.Frame();
        }
        Assert.InRange(lowest, Hubuki.FallToY, Hubuki.RemoveBelowY);
        // The action band is drawn over the pieces, and its top is above the height they go at.
        var band = mGame.Get<SpriteRenderer>("action_band");
        // Taken from the template, since the piece itself has been removed by now.
        var pieceOrder = template.GetComponentInChildren<SpriteRenderer>()!.SortingOrder;
        Assert.True(band.SortingOrder > pieceOrder);
        Assert.True(band.Transform.Position.Y + band.Sprite!.WorldSize.Y / 2f > Hubuki.RemoveBelowY);
    }
}
