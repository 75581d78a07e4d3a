using Platform.Core;
using Platform.UI;

namespace Game.garage;

/// <summary>The prize pictures the scene authors: one per body-part group (by group index) and one per rim (by rim index).</summary>
public sealed class PrizePictures : Behaviour
{
    public Sprite?[] body_groups = [];
    public Sprite?[] rims = [];

    public Sprite? BodyGroup(int index) => index >= 0 && index < body_groups.Length ? body_groups[index] : null;
    public Sprite? Rim(int index) => index >= 0 && index < rims.Length ? rims[index] : null;
}
