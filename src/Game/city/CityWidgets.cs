using System.Numerics;
using Platform.Core;
using Platform.UI;

namespace Game.city;

/// <summary>Circles its object about its start point: radius 1, 2 radians per second.</summary>
public sealed class Mover : Behaviour
{
    Vector3 start;

    protected override void Start() => start = transform.position;

    protected override void Update()
    {
        float t = Time.time;
        transform.position = start + new Vector3(MathF.Cos(2f * t), 0f, MathF.Sin(2f * t));
    }
}

/// <summary>Turns its object about the world vertical at <see cref="Speed"/> degrees per second.</summary>
public sealed class RotateSeeker : Behaviour
{
    public float Speed = 20f;

    protected override void Update() => transform.Rotate(new Vector3(0f, Speed * Time.deltaTime, 0f), worldSpace: true);
}

/// <summary>The nitrous bar: fill = tank / capacity of the player's car.</summary>
public sealed class NOSIndicator : Behaviour
{
    public Gameplay_UI? gameplayUi;
    public Image? nosValueImage;

    protected override void FixedUpdate()
    {
        var car = gameplayUi?.car;
        if (car == null || nosValueImage is null) return;
        nosValueImage.fillAmount = car.Max_NOS_Amount > 0f ? Math.Clamp(car.NOS_Amount / car.Max_NOS_Amount, 0f, 1f) : 0f;
    }
}

/// <summary>A pointer hit on its control counts only while the control's object is active in the scene.</summary>
public sealed class IgnoreUiRaycastWhenInactive : Behaviour, ICanvasRaycastFilter
{
    public bool IsRaycastLocationValid(Vector2 screenPoint) => gameObject.activeInHierarchy;
}
