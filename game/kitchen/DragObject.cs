using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>A prop the pointer can carry: a dish that falls back to its place when let go, or an
/// ingredient held from its creation that vanishes at the release.</summary>
public class DragObject : Component
{
    /// <summary>At a release the object is destroyed instead of going back.</summary>
    public bool RemoveObjAfterDrag;

    /// <summary>Counts as pressed in every frame: carried whenever the pointer is held.</summary>
    public bool AdditionalObject;

    /// <summary>Whole world units the carried object rides above the pointer.</summary>
    public int AdditionalY;

    /// <summary>Play the grab sound when pressed.</summary>
    public bool isPlayGrabSound;

    /// <summary>Sorting order while carried; -1 leaves it alone.</summary>
    public int OrderInLayer = -1;


    private Vector2 InitPosition;
    private bool IsDragging;
    private int mDefaultLayer;
    private SpriteRenderer? mRenderer;

    /// <summary>Where the object goes back to.</summary>
    internal Vector2 HomePosition => InitPosition;

    /// <summary>The object is carried.</summary>
    internal bool IsCarried => IsDragging;

    protected override void Awake()
    {
        InitPosition = Transform.Position.XY();
        mRenderer = GetComponent<SpriteRenderer>();
        if (mRenderer is not null) mDefaultLayer = mRenderer.SortingOrder;
    }

    protected override void Update()
    {
        if (Time.IsTimeScaleZero) return;

        if (CommonUtils.IsClickedObject(GameObject) || AdditionalObject)
        {
            IsDragging = true;
            if (OrderInLayer != -1 && mRenderer is not null) mRenderer.SortingOrder = OrderInLayer;
            if (isPlayGrabSound) AppSound.PlayGrab();
        }

        if (IsDragging && Input.GetMouseButton(0))
        {
            var w = Input.PointerWorld;
            Transform.Position = new Vector3(w.X, w.Y + AdditionalY, 0f);
        }
        else if (Input.GetMouseButtonUp(0))
        {
            if (RemoveObjAfterDrag)
            {
                Destroy(GameObject);
                return;
            }
            Transform.Position = new Vector3(InitPosition, 0f);
            IsDragging = false;
            if (OrderInLayer != -1 && mRenderer is not null) mRenderer.SortingOrder = mDefaultLayer;
        }
    }
}
