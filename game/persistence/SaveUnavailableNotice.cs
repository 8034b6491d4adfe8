using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The line at the top of the screen that says progress cannot be kept: shown once, by the first
/// failed save of a run that has saved nothing (an unwritable, full or missing save folder). It
/// stays across scene loads for <see cref="Seconds"/> and then goes.
/// </summary>
public sealed class SaveUnavailableNotice : Component
{
    public const string ObjectName = "SaveUnavailableNotice";

    /// <summary>The text table's key of what the player reads.</summary>
    public const string MessageKey = "save.unavailable";

    public const float Seconds = 8f;

    private float mShown;

    /// <summary>Puts the notice up, unless it already is.</summary>
    public static void Show(Engine engine)
    {
        if (engine.Find(ObjectName) is not null) return;
        var root = new GameObject(ObjectName);
        var canvas = root.AddComponent<Canvas>();
        canvas.FitReference = true;
        canvas.SortingOrder = MenuKit.FadeOrder + 1;
        var band = root.AddUiChild("band", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(1260f, 130f));
        var shade = band.AddComponent<UIImage>();
        shade.Sprite = engine.Resources.LoadSprite("Sprites/white");
        shade.Color = Palette.Ink with { A = 0.94f };
        var text = band.AddUiText("text", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200f, 110f), Texts.Get(MessageKey), 44f, TextAlign.Center);
        text.Color = Palette.Cream;
        text.OutlineColor = Palette.Ink;
        root.AddComponent<SaveUnavailableNotice>();
        engine.Spawn(root);
        engine.DontDestroyOnLoad(root);
    }

    protected override void Update()
    {
        // Unscaled: the notice also goes while a play is paused.
        mShown += Time.UnscaledDeltaTime;
        if (mShown >= Seconds) Destroy(GameObject);
    }
}
