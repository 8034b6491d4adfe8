using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// Fits its object's orthographic camera to the screen's proportions so that the base layout
/// (a size in pixels at some pixels per world unit) stays in view: its width, its height, or both.
/// The camera is written only when the screen's proportions change.
/// </summary>
public class CameraResizer : Component
{
    /// <summary>Which base dimension stays in view.</summary>
    public enum BaseType
    {
        /// <summary>The whole base area: its width on narrower screens, its height on wider ones.</summary>
        Both = 0,

        /// <summary>The whole base width; top and bottom are cut on wider screens.</summary>
        Width = 1,

        /// <summary>The whole base height; the sides are cut on narrower screens.</summary>
        Height = 2,
    }

    private Camera? _camera;
    public BaseType _baseType = BaseType.Both;
    public float _baseWidth = 1280f;
    public float _baseHeight = 1920f;
    public float _pixelPerUnit = 100f;
    public bool _isAlwaysUpdate;
    private float _currentAspect;

    protected override void Awake() => UpdateOrthographicSize();

    protected override void Update()
    {
        if (_isAlwaysUpdate) UpdateOrthographicSize();
    }

    /// <summary>Fits the camera to the current screen, unless its proportions are those of the last fit.</summary>
    public void UpdateOrthographicSize()
    {
        var screen = Engine.Screen;
        var aspect = screen.Height / (float)Math.Max(1, screen.Width);
        if (MathUtil.Approximately(aspect, _currentAspect)) return;
        _currentAspect = aspect;
        _camera ??= GetComponent<Camera>();

        var size = _baseHeight / _pixelPerUnit * 0.5f;
        if (_baseType != BaseType.Height)
        {
            var baseAspect = _baseHeight / _baseWidth;
            if (_baseType == BaseType.Width || aspect >= baseAspect) size = size * aspect / baseAspect;
        }
        if (_camera is not null) _camera.OrthographicSize = size;
    }
}
