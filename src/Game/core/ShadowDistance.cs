using Platform.Core;
using Platform.Rendering;

namespace Game.core;

/// <summary>Sets the engine's shadow distance when created.</summary>
public sealed class ShadowDistance : Behaviour
{
    public float distance = 2000f;

    protected override void Awake() => PostProcessVolume.RenderSettingsOf(Engine).ShadowDistance = distance;
}
