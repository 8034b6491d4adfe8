/*
 * Checks the 180-second play clock: its display, the closing sound and label, the handing of the
 * result bar to SaveData, and the request for the result scene. The expectations follow from R,
 * which is 180 minus the elapsed time, rounded with halves going to the even number. R = 1 plays
 * the sound, R = 0 shows the label and saves the bar, and R = -2 asks for the scene. Tests choose
 * frame lengths that land on a wanted R, because a value jumped over has no effect.
 */
using CutletDiner.Platform;

namespace CutletDiner.Tests.Customers;

[Collection("Serial")]
public class PlayTimeControllerTests
{
    private static string Shown(TestGame g) => g.Get<UIText>("RemainingTimeText").Text;

    [Fact]
    public void The_display_counts_whole_seconds_and_stands_still_while_paused()
    {
        using var g = CustomerPlay.EmptyFloor();
        // 179.6 s left rounds to 180; the next step leaves 179.4, which rounds to 179.
        g.Frame(0.4f);
        Assert.Equal("180", Shown(g));
        g.Frame(0.2f);
        Assert.Equal("179", Shown(g));
        g.Engine.Time.TimeScale = 0f;
        for (var i = 0; i < 20; i++) g.Frame(1f);
        Assert.Equal("179", Shown(g));
        g.Engine.Time.TimeScale = 1f;
        g.Frame(1f);
        Assert.Equal("178", Shown(g));
    }

    [Theory]
    [InlineData(0.5f, "180", false)]   // 179.5 goes to the even 180
    [InlineData(1.5f, "178", false)]   // 178.5 goes to the even 178, not up to 179
    [InlineData(2.5f, "178", false)]
    [InlineData(179.5f, "0", true)]    // 0.5 left already counts as 0, not 1
    [InlineData(180.5f, "0", true)]    // half a second past the mark is still 0, not -1
    public void Half_seconds_round_to_the_even_neighbour(float elapsed, string shown, bool handedOver)
    {
        using var g = CustomerPlay.EmptyFloor();
        var timeups = CustomerPlay.Sound.SE_Timeup!.PlayCount;
        var left = elapsed;
        // Long steps up to the last stretch. For 180.5 that is 18 steps and a last frame of 0.5 s.
        while (left > 10f)
        {
            g.Frame(10f);
            left -= 10f;
        }
        // Set just before the last frame, so finding 0.25 in SaveData means that this frame read
        // the bar.
        g.ResultBar().Value = 0.25f;
        g.Frame(left);
        Assert.Equal(shown, Shown(g));
        Assert.Equal(handedOver ? 0.25f : 0f, SaveData.PlayResult);
        // The steps go from R = 10 straight to 0, or never come near the end, so no frame sees R =
        // 1.
        Assert.Equal(timeups, CustomerPlay.Sound.SE_Timeup!.PlayCount);
    }

    [Fact]
    public void The_end_sounds_shows_the_label_hands_the_bar_over_and_asks_for_the_result_scene_once()
    {
        using var g = CustomerPlay.EmptyFloor();
        var requests = new List<(string Scene, float At)>();
        // Records the clock with each request, so both the moment and the count can be checked.
        g.Engine.SceneLoadRequested += name => requests.Add((name, g.Engine.Time.TimeSinceStart));
        var sound = CustomerPlay.Sound;
        var label = g.Engine.FindIncludingInactive("FinishLabel")!;
        var back = label.Transform.Find("blackBack")!.GameObject;
        var text = label.Transform.Find("text")!.GameObject;
        Assert.False(back.ActiveSelf);
        Assert.False(text.ActiveSelf);

        for (var i = 0; i < 17; i++) g.Frame(10f);
        g.Frame(8f); // 178 s: R = 2
        Assert.Equal("2", Shown(g));
        // Taken at R = 2; the sound then starts on every frame with R = 1, here two of them.
        var timeups = sound.SE_Timeup!.PlayCount;
        g.Frame(1f); // 179: R = 1
        g.Frame(0.25f); // 179.25: still 1, the sound starts again
        Assert.Equal(timeups + 2, sound.SE_Timeup!.PlayCount);
        Assert.Equal("1", Shown(g));
        Assert.False(text.ActiveSelf);

        g.ResultBar().Value = 0.62f;
        g.Frame(0.5f); // 179.75: R = 0
        Assert.Equal("0", Shown(g));
        Assert.Equal(0.62f, SaveData.PlayResult);
        Assert.True(back.ActiveSelf);
        Assert.True(text.ActiveSelf);
        g.ResultBar().Value = 0.7f;
        g.Frame(0.5f); // 180.25: still 0, a late rating still counts
        Assert.Equal(0.7f, SaveData.PlayResult);
        Assert.Equal(timeups + 2, sound.SE_Timeup!.PlayCount);

        // From here R is negative, but the display stays at 0 and the saved result stays 0.7.
        g.Frame(0.5f); // 180.75: R = -1
        g.ResultBar().Value = 0.9f;
        g.Frame(0.5f); // 181.25: still -1; the bar is no longer read
        Assert.Equal(0.7f, SaveData.PlayResult);
        Assert.Equal("0", Shown(g));
        Assert.Empty(requests);

        // Started on purpose, so that the silence after the scene request proves they were
        // stopped.
        sound.BGM_PlayGame!.Play();
        sound.SE_FRY!.Play();
        g.Frame(0.5f); // 181.75: R = -2
        Assert.Equal((Scenes.PlayResult, 181.75f), Assert.Single(requests));
        Assert.False(sound.BGM_PlayGame!.IsPlaying);
        Assert.False(sound.SE_FRY!.IsPlaying);
    }

    [Fact]
    public void The_result_is_the_bar_at_the_180_second_mark_with_nobody_touching_it()
    {
        using var g = CustomerPlay.EmptyFloor();
        var requested = new List<float>();
        g.Engine.SceneLoadRequested += _ => requested.Add(g.Engine.Time.TimeSinceStart);
        g.ResultBar().Value = 0.33f;
        g.RunUntil(() => requested.Count > 0, 185f, "the result scene asked for");
        Assert.Equal(0.33f, SaveData.PlayResult);
        // R first becomes -2 at 181.5 s, as -1.5 rounds to the even -2; two frames of slack cover
        // the 1/60 s steps.
        Assert.InRange(requested[0], 181.5f, 181.5f + 2f / 60f);
    }
}
