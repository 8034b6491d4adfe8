using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// A customer's patience gauge: counts the waiting time from the customer's creation, drains its
/// bar from full to empty over the whole patience, turns the bar red once the satisfied time is
/// over, and tells the customer twice: "OnTimeoutNearing" when it turns red, "OnTimeout" when empty.
/// </summary>
public class HPBar : Component
{
    public float SatisfactionWaitTime;
    public float DisSatisfactionWaitTime;
    public GameObject? MessageObj;
    public UISlider? HPSlider;

    private float mElapsedTime;
    private float mTotalWaitTime;
    private bool isColorUpdated;

    private static readonly Color sImpatientColor = Color.FromBytes(255, 0, 0, 255);

    protected override void Awake()
    {
        HPSlider = Transform.Find("Slider")?.GameObject.GetComponent<UISlider>();
        mTotalWaitTime = SatisfactionWaitTime + DisSatisfactionWaitTime;
    }

    protected override void Update()
    {
        if (Time.IsTimeScaleZero) return;
        mElapsedTime += Time.DeltaTime;

        if (!isColorUpdated && mElapsedTime > SatisfactionWaitTime)
        {
            TintFill(sImpatientColor);
            isColorUpdated = true;
            MessageObj?.GetComponent<Customer>()?.OnEvent("OnTimeoutNearing");
        }

        if (mElapsedTime < mTotalWaitTime)
        {
            if (HPSlider is not null) HPSlider.Value = 1f - mElapsedTime / mTotalWaitTime;
        }
        else if (MessageObj is not null)
        {
            if (HPSlider is not null) HPSlider.Value = 0f;
            var customer = MessageObj.GetComponent<Customer>();
            MessageObj = null;
            customer?.OnEvent("OnTimeout");
        }
    }

    private void TintFill(Color color)
    {
        var fill = HPSlider?.FillObject;
        if (fill is null) return;
        if (fill.GetComponent<SpriteRenderer>() is { } sprite) sprite.Color = color;
        if (fill.GetComponent<UIImage>() is { } image) image.Color = color;
    }
}
