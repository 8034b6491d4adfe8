using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// Keeps the buttons of a bottom action band balanced: once the scene's controller has hidden the
/// buttons that do not apply, a button left alone moves to the middle of the band. Runs once, on
/// the first frame, after every step before the first frame.
/// </summary>
public class ActionRow : Component
{
    /// <summary>The buttons of the row, by object name.</summary>
    public string[] buttons = [];

    private bool mArranged;

    protected override void Update()
    {
        if (mArranged) return;
        mArranged = true;
        GameObject? alone = null;
        var shown = 0;
        foreach (var name in buttons)
        {
            if (Find(name) is not { } button) continue;
            shown++;
            alone = button;
        }
        if (shown == 1 && alone is not null)
        {
            var p = alone.Transform.Position;
            alone.Transform.Position = new Vector3(Transform.Position.X, p.Y, p.Z);
        }
    }
}
