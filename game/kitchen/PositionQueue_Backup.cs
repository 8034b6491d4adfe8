namespace CutletDiner;

/// <summary>The older copy of <see cref="PositionQueue"/>: the same bounded queue of points,
/// oldest first, without the flick test. Kept beside the early cutlet; nothing uses it.</summary>
public class PositionQueue_Backup : BoundedPointQueue
{
    public PositionQueue_Backup(int maxSize) : base(maxSize)
    {
    }
}
