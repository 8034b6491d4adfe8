/*
 * Pins down the stage table that CommonUtils.getStageInfo reads from the JSON texts in
 * StageInfoList. One group of tests compares targets, steps, arrival times and customer kinds with
 * literal values, so an edit to a stage text has to be repeated here. The others cover the reader
 * itself: stage numbers out of range, broken or null text, and records that must not share state
 * between calls.
 */
namespace CutletDiner.Tests.Customers;

[Collection("Serial")]
public class StageInfoTests
{
    /// <summary>
    /// 0 and 9 lie just outside the range, and the other two are far out; the lookup answers null
    /// for them and does not throw.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_number_outside_one_to_eight_has_no_stage(int stage) => Assert.Null(CommonUtils.getStageInfo(stage));

    [Fact]
    public void Stage_one_reads_its_name_target_step_and_string_times_as_floats()
    {
        var s = CommonUtils.getStageInfo(1)!;
        Assert.Equal("沖縄", s.Name);
        Assert.Equal(50f, s.Point);
        Assert.Equal(0.02f, s.StageIndex);
        // The trailing comma before the closing bracket adds no empty entry.
        Assert.Equal(new[] { 0f, 18f, 36f, 54f, 72f, 90f, 108f, 126f, 142f, 160f }, s.PlayInfoList.Select(e => e.CreationTime));
        Assert.All(s.PlayInfoList, e =>
        {
            Assert.Equal("Man", e.CharTypeCandidates);
            Assert.Equal("100", e.AppearanceRates);
            Assert.Equal("Teishoku", e.Menu);
        });
    }

    [Theory]
    [InlineData(1, "沖縄", 50f, 0.02f, 10, "Man", "100", "Teishoku")]
    [InlineData(2, "沖縄", 65f, 0.0106f, 19, "Man", "100", "Teishoku")]
    [InlineData(3, "鹿児島", 50f, 0.0154f, 13, "Ojisan", "100", "Katsudon")]
    [InlineData(4, "鹿児島", 65f, 0.0087f, 23, "Ojisan", "100", "Katsudon")]
    [InlineData(5, "Todo", 60f, 0.02f, 10, "Woman", "100", "KatsuCurry")]
    [InlineData(6, "Todo", 60f, 0.01f, 20, "Woman", "100", "KatsuCurry")]
    [InlineData(7, "Todo", 70f, 0.0091f, 22, "Man,Ojisan,Woman", "33,33,34", "Teishoku,Katsudon,KatsuCurry")]
    [InlineData(8, "Todo", 80f, 0.01f, 20, "Man,Ojisan,Woman", "33,33,34", "Teishoku,Katsudon,KatsuCurry")]
    public void Every_stage_holds_its_target_step_and_schedule(int stage, string name, float point, float step, int entries, string kinds, string rates, string menus)
    {
        var s = CommonUtils.getStageInfo(stage)!;
        Assert.Equal(name, s.Name);
        Assert.Equal(point, s.Point);
        Assert.Equal(step, s.StageIndex);
        Assert.Equal(entries, s.PlayInfoList.Count);

        // The boss entry of stage 8 has its own kind and menu, so it is left out of the comparison
        // with the stage's common values.
        var regular = s.PlayInfoList.Where(e => e.CharTypeCandidates != "Boss1").ToList();
        Assert.All(regular, e => Assert.Equal((kinds, rates, menus), (e.CharTypeCandidates, e.AppearanceRates, e.Menu)));
        // Each time is compared with the one before it, and strictly, so two customers at the same
        // second fail as well.
        for (var i = 1; i < s.PlayInfoList.Count; i++)
            Assert.True(s.PlayInfoList[i].CreationTime > s.PlayInfoList[i - 1].CreationTime, $"stage {stage}: times rise");
        Assert.True(s.PlayInfoList[^1].CreationTime < PlayTimeController.PlaySeconds);
        // Every customer at the top grade once fills the bar.
        var full = entries * 5 * s.StageIndex;
        // Stage 1 gives 10 × 5 × 0.02 = 1.0 and stage 2 gives 19 × 5 × 0.0106 = 1.007. Adding a
        // customer therefore calls for a smaller step; the 1e-5 only absorbs float rounding.
        Assert.InRange(full, 1.0f - 1e-5f, 1.01f + 1e-5f);
        Assert.All(s.PlayInfoList, e =>
        {
            // Kinds, rates and menus are comma lists of equal length, with the rates adding up to
            // 100, as in 33 + 33 + 34. A kind added without its rate and menu fails here.
            var weights = e.AppearanceRates.Split(',').Select(int.Parse).ToArray();
            Assert.Equal(100, weights.Sum());
            Assert.Equal(weights.Length, e.CharTypeCandidates.Split(',').Length);
            Assert.Equal(weights.Length, e.Menu.Split(',').Length);
        });
    }

