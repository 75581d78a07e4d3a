using Platform.Core;

namespace Platform.Animation;

/// <summary>
/// Plays one of its clips at a time on an object under it, advancing with scaled frame time while enabled.
/// A clip holds its last pose when it ends.
/// </summary>
public sealed class Animator : Behaviour
{
    readonly List<AnimationClip> clips = new();
    AnimationClip? playing;
    Transform? target;

    public IReadOnlyList<AnimationClip> Clips => clips;
    /// <summary>Seconds into the playing clip.</summary>
    public float time { get; private set; }
    public string? CurrentClip => playing?.name;

    public void AddClip(AnimationClip clip) => clips.Add(clip);

    /// <summary>Starts the clip named <paramref name="name"/> from its beginning; an unknown name is logged and ignored.</summary>
    public void Play(string name)
    {
        var clip = clips.FirstOrDefault(c => c.name == name);
        if (clip is null)
        {
            Debug.Log("Animator: no clip named " + name);
            return;
        }
        playing = clip;
        target = clip.path.Length == 0 ? transform : transform.Find(clip.path);
        time = 0f;
        Apply();
    }

    protected internal override void Update()
    {
        if (playing is null) return;
        time = MathF.Min(time + Time.deltaTime, playing.length);
        Apply();
    }

    void Apply()
    {
        if (playing is null || target is null) return;
        target.localPosition = playing.PositionAt(time);
        target.localRotation = playing.RotationAt(time);
    }
}
