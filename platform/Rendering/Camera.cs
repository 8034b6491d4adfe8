using System.Numerics;

namespace CutletDiner.Platform;

/// <summary>An orthographic camera looking down the z axis at its object's position.
/// Screen points are pixels from the top-left corner, y growing downward.</summary>
public sealed class Camera : Component
{
    /// <summary>Half of the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>What is drawn where no sprite covers the view, and outside the scene's area.</summary>
    public Color BackgroundColor { get; set; } = new(0.18f, 0.12f, 0.09f, 1f);

    private Screen Screen => Engine.Screen;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => 2f * OrthographicSize / Math.Max(1, Screen.Height);

    public float Aspect => Screen.Width / (float)Math.Max(1, Screen.Height);

    /// <summary>Visible width in world units.</summary>
    public float ViewWidth => 2f * OrthographicSize * Aspect;

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var c = Transform.Position;
        var upp = UnitsPerPixel;
        return new Vector3(c.X + (screen.X - Screen.Width / 2f) * upp, c.Y - (screen.Y - Screen.Height / 2f) * upp, 0f);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Transform.Position;
        var upp = UnitsPerPixel;
        return new Vector3(Screen.Width / 2f + (world.X - c.X) / upp, Screen.Height / 2f - (world.Y - c.Y) / upp, 0f);
    }

    protected internal override void CopySettingsFrom(Component source, CloneMap map)
    {
        var s = (Camera)source;
        OrthographicSize = s.OrthographicSize;
        BackgroundColor = s.BackgroundColor;
    }
}
