/*
 * Plays the practice scene through a TestGame and checks what it shows, how it moves from one
 * order to the next and what it leaves in the store. Four tests start right in that scene; one
 * comes in from the title screen, and one loads no scene and only compares text keys with
 * PracticeKitchen.Round. The helpers look the scene up anew at the call, so a test has to step
 * frames or wait before it asks for the customer or the card.
 */
using System.Numerics;
using CutletDiner.Platform;
using CutletDiner.Tests.Customers;
using CutletDiner.Tests.Kitchen;
using L = CutletDiner.PlaySceneLayout;

namespace CutletDiner.Tests.Practice;

/// <summary>
/// The practice kitchen: reached from the menu overlay without spending a play; one patient
/// customer at a time, each meal in turn; no clock, no result bar, nothing saved; its card names
/// the order; Stop goes back to the top menu.
/// </summary>
[Collection("Serial")]
public sealed class PracticeKitchenTests
{
    /// <summary>
    /// OfType drops tagged objects without a Customer component, and the IsAlive filter drops
    /// destroyed ones, so the count is that of the customers living at this moment.
    /// </summary>
    private static List<Customer> Customers(TestGame g) =>
        g.Engine.FindAllWithTag("Customer").Select(c => c.GetComponent<Customer>()).OfType<Customer>().Where(c => c.GameObject.IsAlive).ToList();

    private static string Card(TestGame g, string part) => g.Get<UIText>(part).Text;

    /// <summary>
    /// Fails on none as well as on two, so fetching the customer also checks that there is one at a
    /// time.
    /// </summary>
    private static Customer Only(TestGame g) => Assert.Single(Customers(g));

    [Fact]
    public void The_menu_overlay_opens_the_practice_without_spending_a_play()
    {
        using var g = new TestGame(Scenes.Title);
        g.Frames(3);
        g.PressButton("SkipButton");
        // Both values are read after the skip and before the menu opens, so a difference at the
        // end can only come from the way into the practice.
        var plays = SaveData.PlayCount;
        var stored = g.StoredRecord();
        g.PressButton("MenuButtonTop");
        g.Tap(g.Find("TopMenu(Clone)").Transform.Find("PracticeButton")!.GameObject.Pos()).Wait(1.5f);
        Assert.Equal(PracticeLayout.SceneName, g.Engine.Scenes.CurrentSceneName);
        Assert.Equal(plays, SaveData.PlayCount);
        Assert.Equal(stored, g.StoredRecord());
        Assert.True(AppSound.instance!.BGM_PlayGame!.IsPlaying);
    }

    [Fact]
    public void One_patient_customer_at_a_time_and_no_clock()
    {
        using var g = new TestGame(PracticeLayout.SceneName);
        g.Wait(1f);
        var c = Only(g);
        Assert.Equal("Teishoku", c.OrderMenu);
        Assert.Equal(0f, c.StageIndex);
        // "Slider" is left out because the customer's patience gauge has a child of that name,
        // which a search by name could find; sliders are checked below by their Canvas instead.
        foreach (var unused in PracticeKitchen.Unused.Where(n => n != "Slider")) Assert.Null(g.Engine.Find(unused));
        // No result bar: the only sliders left are the customers' patience gauges.
        var sliders = new List<GameObject>();
        g.Engine.FindAllNamed("Slider", sliders);
        Assert.DoesNotContain(sliders, s => s.ActiveInHierarchy && s.GetComponentInParent<Canvas>() is not null);

        // Longer than a play: the same customer still waits, its patience full, the scene unchanged.
        g.Wait(PlayTimeController.PlaySeconds + 10f);
        // Compares the reference, not the order: a customer who left and was followed by another
        // wanting the same meal would fail here.
        Assert.Same(c, Only(g));
        Assert.Equal(Customer.STATUS.WAITING, c.mCurrentStatus);
        Assert.True(c.Transform.Find("Guage")!.Find("Slider")!.GameObject.GetComponent<UISlider>()!.Value > 0.99f);
        Assert.False(c.Transform.Find("hukidashi")!.GameObject.IsGone(), "the order stays in its bubble");
        Assert.Equal(PracticeLayout.SceneName, g.Engine.Scenes.CurrentSceneName);
    }

