using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// Shows a slider that lives in the world (a customer's patience gauge) with sprites: the fill's
/// picture, whose pivot is at its left end, is stretched along x to the slider's share.
/// Sliders on a canvas are drawn by the host and need no such help.
/// </summary>
public class WorldGaugeFill : Component
{
    private UISlider? mSlider;
    private Transform? mFill;
    private float mShown = float.NaN;

    protected override void Awake()
    {
        mSlider = GetComponent<UISlider>();
        mFill = mSlider?.FillObject?.Transform;
        Show();
    }

    protected override void Update() => Show();

    private void Show()
    {
        if (mSlider is null || mFill is null) return;
        var share = mSlider.NormalizedValue;
        if (share == mShown) return;
        mShown = share;
        var s = mFill.LocalScale;
        mFill.LocalScale = new Vector3(share, s.Y, s.Z);
    }
}
