using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>The spinning flower over a customer who liked the meal: five petals open for a 4,
/// all ten (the second five a second later) for a 5. It spins and is gone after five seconds.</summary>
public class FlowerMotion : Component
{
    public bool isFullBloom;

    private float mInitTime;
    // Watched in the update rather than waited for in a routine, which would be new objects for
    // each flower in the middle of a play.
    private double mOpenSecondAt;
    private bool mSecondOpen;

    private const float SpinDegreesPerSecond = 120f;
    private const float LifeSeconds = 5f;
    private const float SecondPetalsSeconds = 1f;

    private static readonly string[] sFirstPetals = ["1", "3", "5", "7", "9"];
    private static readonly string[] sSecondPetals = ["2", "4", "6", "8", "10"];

    protected override void Start()
    {
        mInitTime = Time.TimeSinceStart;
        mOpenSecondAt = Time.TimeAsDouble + SecondPetalsSeconds;
        mSecondOpen = !isFullBloom;
        Open(sFirstPetals);
    }

    private void Open(string[] petals)
    {
        foreach (var name in petals)
            Transform.Find(name)?.GameObject.GetComponent<Animator>()?.Play("Huwahuwa", 0, 0f);
    }

    protected override void Update()
    {
        if (!mSecondOpen && Time.TimeAsDouble >= mOpenSecondAt && !Time.IsTimeScaleZero)
        {
            mSecondOpen = true;
            Open(sSecondPetals);
        }
        // Reduced motion: the flower opens and fades in place without spinning.
        if (!GameSettings.ReducedMotion) Transform.RotateZ(SpinDegreesPerSecond * Time.DeltaTime);
        if (Time.TimeSinceStart - mInitTime > LifeSeconds) Engine.Destroy(GameObject);
    }
}

/// <summary>The throbbing anger mark on a customer whose patience ran out.</summary>
public class OkoMotion : Component
{
    protected override void Start()
    {
        Transform.Find("left")?.GameObject.GetComponent<Animator>()?.Play("Left", 0, 0f);
        Transform.Find("right")?.GameObject.GetComponent<Animator>()?.Play("Right", 0, 0f);
    }
}
