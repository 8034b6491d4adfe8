using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>The notice that a recorded play cannot be watched, with the reason, over the menu
/// scene it was asked from; it goes away at the next press.</summary>
public static class ReplayNotice
{
    public const string Name = "ReplayNotice";

    public static GameObject Show(Engine engine, string reason)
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
        title.AddWorldText("リプレイを みられません", 0.36f, Palette.Vermilion, MenuKit.NoticeOrder + 2);
        var text = SceneBuilder.Child(notice, "reason");
        text.Transform.LocalPosition = new Vector3(0f, -0.25f, 0f);
        text.AddWorldText(reason, 0.26f, Palette.Ink, MenuKit.NoticeOrder + 2);
        notice.AddComponent<DestroyByTap>();
        return engine.Spawn(notice);
    }
}
