/*
 * Replays a stored stage 1 script and checks the customers' grades, the play result and the scene
 * request. A callback run with the frames gathers what passes during play, and the assertions read
 * it once the script has ended. SaveData.PlayResult is static state, so the class sits in a
 * collection whose tests do not run in parallel with one another.
 */
namespace CutletDiner.Tests.Customers;

[Collection("Serial")]
public class Stage1PlayTests
{
    [Fact]
    public void The_scripted_stage_one_play_serves_the_men_and_ends_in_the_result_scene()
    {
        // The host runs a fixed-step play with seed 0; so does this replay.
        using var g = CustomerPlay.Stage(1, seed: 0);
        var script = ScriptReplay.Load(Repo.HostScript("stage1-play.txt"));
        var grades = new Dictionary<Customer, int>();
        var angry = 0;
        var requests = new List<(string Scene, float At)>();
        g.Engine.SceneLoadRequested += name => requests.Add((name, g.Engine.Time.TimeSinceStart));
        float? resultAtEnd = null;

        script.Run(g, frame =>
        {
            foreach (var c in g.Customers())
            {
                if (c.EvalResult != 0) grades[c] = c.EvalResult;
                if (c.mCurrentStatus == Customer.STATUS.ANGRY) angry++;
            }
            // Frame 10800 is 180 s into the play at 60 frames a second; a result that still
            // changes after it fails below.
            if (frame == 10800) resultAtEnd = SaveData.PlayResult;
        });

        Assert.Equal(10950, script.QuitFrame);
        Assert.Equal(0, angry);
        // Ten men served; the burnt cutlet is rated good and the meal without soup too bad.
        Assert.Equal(10, grades.Count);
        Assert.Equal(new[] { 1, 3, 5, 5, 5, 5, 5, 5, 5, 5 }, grades.Values.Order());
        // The grades add up to 1 + 3 + 8 × 5 = 44, and 44 times the stage step of 0.02 is 0.88.
        Assert.Equal(0.88f, resultAtEnd!.Value, 1e-4f);
        Assert.Equal(resultAtEnd, SaveData.PlayResult);

        Assert.NotEmpty(requests);
        Assert.All(requests, r => Assert.Equal(Scenes.PlayResult, r.Scene));
        Assert.InRange(requests[0].At, 181.5f, 181.5f + 1.5f / 60f);
    }
}
