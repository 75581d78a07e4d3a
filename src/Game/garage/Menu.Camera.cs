using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Math;
using Platform.Physics;
using Platform.UI;

namespace Game.garage;

// The orbit camera and the pointer: one pointer drags the orbit, the wheel or a pinch zooms, a tap that does not
// move clicks garage content that is not an ordinary button (performance tiles, decal handles and rows).
public sealed partial class Menu
{
    /// <summary>Press and release closer than this (pixels) make a click rather than a drag.</summary>
    public const float ClickThreshold = 3f;

    public Vector2 mouse_moves;
    /// <summary>Smoothed drag velocity, also read by the performance board and the livery editor.</summary>
    public Vector2 moves_final;
    public Vector2 touched_down_pos, touched_up_pos;
    public bool cam_free_mode;
    public bool cinema_cam;
    public Vector3 cam_rotations;
    public Canvas? myCanvas;
    readonly List<RaycastResult> clickHits = new();

    bool ComputerInput => Engine.Application.IsComputerPlatform;
    bool TouchInput => Engine.Application.isMobilePlatform;

    bool DecalSelected => vinyl is not null;

    (float low, float high) ZoomLimits => performance_mode ? (0.5f, 1.5f) : (0.7f, 1.0f);

    protected override void Update()
    {
        if (ComputerInput) ReadComputerPointer();
        else if (TouchInput) ReadTouchPointer();
        if (livery_editor_mode) zoom = 0.7f;
    }

    void ReadComputerPointer()
    {
        Vector2 pointer = new(Input.mousePosition.X, Input.mousePosition.Y);
        if (livery_editor_mode && DecalSelected)
        {
            if (Input.GetMouseButtonDown(0)) Clicked_Touch();
            if (Input.GetMouseButtonUp(0)) EndDecalDrag();
        }
        else
        {
            if (Input.GetMouseButtonDown(0)) touched_down_pos = pointer;
            if (Input.GetMouseButtonUp(0))
            {
                touched_up_pos = pointer;
                if (Vector2.Distance(touched_down_pos, touched_up_pos) < ClickThreshold) Clicked_Touch();
            }
        }
        var (low, high) = ZoomLimits;
        zoom = Mathf.Clamp(zoom + Input.mouseScrollDelta.Y / -10f, low, high);
    }

    void EndDecalDrag()
    {
        if (moving_vinyl)
        {
            moves_final = Vector2.Zero;
            if (vinyl_controller is not null) vinyl_controller.anchoredPosition = Vector2.Zero;
            RaycastNewVinylPos();
            moving_vinyl = false;
        }
        if (scaling)
        {
            moves_final = Vector2.Zero;
            scaling = false;
        }
    }

    Vector2 PointerPosition()
    {
        if (TouchInput && TouchCount() > 0) return TouchPosition(0);
        return new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
    }

    /// <summary>A click on garage content: every interface object under the pointer, topmost first, is offered to the open panel.</summary>
    public void Clicked_Touch()
    {
        if (!performance_mode && !livery_editor_mode && !online_mode) return;
        UiSystem.Of(Engine).RaycastAll(PointerPosition(), clickHits);
        for (int i = 0; i < clickHits.Count; i++)
        {
            var hit = clickHits[i].gameObject;
            if (hit is null) continue;
            var parent = hit.transform.parent;

            if (performance_mode && parts_slot_list is not null && parent == parts_slot_list.transform
                && hit.GetComponent<EventTrigger>() is not null && !performance_part_selected)
                GoUpgradeDialog(hit.transform.GetSiblingIndex());

            if (livery_editor_mode && DecalSelected)
            {
                var controller = vinyl_controller?.gameObject;
                if (!moving_vinyl && hit == controller)
                {
                    moving_vinyl = true;
                    scaling = false;
                }
                else if (scaling) continue;
                if (controller is not null && parent == controller.transform && hit.name == "scale")
                {
                    moving_vinyl = false;
                    def_dist_got = false;
                    scaling = true;
                }
            }

            if (livery_editor_mode && !DecalSelected && my_vinyls_browser is not null && my_vinyls_browser.activeInHierarchy)
            {
                if (my_vinyls_browser_list is not null && parent == my_vinyls_browser_list) EditOwnRow(hit.transform.GetSiblingIndex() - 1);
                if (hit.name == "delete" && parent is not null && parent.parent == my_vinyls_browser_list) RemoveOwnRow(parent.GetSiblingIndex() - 1);
            }

            if (livery_editor_mode && !DecalSelected && vinyls_browser is not null && vinyls_browser.activeInHierarchy
                && vinyls_browser_list is not null && parent == vinyls_browser_list)
                SelectVinyl(hit.transform.GetSiblingIndex() - 1);
        }
    }

