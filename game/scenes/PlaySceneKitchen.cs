using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The kitchen half of the play scene (y from 0 to 18). Along the top of the counter the work runs
/// left to right: flour, egg, bread crumbs, then the oil pot right above the tray. The raw-cutlet
/// box, the rice cooker and the cabbage bin sit in the bottom row on the left, the soup and curry
/// pots and the dish stacks in the right-hand column, and the space under the tray is left free
/// for the finger: everything carried rides 6 units above the pointer.
/// </summary>
public static partial class PlaySceneLayout
{
    /// <summary>Where delivered trays are set down for tables 1 to 4; the customers' tables stand there.</summary>
    public static readonly Vector2[] TablePositions = { new(4.5f, 27.5f), new(10.2f, 27.5f), new(15.9f, 27.5f), new(21.6f, 27.5f) };

    /// <summary>How far above the pointer carried things ride.</summary>
    public const int CarryHeight = 6;

    public static readonly Vector2 CounterPosition = new(12.8f, 9f);

    // The stations: dishes 4 × 3, the pot 5.2 × 3.8. A cutlet lies at the centre of each.
    public static readonly Vector2 FlourPosition = new(3.0f, 14.2f);
    public static readonly Vector2 EggPosition = new(7.6f, 14.2f);
    public static readonly Vector2 PankoPosition = new(12.2f, 14.2f);
    public static readonly Vector2 NabeOilPosition = new(17.3f, 14.2f);
    public static readonly Vector2 DishSize = new(4f, 3f);
    public static readonly Vector2 PotSize = new(4.8f, 3.4f);

    // The tray and where its dishes sit when two or three are on it.
    public static readonly Vector2 ObonPosition = new(17.3f, 9.8f);
    public static readonly Vector2 ObonBoxSize = new(5f, 2.3f);
    public static readonly Vector2 TrayChyawanPosition = new(15.5f, 10.6f);
    public static readonly Vector2 TrayOwanPosition = new(19.1f, 10.6f);
    public static readonly Vector2 TraySaraPosition = new(17.3f, 8.9f);
    public static readonly Vector2 TrayTonkatsuPosition = new(17.3f, 9.0f);
    public const float TrayTonkatsuScale = 0.62f;
    public const float ObonLinearDrag = 8f;

    // Tap sources: bottom row on the left, right-hand column from the bottom up.
    public static readonly Vector2 ButanikuBoxPosition = new(2.6f, 4.2f);
    public static readonly Vector2 ButanikuBoxSize = new(4f, 3f);
    public static readonly Vector2 RiceCookerPosition = new(7.2f, 4.3f);
    public static readonly Vector2 CabbageBinPosition = new(11.5f, 4.2f);
    public static readonly Vector2 SoupPotPosition = new(22.8f, 3.6f);
    public static readonly Vector2 CurryPotPosition = new(22.8f, 7.2f);

    // Dish stacks, dragged onto the tray and back.
    public static readonly Vector2 SaraStackPosition = new(22.8f, 10.5f);
    public static readonly Vector2 OwanStackPosition = new(22.8f, 12.9f);
    public static readonly Vector2 ChyawanStackPosition = new(22.8f, 15.3f);

    // Sorting orders, back to front.
    public const int CounterOrder = -10;
    public const int StationOrder = 0;
    public const int PotBottomOrder = 1;
    public const int DishStackOrder = 2;
    public const int CutletOrder = 5;
    public const int BubblesOrder = 6;
    public const int ObonOrder = 7;
    public const int TrayDishOrder = 8;
    public const int TrayCutletOrder = 9;
    public const int CarriedPropOrder = 12;

    private static partial void BuildKitchen(SceneBuilder b)
    {
        BuildCounter(b);

        // The tray comes first: in the frame of a release it must look at a dish prop before the
        // prop puts itself back in its place.
        BuildObon(b);

        Station(b, "flour", FlourPosition, "Sprites/Kitchen/flour_dish", DishSize);
        Station(b, "egg", EggPosition, "Sprites/Kitchen/egg_dish", DishSize);
        Station(b, "panko", PankoPosition, "Sprites/Kitchen/panko_dish", DishSize);
        BuildNabeOil(b);

        TapSource(b, "butaniku_box", ButanikuBoxPosition, "Sprites/Kitchen/butaniku_box", ButanikuBoxSize, KitchenContent.ButanikuTemplate);
        TapSource(b, "rice_cooker", RiceCookerPosition, "Sprites/Kitchen/rice_cooker", new(3.6f, 3.4f), KitchenContent.GrabKomeTemplate);
        TapSource(b, "cabbage_bin", CabbageBinPosition, "Sprites/Kitchen/cabbage_bin", new(3.6f, 2.8f), KitchenContent.GrabCabbageTemplate);
        TapSource(b, "soup_pot", SoupPotPosition, "Sprites/Kitchen/soup_pot", new(3.6f, 3.2f), KitchenContent.OtamaSoupTemplate);
        TapSource(b, "curry_pot", CurryPotPosition, "Sprites/Kitchen/curry_pot", new(3.6f, 3.2f), KitchenContent.OtamaCurryTemplate);

        DishStack(b, "drag_sara", SaraStackPosition, "Sprites/Kitchen/sara_stack", new(3f, 2.2f));
        DishStack(b, "drag_owan", OwanStackPosition, "Sprites/Kitchen/owan_stack", new(2.2f, 2.2f));
        DishStack(b, "drag_chyawan", ChyawanStackPosition, "Sprites/Kitchen/chyawan_stack", new(2.2f, 2.2f));
    }

