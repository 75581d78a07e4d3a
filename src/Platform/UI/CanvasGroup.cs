using Platform.Core;

namespace Platform.UI;

/// <summary>Fades and gates a whole subtree: alpha multiplies into every child's colour; controls under a
/// non-interactable group do not react; a group that does not block raycasts lets the pointer through.</summary>
public sealed class CanvasGroup : Component
{
    float alphaValue = 1f;

    public float alpha { get => alphaValue; set => alphaValue = Math.Mathf.Clamp01(value); }
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    /// <summary>Start afresh here instead of multiplying in the groups above.</summary>
    public bool ignoreParentGroups { get; set; }
}