    [Fact]
    public void The_orders_go_round_every_meal_and_the_card_follows()
    {
        using var g = new TestGame(PracticeLayout.SceneName);
        var seen = new List<string>();
        // One turn more than the round is long: with four meals the fifth customer has to ask for
        // the first one, Teishoku, again.
        for (var i = 0; i < PracticeKitchen.Round.Length + 1; i++)
        {
            g.RunUntil(() => Customers(g).Count == 1, 5f, "the next customer");
            var c = Only(g);
            seen.Add(c.OrderMenu);
            Assert.Equal(Texts.Get("practice.menu." + c.OrderMenu), Card(g, "PracticeMenu"));
            Assert.Equal(Texts.Get("practice.dishes." + c.OrderMenu), Card(g, "PracticeDishes"));
            // Sent away, it makes room for the next order after a short while.
            g.Engine.Destroy(c.GameObject);
            g.Frames(2);
            Assert.Empty(Customers(g));
        }
        Assert.Equal(["Teishoku", "Katsudon", "KatsuCurry", "Katsudon4", "Teishoku"], seen);
    }

    [Fact]
    public void A_served_meal_is_rated_but_counts_for_nothing_and_nothing_is_saved()
    {
        using var g = new TestGame(PracticeLayout.SceneName);
        g.Frames(2);
        var c = Only(g);
        g.UntilWaiting(c);
        // A marker value: if the served meal's rating were handed over as a play's result, 0.42
        // would be gone at the end.
        SaveData.PlayResult = 0.42f;
        // A store file that does not exist yet counts as empty text, so a file written during the
        // meal fails the comparison too.
        var store = File.Exists(g.Engine.Store.FilePath) ? File.ReadAllText(g.Engine.Store.FilePath) : "";
        var keys = g.Engine.Store.GetString(SaveDataKeys.PLAY_DATA, "");

        g.DropOnTray(L.SaraStackPosition);
        g.FryAndServeToTray(2f);
        // Table counts from 1 and the positions from 0, hence the minus one.
        g.Press(L.ObonPosition).MoveTo(KitchenPlay.Under(L.TablePositions[PracticeKitchen.Table - 1] + new Vector2(0f, 1f)), 12).Release();
        // The rating is read from the customer, so it is awaited before the customer leaves; 0
        // means not rated yet.
        g.RunUntil(() => c.EvalResult != 0, 15f, "the rating");
        g.RunUntil(() => c.GameObject.IsGone(), 20f, "the customer leaving");
        g.RunUntil(() => Customers(g).Count == 1, 5f, "the next customer");
        Assert.Equal("Katsudon", Only(g).OrderMenu);

        Assert.Equal(0.42f, SaveData.PlayResult);
        Assert.Equal(keys, g.Engine.Store.GetString(SaveDataKeys.PLAY_DATA, ""));
        Assert.Equal(store, File.Exists(g.Engine.Store.FilePath) ? File.ReadAllText(g.Engine.Store.FilePath) : "");
    }

    [Fact]
    public void Stop_in_the_pause_overlay_goes_back_to_the_top_menu()
    {
        using var g = new TestGame(PracticeLayout.SceneName);
        g.Frames(2);
        g.Tap(L.PauseButtonPosition).Wait(0.2f);
        g.Tap(g.Find(PlayMenuScene.PlayMenuName).Transform.Find("MenuButton_Stop")!.GameObject.Pos()).Wait(1.5f);
        Assert.Equal(Scenes.Title, g.Engine.Scenes.CurrentSceneName);
    }

    [Fact]
    public void Every_order_of_the_round_has_its_card_in_every_language()
    {
        // No scene is needed: registering the content is enough to read the keys. Each order needs
        // two, such as practice.menu.Katsudon and practice.dishes.Katsudon.
        using var g = new TestGame(scene: null);
        GameContent.Register(g.Engine);
        foreach (var language in Texts.Languages)
            foreach (var order in PracticeKitchen.Round)
                foreach (var key in new[] { "practice.menu." + order.Menu, "practice.dishes." + order.Menu })
                    Assert.True(Texts.Keys(language).Contains(key), $"{language}: no \"{key}\"");
    }
}
