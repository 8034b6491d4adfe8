using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// Base of a draggable ingredient. Each frame it reads the finger (on a phone) or the mouse (on a
/// desktop) into three flags for this frame — pressed, held, released — and keeps a short trace of
/// the pointer's screen positions with their frame times, from which it tells whether a stroke
/// ended as a flick.
/// </summary>
public class BaseIngredientsController : Component
{
    private const int TraceLength = 20;

    private int TouchId;

    /// <summary>The pointer was pressed this frame.</summary>
    protected bool IsDown;

    /// <summary>Desktop only: the last press landed on this object. Cleared on release.</summary>
    protected bool IsSelected;

    /// <summary>The pointer was released this frame.</summary>
    protected bool IsUp;

    /// <summary>The pointer is held this frame.</summary>
    protected bool IsMouseDrag;

    /// <summary>Pointer position of the latest event, in screen pixels.</summary>
    protected Vector3 ScreenPosition;

    /// <summary>Movement of the pointer since the previous frame, in screen pixels.</summary>
    protected Vector3 DeltaPosition;

    /// <summary>Seconds spanned by the trace.</summary>
    protected double DeltaTime;

    /// <summary>From the oldest to the newest sample of the trace, in screen pixels.</summary>
    protected Vector3 DragDistance;

    private readonly Queue<Vector3> _trace_position_queue = new(TraceLength + 1);
    private readonly Queue<float> _trace_time_queue = new(TraceLength + 1);

    /// <summary>Nothing to do before the first frame; subclasses may add to it.</summary>
    protected override void Start() { }

    protected override void Update()
    {
        IsDown = false;
        IsUp = false;
        IsMouseDrag = false;

        if (CommonUtils.IsDevice()) UpdateTouchEvent();
        else UpdateMouseEvent();

        if (IsDown)
        {
            _trace_position_queue.Clear();
            _trace_time_queue.Clear();
            DeltaTime = 0d;
            DragDistance = Vector3.Zero;
        }

        if (IsMouseDrag)
        {
            _trace_position_queue.Enqueue(ScreenPosition);
            _trace_time_queue.Enqueue(Time.DeltaTime);
            if (_trace_position_queue.Count > TraceLength)
            {
                _trace_position_queue.Dequeue();
                _trace_time_queue.Dequeue();
            }
            DeltaTime = GetTraceDeltaTime();
            DragDistance = GetTraceVector(0, 0);
        }

        if (IsUp)
        {
            DeltaTime = GetTraceDeltaTime();
            DragDistance = GetTraceVector(0, 0);
        }
    }

    /// <summary>True when the stroke's last part (its five newest samples) runs the same way as the
    /// whole stroke, within about 45 degrees.</summary>
    public bool IsFlicked()
    {
        var n = _trace_position_queue.Count;
        return FlickTest.SameWay(GetTraceVector(0, 0), GetTraceVector(n - 5, 0));
    }

    private Touch? GetTouch()
    {
        var touches = Input.Touches;
        if (touches.Count == 0) return null;
        for (var i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == TouchId) return touches[i];
        if (touches[0].Phase == TouchPhase.Began)
        {
            TouchId = touches[0].FingerId;
            return touches[0];
        }
        return null;
    }

    private bool UpdateTouchEvent()
    {
        if (GetTouch() is not { } touch) return false;
        ScreenPosition = new Vector3(touch.Position, 0f);
        DeltaPosition = new Vector3(touch.DeltaPosition, 0f);
        switch (touch.Phase)
        {
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                IsMouseDrag = true;
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                IsUp = true;
                TouchId = -1;
                break;
            case TouchPhase.Began:
                IsDown = true;
                break;
        }
        return true;
    }

    private bool UpdateMouseEvent()
    {
        var mouse = Input.MousePosition;
        if (Input.GetMouseButtonDown(0))
        {
            DeltaPosition = Vector3.Zero;
            IsDown = true;
            ScreenPosition = mouse;
            var hit = Physics.OverlapPoint(Input.PointerWorld);
            if (hit is not null) IsSelected = hit.GameObject == GameObject;
        }
        if (Input.GetMouseButtonUp(0))
        {
            IsSelected = false;
            IsUp = true;
            DeltaPosition = mouse - ScreenPosition;
            ScreenPosition = mouse;
        }
        if (Input.GetMouseButton(0))
        {
            IsMouseDrag = true;
            DeltaPosition = mouse - ScreenPosition;
            ScreenPosition = mouse;
        }
        return true;
    }

    private Vector3 GetTraceVector(int start_index_ofs, int end_index_ofs)
    {
        var n = _trace_position_queue.Count;
        if (n == 0) return Vector3.Zero;
        FlickTest.TraceIndices(n, start_index_ofs, end_index_ofs, out var older, out var newer);
        Vector3 a = default, b = default;
        var i = 0;
        foreach (var v in _trace_position_queue)
        {
            if (i == older) a = v;
            if (i == newer) b = v;
            i++;
        }
        return b - a;
    }

    private float GetTraceDeltaTime()
    {
        var sum = 0f;
        foreach (var t in _trace_time_queue) sum += t;
        return sum;
    }
}
