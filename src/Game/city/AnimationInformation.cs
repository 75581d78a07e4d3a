namespace Game.city;

/// <summary>One race intro: the clip to play and how long it runs.</summary>
public sealed record AnimationInformation(string animationName, float animationTime)
{
    public string AnimationName => animationName;
    public float AnimationTime => animationTime;
}
