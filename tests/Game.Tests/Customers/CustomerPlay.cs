using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner.Tests.Customers;

/// <summary>Steps of the dining floor as tests take them: a play scene without a schedule,
/// customers placed as the spawner places them, delivered trays set on tables.</summary>
internal static class CustomerPlay
{
    /// <summary>The play scene with no stage, so that only the customers a test places come.</summary>
    public static TestGame EmptyFloor(int seed = 1234)
    {
        var g = new TestGame(scene: null, seed: seed);
        SaveData.PlayStage = 0;
        GameBoot.Start(g.Engine, Scenes.PlayScene);
        return g;
    }

    /// <summary>The play scene of a stage, started on its first frame's doorstep.</summary>
    public static TestGame Stage(int stage, int seed = 1234, Action<Engine>? beforeStart = null)
    {
        var g = new TestGame(scene: null, seed: seed);
        SaveData.PlayStage = stage;
        beforeStart?.Invoke(g.Engine);
        GameBoot.Start(g.Engine, Scenes.PlayScene);
        return g;
    }

    /// <summary>A customer created the way the spawner creates one.</summary>
    public static Customer Spawn(this TestGame g, string template, int table, string menu, float stageIndex = 0.02f, Action<GameObject>? configure = null)
    {
        var t = g.Engine.Resources.LoadTemplate(template)!;
        var go = g.Engine.Instantiate(t, new Vector3(0f, 50f, 0f), Vector3.Zero, null, copy =>
        {
            var c = copy.GetComponent<Customer>()!;
            c.OrderMenu = menu;
            c.ReservedTableNumber = table;
            c.StageIndex = stageIndex;
            c.TablePosition = PlaySceneLayout.TablePositions[table - 1];
            c.CharacterType = template switch
            {
                CustomerContent.WomanTemplate => CustomerController.CharType.Woman,
                CustomerContent.OjisanTemplate => CustomerController.CharType.Ojisan,
                CustomerContent.Boss1Template => CustomerController.CharType.Boss1,
                _ => CustomerController.CharType.Man,
            };
            configure?.Invoke(copy);
        });
        return go.GetComponent<Customer>()!;
    }

    /// <summary>Sets the patience of a customer's gauge before its creation step.</summary>
    public static Action<GameObject> Patience(float satisfied, float impatient) => copy =>
    {
        var bar = copy.Transform.Find("Guage")!.GameObject.GetComponent<HPBar>()!;
        bar.SatisfactionWaitTime = satisfied;
        bar.DisSatisfactionWaitTime = impatient;
    };

    public static TestGame RunUntil(this TestGame g, Func<bool> done, float maxSeconds = 30f, string? what = null)
    {
        for (var i = 0; i < (int)(maxSeconds * 60f); i++)
        {
            if (done()) return g;
            g.Frame();
        }
        if (done()) return g;
        throw new Xunit.Sdk.XunitException($"Not reached within {maxSeconds} s: {what ?? "condition"}.");
    }

    public static TestGame UntilWaiting(this TestGame g, Customer c) =>
        g.RunUntil(() => c.mCurrentStatus == Customer.STATUS.WAITING, 30f, "customer waiting");

    /// <summary>A delivered tray on a table, with the contents <paramref name="fill"/> gives it.</summary>
    public static Obon PutTray(this TestGame g, int table, Action<Obon> fill)
    {
        var go = new GameObject("Obon") { Tag = "Obon" };
        var tray = go.AddComponent<Obon>();
        tray.isDisabled = true;
        tray.TableNumber = table;
        fill(tray);
        go.Transform.Position = new Vector3(PlaySceneLayout.TablePositions[table - 1], 0f);
        g.Engine.Spawn(go);
        return tray;
    }

    /// <summary>Hands a customer its meal at a patience of <paramref name="patience"/>, as the tray would.</summary>
    public static void Deliver(this TestGame g, Customer c, float? patience = null)
    {
        if (patience is { } p) c.PatienceSlider().Value = p;
        c.isFoodDelivered = true;
        g.Frame();
    }

    /// <summary>The HUD's play-result bar, looked up by its place on the canvas.</summary>
    public static UISlider ResultBar(this TestGame g) =>
        g.Find("Canvas").Transform.Find("Slider")!.GameObject.GetComponent<UISlider>()!;

    public static UISlider PatienceSlider(this Customer c) =>
        c.Transform.Find("Guage")!.Find("Slider")!.GameObject.GetComponent<UISlider>()!;

    public static GameObject Gauge(this Customer c) => c.Transform.Find("Guage")!.GameObject;

    public static string? BodySprite(this Customer c) => c.Transform.Find("body")!.GameObject.GetComponent<SpriteRenderer>()!.Sprite?.Path;

    public static bool IsGone(this GameObject go) => go.IsDestroying || go.IsDestroyed;

    public static List<Customer> Customers(this TestGame g) =>
        g.Engine.FindAllWithTag("Customer").Where(o => !o.IsGone()).Select(o => o.GetComponent<Customer>()!).ToList();

    public static EmoteText Bubble(this TestGame g) => g.Get<EmoteText>("EmoteText");

    public static string? BubbleWord(this TestGame g) =>
        g.Find("EmoteText").Transform.Find("text")!.GameObject.GetComponent<SpriteRenderer>()!.Sprite?.Path;

    public static AppSound Sound => AppSound.instance!;

    public static Obon Set(this Obon o, bool kome = false, bool soup = false, bool cabbage = false, bool saraKatsu = false, bool katsudon = false, bool katsuCurry = false, int condition = 2)
    {
        o.hasKome = kome;
        o.hasSoup = soup;
        o.hasCabbage = cabbage;
        o.hasSaraKatsu = saraKatsu;
        o.hasKatsudon = katsudon;
        o.hasKatsuCurry = katsuCurry;
        o.ButanikuFriedCondition = condition;
        return o;
    }
}
