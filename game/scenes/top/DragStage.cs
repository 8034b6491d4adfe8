using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The drag area of the stage map. A press on the area starts a drag; while the finger is held,
/// the strip moves every frame by a tenth of the finger's distance from where the press began,
/// toward the finger's side, between <see cref="MinY"/> and <see cref="MaxY"/>: a joystick-like
/// scroll, not a strip glued to the finger.
/// </summary>
public class DragStage : Component
{
    public GameObject? StageObj;
    public bool IsDragging;
    public float MinY = -12.6f;
    public float MaxY = 0f;
    public float mDragStartY;

    /// <summary>Pictures that take presses from this sorting order up (the bands, the buttons, the
    /// overlays) keep a press on them from starting a drag; the stage circles below it do not.</summary>
    public int BlockingOrder = int.MaxValue;

    protected override void Update()
    {
        var y = Input.PointerWorld.Y;
        if (CommonUtils.IsClickedObject(GameObject) && !PressCover.IsCoveredFrom(GameObject, BlockingOrder))
        {
            IsDragging = true;
            mDragStartY = y;
        }

        if (Input.GetMouseButtonUp(0))
        {
            IsDragging = false;
        }
        else if (IsDragging && Input.GetMouseButton(0) && StageObj is not null)
        {
            var newY = StageObj.Transform.Position.Y + (y - mDragStartY) / 10f;
            newY = MathF.Min(newY, MaxY);
            newY = MathF.Max(newY, MinY);
            StageObj.Transform.Position = new Vector3(0f, newY, 0f);
        }
    }
}
