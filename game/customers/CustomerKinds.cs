namespace CutletDiner;

/// <summary>The young man: orders the set meal.</summary>
public class Man : Customer
{
    protected override void Awake() => base.Awake();

    protected override void Update()
    {
        if (Time.IsTimeScaleZero) return;
        base.Update();
    }
}

/// <summary>The woman: orders the cutlet curry.</summary>
public class Woman : Customer
{
    protected override void Awake() => base.Awake();

    protected override void Update()
    {
        if (Time.IsTimeScaleZero) return;
        base.Update();
    }
}

/// <summary>The older man: orders the cutlet rice bowl.</summary>
public class Ojisan : Customer
{
    protected override void Awake() => base.Awake();

    protected override void Update()
    {
        if (Time.IsTimeScaleZero) return;
        base.Update();
    }
}

/// <summary>The boss: broad enough to stand a little to the right of his table's spot.</summary>
public class Boss1 : Customer
{
    /// <summary>How far right of the table's spot the boss stands.</summary>
    private const float StandOffsetX = 1.5f;

    protected override void Awake()
    {
        base.Awake();
        TablePosition.X += StandOffsetX;
    }

    protected override void Update()
    {
        if (Time.IsTimeScaleZero) return;
        base.Update();
    }
}
