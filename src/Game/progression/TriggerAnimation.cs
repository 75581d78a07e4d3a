using Platform.Core;

namespace Game.progression;

/// <summary>
/// A one-shot animation started by a named trigger: each frame it hands the pose routine the time played so far
/// as a fraction of its length. Used for the box opening and the flash of the mystery-box reveal.
/// </summary>
public sealed class TriggerAnimation : Behaviour
{
    public string trigger = "";
    public float length = 1f;
    /// <summary>Sets the pose for a normalised time (0 at the start, 1 at the end).</summary>
    public Action<float>? pose;

    float played;
    bool running;

    /// <summary>Normalised time of the current play; reaches 1 once the animation has played through.</summary>
    public float normalizedTime => length <= 0f ? 1f : played / length;

    public void SetTrigger(string name)
    {
        if (name != trigger) return;
        played = 0f;
        running = true;
        pose?.Invoke(0f);
    }

    protected override void Update()
    {
        if (!running) return;
        played += Time.deltaTime;
        if (played >= length) running = false;
        pose?.Invoke(System.Math.Min(1f, normalizedTime));
    }
}
