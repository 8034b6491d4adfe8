using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>The notice that a recorded play cannot be watched, with the reason, over the menu
/// scene it was asked from; it goes away at the next press.</summary>
public static class ReplayNotice
{
    public const string Name = "ReplayNotice";

    /// <summary>The width the notice's lines may take, inside its panel.</summary>
    public const float LineBox = 4.6f;

    public static GameObject Show(Engine engine, ReplayRefusedException refusal)
    {
        var res = engine.Resources;
        var notice = new GameObject(Name);
        var dim = SceneBuilder.Child(notice, "dim");
        var shade = dim.AddSprite(res, "Sprites/white", MenuKit.NoticeOrder);
        shade.DrawSize = new Vector2(400f, 400f);
        shade.Color = new Color(0f, 0f, 0f, 0.45f);
        var panel = SceneBuilder.Child(notice, "panel");
        panel.Transform.LocalScale = new Vector3(1f, 0.5f, 1f);
        panel.AddSprite(res, "Sprites/UI/panel_plain", MenuKit.NoticeOrder + 1);
        var title = SceneBuilder.Child(notice, "title");
        title.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
        title.AddWorldText("", 0.32f, Palette.Vermilion, MenuKit.NoticeOrder + 2).Localize("replay.refused", LineBox);
        var text = SceneBuilder.Child(notice, "reason");
        text.Transform.LocalPosition = new Vector3(0f, -0.25f, 0f);
        text.AddWorldText("", 0.2f, Palette.Ink, MenuKit.NoticeOrder + 2).Localize(refusal.Key, LineBox, refusal.Args);
        notice.AddComponent<DestroyByTap>();
        return engine.Spawn(notice);
    }
}