    /// <summary>Step 11 of the garage's physics step: turns the pointer into <see cref="moves_final"/>.</summary>
    void SmoothPointer()
    {
        float f = livery_editor_mode && (moving_vinyl || scaling) ? 0.7f : 0.1f;
        if (ComputerInput) SmoothComputerPointer(f);
        else if (TouchInput) SmoothTouchPointer(f);
    }

    void SmoothComputerPointer(float f)
    {
        mouse_moves = new Vector2(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y"));
        moves_final = Input.GetMouseButton(0)
            ? Vectors.Lerp(ClampMagnitude(moves_final, 2f), mouse_moves / 0.6f, f)
            : Vectors.Lerp(moves_final, Vector2.Zero, 0.1f);
        // The controller's right stick orbits too (y up on the stick turns the camera up, as the mouse does).
        var stick = new Vector2(Input.GetGamepadAxis(GamepadAxis.RightX), -Input.GetGamepadAxis(GamepadAxis.RightY));
        if (stick != Vector2.Zero) moves_final = Vectors.Lerp(moves_final, stick * 1.5f, f);

        Vector2 pointer = new(Input.mousePosition.X, Input.mousePosition.Y);
        if (adjust_mode && pointer.Y < Input.ScreenHeight * 0.2f) moves_final = Vector2.Zero;
        if (livery_editor_mode && DecalSelected && !moving_vinyl && pointer.X < Input.ScreenWidth * 0.25f) moves_final = Vector2.Zero;
        if (customization_mode || body_mode) moves_final = Vector2.Zero;
    }

    static Vector2 ClampMagnitude(Vector2 v, float max)
    {
        float len = v.Length();
        return len > max && len > 0f ? v * (max / len) : v;
    }

    void CameraStep()
    {
        if (cam is null) return;
        var pivot = cam.transform.parent;
        if (cinema_cam)
        {
            pivot?.Rotate(cam_rotations / 100f);
            return;
        }
        var ct = cam.transform;
        if (!performance_mode) ct.localPosition = Vectors.Lerp(ct.localPosition, new Vector3(0f, 0.15f, -3.9f * zoom), 0.1f);
        ct.localRotation = Rotations.Slerp(ct.localRotation, Quaternion.Identity, 0.1f);

        if (livery_editor_mode || performance_mode || daily_reward_mode || levels_mode || purchase_request_mod || paint_mod)
        {
            if (livery_editor_mode && DecalSelected)
            {
                if (!moving_vinyl && !scaling) RotateCamera();
                else RaycastLiveryHit();
            }
        }
        else RotateCamera();
        RaycastCamera();
    }

    /// <summary>One step of the orbit from <see cref="moves_final"/>; the pitch stays within 0 to 50 degrees.</summary>
    public void RotateCamera()
    {
        var pivot = cam?.transform.parent;
        if (pivot is null) return;
        Vector3 world = pivot.eulerAngles;
        float p = world.X;
        Vector2 v = moves_final;
        bool apply = p > 180f || (v.Y > 0f ? p > 3f : p < 50f);
        if (apply) pivot.eulerAngles = new Vector3(p - v.Y, world.Y, world.Z);
        else moves_final.Y = 0f;

        Vector3 local = pivot.localEulerAngles;
        pivot.localEulerAngles = new Vector3(local.X, local.Y + 2f * v.X, local.Z);
        local = pivot.localEulerAngles;
        pivot.localEulerAngles = new Vector3(Mathf.Clamp(local.X, 0f, 50f), local.Y, 0f);
    }

    /// <summary>Pulls the camera in front of whatever stands between it and the pivot, the car itself excepted.</summary>
    public void RaycastCamera()
    {
        if (cam is null || cam.transform.parent is not { } pivot) return;
        var world = PhysicsWorld.Of(Engine);
        var ct = cam.transform;
        float d = Vector3.Distance(ct.position, pivot.position);
        Vector3 forward = ct.forward;
        int n = world.RaycastNonAlloc(ct.position + forward * d, -forward, cameraHits, d);
        // The ray starts at the pivot, inside the car; what it starts inside is not in the way.
        int first = -1;
        for (int i = 0; i < n; i++)
            if (cameraHits[i].distance > 0f && cameraHits[i].collider is not null) { first = i; break; }
        if (first < 0) return;
        var hit = cameraHits[first];
        var go = hit.collider!.gameObject;
        if (go.CompareTag("Player") || go.CompareTag("PlayerCollider") || go.layer == CarLayer) return;
        if (go.transform.parent is { } parent && parent.gameObject.CompareTag("Player")) return;
        ct.position = hit.point + forward * 0.1f;
    }

    readonly RaycastHit[] cameraHits = new RaycastHit[16];

    /// <summary>The physics layer the cars are on.</summary>
    public const int CarLayer = 8;
}
