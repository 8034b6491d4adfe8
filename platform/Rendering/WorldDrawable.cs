namespace CutletDiner.Platform;

/// <summary>Something drawn in the world with the sprites: back to front by sorting order, then
/// by scene order. Changing the order re-sorts the engine's draw list once.</summary>
public abstract class WorldDrawable : Component
{
    private int _sortingOrder;

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            OwnerOrNull?.Engine?.MarkDrawOrderDirty();
        }
    }

    protected internal override void CopySettingsFrom(Component source, CloneMap map) =>
        _sortingOrder = ((WorldDrawable)source)._sortingOrder;
}
