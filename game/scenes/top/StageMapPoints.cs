using System.Numerics;

namespace CutletDiner;

/// <summary>
/// Where the stage stops lie on the top menu's scrolling strip (world units from its origin). The
/// top scene places its stage circles here and the asset generator draws the map's stepping
/// stones here, so this file is compiled into both.
/// </summary>
public static class StageMapPoints
{
    public static readonly Vector2[] Stops =
    [
        new(-1.4f, -2.2f), new(1.3f, 0.05f), new(-1.2f, 2.3f), new(1.4f, 5.0f),
        new(-1.3f, 7.7f), new(1.2f, 10.4f), new(-1.4f, 12.65f), new(1.1f, 14.3f),
    ];

    /// <summary>The map picture hangs this far above the strip's origin, so it covers the view at both ends of the scroll.</summary>
    public const float MapOffsetY = 6.3f;
}