    [Theory]
    [InlineData(1, new[] { 0, 18, 36, 54, 72, 90, 108, 126, 142, 160 })]
    [InlineData(2, new[] { 0, 10, 18, 36, 46, 54, 64, 72, 82, 90, 100, 108, 118, 126, 136, 142, 152, 160, 165 })]
    [InlineData(3, new[] { 0, 15, 30, 45, 60, 75, 90, 105, 120, 135, 150, 155, 165 })]
    [InlineData(4, new[] { 0, 5, 15, 20, 30, 35, 45, 50, 60, 65, 75, 80, 90, 95, 105, 110, 120, 125, 135, 140, 150, 155, 165 })]
    [InlineData(5, new[] { 0, 18, 36, 54, 72, 90, 108, 126, 142, 160 })]
    [InlineData(6, new[] { 0, 10, 18, 28, 36, 46, 54, 64, 72, 82, 90, 100, 108, 118, 126, 136, 142, 152, 160, 165 })]
    [InlineData(7, new[] { 0, 11, 21, 30, 38, 46, 56, 66, 76, 86, 91, 96, 108, 113, 118, 128, 138, 141, 144, 147, 150, 155 })]
    [InlineData(8, new[] { 0, 10, 20, 29, 37, 45, 50, 55, 60, 65, 75, 83, 91, 99, 109, 120, 132, 144, 150, 158 })]
    public void Every_stage_schedules_its_customers_at_its_own_times(int stage, int[] seconds)
    {
        var s = CommonUtils.getStageInfo(stage)!;
        // The sequences are compared in order and in length, so a missing, extra or swapped
        // customer fails. The seconds are cast because CreationTime is a float.
        Assert.Equal(seconds.Select(t => (float)t), s.PlayInfoList.Select(e => e.CreationTime));
    }

    [Fact]
    public void Stage_eight_has_one_boss_entry_at_120_seconds()
    {
        var s = CommonUtils.getStageInfo(8)!;
        Assert.Equal(80f, s.Point);
        // Contains also finds the boss inside a comma list of kinds, which the exact comparison
        // further down then rejects. The index is taken before filtering, so it is the place in
        // the whole schedule.
        var bosses = s.PlayInfoList.Select((e, i) => (e, i)).Where(x => x.e.CharTypeCandidates.Contains("Boss1", StringComparison.Ordinal)).ToList();
        var (boss, index) = Assert.Single(bosses);
        // Counted from zero, so the boss is the sixteenth entry, the one at 120 in the schedule
        // above.
        Assert.Equal(15, index);
        Assert.Equal(120f, boss.CreationTime);
        Assert.Equal(("Boss1", "100", "Katsudon4"), (boss.CharTypeCandidates, boss.AppearanceRates, boss.Menu));
    }

    [Fact]
    public void The_stored_texts_keep_their_written_form()
    {
        // Point and StageIndex are bare numbers while the entry fields, times included, are quoted
        // strings, so the reader has to turn "18" into 18f.
        Assert.StartsWith("{\"Name\":\"沖縄\",\"Point\":50,\"StageIndex\":0.02,\"PlayInfoList\":[{\"CreationTime\": \"0\", \"CharTypeCandidates\": \"Man\", \"AppearanceRates\": \"100\", \"Menu\": \"Teishoku\" },{\"CreationTime\": \"18\", ", StageInfoList.L_1, StringComparison.Ordinal);
        // Each text ends its list with a comma before the bracket, which strict JSON forbids; the
        // reader must go on accepting it.
        foreach (var text in new[] { StageInfoList.L_1, StageInfoList.L_2, StageInfoList.L_3, StageInfoList.L_4, StageInfoList.L_5, StageInfoList.L_6, StageInfoList.L_7, StageInfoList.L_8 })
            Assert.EndsWith(" },]}", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_calls_give_two_records_that_change_apart()
    {
        var a = CommonUtils.getStageInfo(3)!;
        var b = CommonUtils.getStageInfo(3)!;
        Assert.NotSame(a, b);
        Assert.NotSame(a.PlayInfoList, b.PlayInfoList);
        // The first record is changed at three depths: a field, a field of an entry, and the list
        // itself. The second record and a third, later call must still show the stored values, so
        // a cache handing out one shared record would fail.
        a.Point = 1f;
        a.PlayInfoList[0].Menu = "changed";
        a.PlayInfoList.RemoveAt(1);
        Assert.Equal(50f, b.Point);
        Assert.Equal("Katsudon", b.PlayInfoList[0].Menu);
        Assert.Equal(13, b.PlayInfoList.Count);
        Assert.Equal(13, CommonUtils.getStageInfo(3)!.PlayInfoList.Count);
    }

    /// <summary>
    /// The text breaks off after the first key. ThrowsAny also accepts exceptions derived from
    /// JsonException, which the library may throw for malformed input.
    /// </summary>
    [Fact]
    public void A_text_the_reader_rejects_is_not_swallowed() =>
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => CommonUtils.loadStageInfo("{\"Name\": "));

    /// <summary>
    /// The text is the JSON literal null, which is valid and reads as no object, so the result is
    /// null and not an exception.
    /// </summary>
    [Fact]
    public void A_null_text_yields_no_stage() => Assert.Null(CommonUtils.loadStageInfo("null"));
}
