using Platform.Core;

namespace Game.vehicle;

/// <summary>The garage's livery editor, handed a decal as it is placed so the player can move it.</summary>
public interface ILiveryEditor
{
    void EditVinyl(GameObject current, GameObject? mirrored);
}
