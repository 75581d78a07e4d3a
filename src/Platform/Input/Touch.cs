using System.Numerics;

namespace Platform.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen this frame. Positions are window pixels, bottom-left origin, y up.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase, int tapCount = 1);

/// <summary>
/// The phone edition's touches made from the mouse: the left button is finger 0 at the pointer; holding the right
/// button puts fingers 0 and 1 down mirrored about the window's centre, so dragging pinches (towards or away from
/// the centre) and twists (around it). A finger is reported once more, as ended, in the frame it lifts.
/// </summary>
internal sealed class MouseTouchEmulator
{
    readonly Touch[] touches = new Touch[2];
    bool was0, was1;
    Vector2 last0, last1;

    public int Count { get; private set; }

    public Touch Get(int index)
    {
        if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index), $"touch {index} of {Count}");
        return touches[index];
    }

    public void Update(InputFrame frame)
    {
        Count = 0;
        var mouse = frame.MousePosition;
        var centre = new Vector2(frame.ScreenWidth * 0.5f, frame.ScreenHeight * 0.5f);
        // A click shorter than a frame still puts the finger down for one frame; it lifts in the next.
        bool down1 = frame.Buttons[1] || frame.ButtonsPressed[1];
        bool down0 = frame.Buttons[0] || frame.ButtonsPressed[0] || down1;
        Step(0, down0, ref was0, ref last0, mouse);
        Step(1, down1, ref was1, ref last1, 2f * centre - mouse);
    }

    void Step(int finger, bool down, ref bool was, ref Vector2 last, Vector2 pos)
    {
        if (down || was)
        {
            var phase = !was ? TouchPhase.Began : !down ? TouchPhase.Ended : pos != last ? TouchPhase.Moved : TouchPhase.Stationary;
            var delta = was ? pos - last : Vector2.Zero;
            touches[Count++] = new Touch(finger, pos, delta, phase);
        }
        was = down;
        last = pos;
    }
}
