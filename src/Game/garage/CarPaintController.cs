using System.Collections;
using System.Numerics;
using Platform.Core;
using Platform.Math;

namespace Game.garage;

/// <summary>
/// Joins the colour picker to the garage: each colour the picker takes goes to the garage's preview, and while a
/// finger or the mouse button is down on the picker the camera does not orbit.
/// </summary>
public sealed class CarPaintController : Behaviour
{
    public ColorPicker? colorPicker;
    public Menu? menu;

    bool subscribed;

    protected override void Start()
    {
        menu ??= FindObjectOfType<Menu>();
        colorPicker ??= GetComponentInChildren<ColorPicker>();
        if (colorPicker is not null && !subscribed)
        {
            colorPicker.OnNewColorSelected += OnNewColorSelected;
            subscribed = true;
        }
        ShowGarageColor();
    }

    protected override void OnEnable()
    {
        if (subscribed) ShowGarageColor();
    }

    // The panel opens on the colour the garage already shows, so the picker agrees with the car.
    void ShowGarageColor()
    {
        if (menu is null || colorPicker is null) return;
        colorPicker.ShowColor(menu.selectedColor);
    }

    protected override void OnDisable()
    {
        // Closing the panel ends the routine; the camera must not stay locked.
        if (menu is not null) menu.paint_mod = false;
    }

    protected override void OnDestroy()
    {
        if (colorPicker is not null && subscribed) colorPicker.OnNewColorSelected -= OnNewColorSelected;
    }

    /// <summary>The picker back to white (the colour reaches the garage through the picker's event).</summary>
    public void ResetColorToWhite()
    {
        if (colorPicker is null) return;
        colorPicker.ShowColor(Color.white);
    }

    public void OnNewColorSelected(Color color)
    {
        LockCameraWhileTouchesCountNotZero();
        if (menu is null) return;
        menu.selectedColor = color;
        menu.ResetColor();
    }

    public void LockCameraWhileTouchesCountNotZero()
    {
        StopAllCoroutines();
        if (menu is null) return;
        menu.paint_mod = true;
        if (gameObject.activeInHierarchy) StartCoroutine(UnlockWhenReleased());
    }

    IEnumerator UnlockWhenReleased()
    {
        while (Input.touchCount > 0 || Input.GetMouseButton(0)) yield return null;
        if (menu is null) yield break;
        menu.paint_mod = false;
        // The drag on the picker is not an orbit to carry on with.
        menu.moves_final = Vector2.Zero;
    }
}
