using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Logic.Widgets;

/// <summary>
/// Turns a press on its node into callbacks: <see cref="onLongPress"/> once the press has been held longer
/// than <see cref="pressTime"/> seconds of real time (again every <see cref="pressTime"/> with
/// <see cref="isLoop"/>), then <see cref="onRelease"/> when it is lifted; a shorter press is a click
/// (<see cref="onClick"/>). Moving <see cref="dragThreshold"/> pixels or more before the long press cancels
/// it. An exception in <see cref="onLongPress"/> is logged and the press goes on.
/// </summary>
public sealed class UILongPress : Component, IPointerDownHandler, IPointerUpHandler
{
    public float dragThreshold = 5f;
    public object? userData;
    public float pressTime = 0.15f;
    public bool isLoop;
    public Action<UILongPress>? onClick;
    public Action<UILongPress>? onLongPress;
    public Action<UILongPress>? onRelease;

    bool mIsPressing;
    bool mIsDragging;
    int mTriggerTimes;
    float mLastTriggerTime;
    Vector3 mPressPosition;
    int mPressPointerID;

    /// <summary>Long-press triggers during the current press.</summary>
    public int TriggerTimes => mTriggerTimes;

    protected override void OnEnable() => ResetState();

    public void OnPointerDown(PointerEventData eventData)
    {
        mIsPressing = eventData.PointerPress == null || eventData.PointerPress == Node;
        mLastTriggerTime = Scene.Time.RealtimeSinceStartup;
        mPressPointerID = eventData.PointerId;
        mPressPosition = new Vector3(PointerPosition(), 0);
    }

    protected override void Update()
    {
        if (!mIsPressing || onLongPress == null || mIsDragging) return;
        var moved = new Vector3(PointerPosition(), 0) - mPressPosition;
        mIsDragging = moved.LengthSquared() >= dragThreshold * dragThreshold;
        if (mIsDragging || (!isLoop && mTriggerTimes > 0)) return;
        float now = Scene.Time.RealtimeSinceStartup;
        if (now - mLastTriggerTime <= pressTime) return;
        try { onLongPress(this); }
        catch (Exception e) { Scene.Log.Exception(e, $"onLongPress of UILongPress on \"{Node.Path}\""); }
        mLastTriggerTime = now;
        mTriggerTimes++;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (mTriggerTimes == 0)
        {
            if (eventData.EligibleForClick && !mIsDragging && !eventData.IsDragging) onClick?.Invoke(this);
        }
        else onRelease?.Invoke(this);
        ResetState();
    }

    void ResetState()
    {
        mIsPressing = false;
        mIsDragging = false;
        mTriggerTimes = 0;
        mLastTriggerTime = 0;
        mPressPointerID = 0;
    }

    /// <summary>Where the press's pointer is now, in screen pixels (pointer 0 is the mouse; an unknown touch reads as the origin).</summary>
    Vector2 PointerPosition() => Scene.Input.GetPointer(mPressPointerID).Position;
}