    private static void BuildObon(SceneBuilder b)
    {
        var tray = b.Root("Obon");
        tray.Tag = "Obon";
        tray.Transform.Position = new Vector3(ObonPosition, 0f);
        var obon = tray.AddComponent<Obon>();
        obon.TableNumber = 0;
        obon.Table1Position = TablePositions[0];
        obon.Table2Position = TablePositions[1];
        obon.Table3Position = TablePositions[2];
        obon.Table4Position = TablePositions[3];
        var body = tray.AddComponent<RigidBody2D>();
        body.LinearDrag = ObonLinearDrag;
        body.AngularDrag = 5f;

        var plate = SceneBuilder.Child(tray, "obon");
        plate.AddSprite(b.Engine.Resources, "Sprites/Kitchen/obon", ObonOrder);
        plate.AddTrigger(ObonBoxSize);

        TrayDish(tray, "chyawan", TrayChyawanPosition, TrayDishOrder, 1f);
        TrayDish(tray, "owan", TrayOwanPosition, TrayDishOrder, 1f);
        TrayDish(tray, "sara", TraySaraPosition, TrayDishOrder, 1f);
        TrayDish(tray, "tonkatsu", TrayTonkatsuPosition, TrayCutletOrder, TrayTonkatsuScale);
    }

    private static void TrayDish(GameObject tray, string name, Vector2 world, int order, float scale)
    {
        var dish = SceneBuilder.Child(tray, name);
        dish.Transform.LocalPosition = new Vector3(world - ObonPosition, 0f);
        dish.Transform.LocalScale = new Vector3(scale, scale, 1f);
        dish.AddComponent<SpriteRenderer>().SortingOrder = order;
    }

    /// <summary>The kitchen counter under everything.</summary>
    internal static void BuildCounter(SceneBuilder b)
    {
        var counter = b.Root("kitchen_counter");
        counter.Transform.Position = new Vector3(CounterPosition, 0f);
        counter.AddSprite(b.Engine.Resources, "Sprites/Kitchen/counter", CounterOrder);
    }

    /// <summary>A station the cutlet is dropped on: its picture and its drop area.</summary>
    internal static void Station(SceneBuilder b, string name, Vector2 at, string sprite, Vector2 size)
    {
        var go = b.Root(name);
        go.Transform.Position = new Vector3(at, 0f);
        go.AddSprite(b.Engine.Resources, sprite, StationOrder);
        go.AddTrigger(size);
    }

    private static void BuildNabeOil(SceneBuilder b)
    {
        var pot = b.Root("nabe_oil");
        pot.Transform.Position = new Vector3(NabeOilPosition, 0f);
        pot.AddSprite(b.Engine.Resources, "Sprites/Kitchen/nabe", StationOrder);
        var body = pot.AddComponent<RigidBody2D>();
        body.BodyType = RigidBodyType.Kinematic;
        pot.AddTrigger(PotSize);
        pot.AddComponent<NabeOil>();

        var bottom = SceneBuilder.Child(pot, "nabe_oil_bottom");
        bottom.AddComponent<SpriteRenderer>().SortingOrder = PotBottomOrder;

        var bubbles = SceneBuilder.Child(pot, "nabe_oil_bukubuku");
        bubbles.AddComponent<SpriteRenderer>().SortingOrder = BubblesOrder;
        bubbles.AddComponent<Animator>().Controller = b.Engine.Resources.LoadAnimator(KitchenContent.BubblesAnimator);
    }

    /// <summary>A source that makes an object of <paramref name="template"/> at each press on it.</summary>
    internal static void TapSource(SceneBuilder b, string name, Vector2 at, string sprite, Vector2 size, string template)
    {
        var go = b.Root(name);
        go.Transform.Position = new Vector3(at, 0f);
        go.AddSprite(b.Engine.Resources, sprite, StationOrder);
        go.AddTrigger(size);
        var source = go.AddComponent<CreateTappedObject>();
        source.CreateObject = template;
        source.isPlayGrabSound = true;
        source.InitPosition = at;
    }

    private static void DishStack(SceneBuilder b, string name, Vector2 at, string sprite, Vector2 size)
    {
        var go = b.Root(name);
        go.Transform.Position = new Vector3(at, 0f);
        go.AddSprite(b.Engine.Resources, sprite, DishStackOrder);
        go.AddTrigger(size);
        var drag = go.AddComponent<DragObject>();
        drag.AdditionalY = CarryHeight;
        drag.isPlayGrabSound = true;
        drag.OrderInLayer = CarriedPropOrder;
    }

    private static void Sprite(Engine engine, GameObject go, string path, int order) => go.AddSprite(engine.Resources, path, order);
}
