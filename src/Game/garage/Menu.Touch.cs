using System.Numerics;
using Platform.Input;
using Platform.Math;

namespace Game.garage;

// Touch input of the phone edition: one finger orbits and taps, two fingers pinch the zoom.
public sealed partial class Menu
{
    /// <summary>Pinch movement (pixels of finger separation) to zoom.</summary>
    const float PinchFactor = 0.001f;

    void ReadTouchPointer()
    {
        int count = TouchCount();
        if (count == 1)
        {
            var t = GetTouch(0);
            if (livery_editor_mode && DecalSelected)
            {
                if (t.began) Clicked_Touch();
                if (t.ended) EndDecalDrag();
            }
            else
            {
                if (t.began) touched_down_pos = t.position;
                if (t.ended)
                {
                    touched_up_pos = t.position;
                    if (Vector2.Distance(touched_down_pos, touched_up_pos) < ClickThreshold) Clicked_Touch();
                }
            }
        }
        else if (count == 2)
        {
            var a = GetTouch(0);
            var b = GetTouch(1);
            float previous = Vector2.Distance(a.position - a.delta, b.position - b.delta);
            float current = Vector2.Distance(a.position, b.position);
            // Spreading the fingers enlarges the parts board, and elsewhere brings the camera closer.
            zoom += (current - previous) * (performance_mode ? PinchFactor : -PinchFactor);
            var (low, high) = ZoomLimits;
            zoom = Mathf.Clamp(zoom, low, high);
        }
    }

    void SmoothTouchPointer(float f)
    {
        if (TouchCount() == 1)
        {
            var t = GetTouch(0);
            bool blocked = (adjust_mode && t.position.Y < Input.ScreenHeight * 0.2f)
                || (livery_editor_mode && DecalSelected && !moving_vinyl && t.position.X < Input.ScreenWidth * 0.25f);
            if (customization_mode || body_mode) moves_final = Vector2.Zero;
            if (!blocked)
            {
                mouse_moves = t.delta / 20f;
                moves_final = Vectors.Lerp(ClampMagnitude(moves_final, 2f), mouse_moves, f);
                return;
            }
        }
        moves_final = Vectors.Lerp(moves_final, Vector2.Zero, 0.1f);
    }

    int TouchCount() => Input.touchCount;

    Finger GetTouch(int index)
    {
        var t = Input.GetTouch(index);
        return new Finger(t.position, t.deltaPosition, t.phase == TouchPhase.Began, t.phase is TouchPhase.Ended or TouchPhase.Canceled);
    }

    Vector2 TouchPosition(int index) => Input.GetTouch(index).position;

    /// <summary>A finger as the garage reads it: where it is, how far it moved this frame, and whether it began or ended now.</summary>
    readonly record struct Finger(Vector2 position, Vector2 delta, bool began, bool ended);
}
