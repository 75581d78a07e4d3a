namespace Platform.Input;

/// <summary>Another source's input with some keys held down as well (smoke runs hold the throttle).</summary>
public sealed class HeldKeysInput(IInputSource inner, params KeyCode[] held) : IInputSource
{
    public void Poll(InputFrame frame)
    {
        inner.Poll(frame);
        foreach (var k in held) frame.Keys[(int)k] = true;
    }
}
