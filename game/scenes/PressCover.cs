using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// Which picture a press lands on in the menus. Every object with a collider and a shown sprite
/// takes the presses that land on it (buttons, opaque bands, panels, the dim behind an overlay),
/// and of several under one point only the one drawn on top: the higher sorting order, and of
/// equal orders the object made later, the same order the pictures are drawn in.
/// </summary>
public static class PressCover
{
    private static readonly List<Collider2D> s_hits = new();

    /// <summary>
    /// True when, at the pointer's world point, something that takes presses is drawn over
    /// <paramref name="target"/>'s own picture (or over anything, when the target shows none).
    /// </summary>
    public static bool IsCovered(GameObject target)
    {
        var own = target.GetComponent<SpriteRenderer>();
        var order = own is { IsVisible: true } ? own.SortingOrder : int.MinValue;
        return CoverAt(target, order, target.Id);
    }

    /// <summary>True when, at the pointer's world point, something that takes presses is drawn at
    /// <paramref name="order"/> or above it.</summary>
    public static bool IsCoveredFrom(GameObject target, int order) => CoverAt(target, order, long.MinValue);

    private static bool CoverAt(GameObject target, int order, long id)
    {
        var engine = target.Engine ?? Engine.Current;
        if (engine is null) return false;
        s_hits.Clear();
        engine.Physics.OverlapPointAll(engine.Input.PointerWorld, s_hits);
        var covered = false;
        for (var i = 0; i < s_hits.Count && !covered; i++)
        {
            var go = s_hits[i].GameObject;
            if (go == target || go.GetComponent<SpriteRenderer>() is not { IsVisible: true } sprite) continue;
            covered = sprite.SortingOrder > order || (sprite.SortingOrder == order && go.Id > id);
        }
        s_hits.Clear();
        return covered;
    }
}
