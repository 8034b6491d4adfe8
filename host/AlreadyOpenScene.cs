using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner.Desktop;

/// <summary>
/// What a second window on a save folder that another copy of the game is using shows: that the
/// game is already open. It closes itself after <see cref="Seconds"/> or at a press or key, and the
/// run ends with status 1 without having read or written the save.
/// </summary>
public static class AlreadyOpenScene
{
    public const string Name = "AlreadyOpenScene";
    public const string MessageKey = "host.alreadyOpen";
    public const string DetailKey = "host.alreadyOpenDetail";
    public const float Seconds = 4f;

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    private static void Build(SceneBuilder b)
    {
        var cam = b.Root("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = Palette.Ink;

        var title = b.Root("AlreadyOpenMessage");
        title.Transform.Position = new Vector3(0f, 0.8f, 0f);
        title.AddWorldText(Texts.Get(MessageKey), 0.42f, Palette.Cream, 10);
        var detail = b.Root("AlreadyOpenDetail");
        detail.Transform.Position = new Vector3(0f, -0.6f, 0f);
        detail.AddWorldText(Texts.Get(DetailKey), 0.28f, Palette.Cream, 10);
        b.Root("AlreadyOpenCloser").AddComponent<Closer>();
    }

    /// <summary>Ends the run after a few seconds, or at once at a press or a key.</summary>
    private sealed class Closer : Component
    {
        private float _shown;

        protected internal override void Update()
        {
            _shown += Time.UnscaledDeltaTime;
            if (_shown >= Seconds || (_shown > 0.5f && (Input.GetMouseButtonDown(0) || Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter)))) Engine.Quit();
        }
    }
}
