/*
 * ActivatePhotoMode switches the mode on and off, taking control from the car and the normal
 * camera script and giving it back. While isPhotoModeActive is set, Update handles desktop input
 * directly, but on touch devices it only sorts the fingers into the isMoving, isRotating and
 * isZooming flags. FixedUpdate then turns those flags into camera steps and applies the leash to
 * the car. Player-controlled moves are first checked with CanMoveTo, while rotations are not.
 */
using System.Numerics;
using Game.core;
using Platform.Core;
using Platform.Input;
using Platform.Math;
using Platform.Physics;
using Platform.Rendering;
using Platform.Storage;

namespace Game.vehicle;

/// <summary>
/// Freezes the player's car and lets the camera fly around it: mouse look, W/A/S/D/Q/E, wheel dolly and Left Shift
/// boost on computers; one-finger move or turn and two-finger zoom on phones. The camera stays within a leash of
/// the car and never moves into the collision layers.
/// </summary>
public sealed class PhotoMode : Behaviour
{
    public GameObject[] UIToHide = [];
    public GameObject? exitButton;
    public GameObject? tutorial_ui;
    public bool isPhotoModeActive;
    public CAM? mainCameraScript;
    public Transform? cameraTransform;
    public int collisionMask = ~0;
    public float sensitivity = 1.8f;
    public float scrollSpeed = 55f;
    public float movementSpeed = 10f;
    public float boostedSpeed = 50f;
    public Vector3 initialPosition;
    public Vector3 initialRotation;
    public float currentSpeed;
    public Vector3 deltaPosition;
    public Camera? Camera;
    public Car? car;
    public Transform? target;
    public float maxDistanceToTarget = 25f;
    public bool isMoving, isRotating, isZooming;
    public Vector3 positionVector;

    /// <summary>
    /// Finger distance at the previous zoom step; a negative value means there is none to compare
    /// with yet.
    /// </summary>
    float previousPinch = -1f;

    /// <summary>Raised on entering (true) and leaving (false); the scene shows its photo controls on it.</summary>
    public event Action<bool>? PhotoModeChanged;

    public void ActivatePhotoMode(bool active)
    {
        // The car must be looked up first, since both branches below set its Driveble flag.
        FindCar();
        var cam = cameraTransform;
        if (active)
        {
            if (cam is not null)
            {
                // This pose is what the B key returns to in DesktopControls.
                initialPosition = cam.position;
                initialRotation = cam.eulerAngles;
            }
            if (car is not null) car.Driveble = false;
            exitButton?.SetActive(true);
            ShowHideUI(false);
            if (mainCameraScript is not null) mainCameraScript.enabled = false;
            var prefs = Engine.Services.Get<PlayerPrefs>();
            if (prefs.GetInt(SaveKeys.PhotoModeTutorial) != 1)
            {
                tutorial_ui?.SetActive(true);
                // On the first visit the controls stay off until SkipTutorial sets the flag,
                // although the interface is already hidden and the event below still reports true.
                // The stored 1 makes later visits start at once.
                isPhotoModeActive = false;
                prefs.SetInt(SaveKeys.PhotoModeTutorial, 1);
            }
            else isPhotoModeActive = true;
            PhotoModeChanged?.Invoke(true);
        }
        else
        {
            exitButton?.SetActive(false);
            if (car is not null) car.Driveble = true;
            ShowHideUI(true);
            if (mainCameraScript is not null) mainCameraScript.enabled = true;
            isPhotoModeActive = false;
            // DesktopControls may have locked and hidden the cursor, so leaving frees it for the
            // menus.
            Input.Cursor.locked = false;
            Input.Cursor.visible = true;
            PhotoModeChanged?.Invoke(false);
        }
    }

    public void SkipTutorial()
    {
        tutorial_ui?.SetActive(false);
        isPhotoModeActive = true;
    }

    public void ShowHideUI(bool shown)
    {
        foreach (var ui in UIToHide)
            if (ui != null) ui.SetActive(shown);
    }

    void FindCar()
    {
        // A car once found is kept. Until then FixedUpdate repeats the search each physics step,
        // and target is null whenever the search fails.
        if (car != null) return;
        car = Engine.FindWithTag("Player")?.GetComponent<Car>();
        target = car?.transform;
    }

    protected override void Update()
    {
        if (!isPhotoModeActive || cameraTransform is null) return;
        if (Engine.Application.IsComputerPlatform) DesktopControls(cameraTransform);
        else TouchGestures();
    }

    void DesktopControls(Transform cam)
    {
        var cursor = Input.Cursor;
        if (Input.GetKeyDown(KeyCode.C))
        {
            // C toggles between a locked, hidden cursor that steers the camera and a free, visible
            // one; while it is free, the return below stops all camera input.
            bool show = cursor.locked;
            cursor.visible = show;
            cursor.locked = !show;
        }
        if (cursor.visible && !cursor.locked) return;

        float dt = Time.deltaTime;
        float wheel = Input.mouseScrollDelta.Y;
        if (wheel != 0f)
        {
            // One wheel unit in a 0.02 s frame moves 1 * 0.02 * 55 = 1.1 units along the view.
            Vector3 dolly = cam.position + cam.forward * wheel * dt * scrollSpeed;
            if (CanMoveTo(dolly, 0.3f)) cam.position = dolly;
        }
        currentSpeed = Input.GetKey(KeyCode.LeftShift) ? boostedSpeed : movementSpeed;
        Vector3 dir = Vector3.Zero;
        if (Input.GetKey(KeyCode.W)) dir += cam.forward;
        if (Input.GetKey(KeyCode.S)) dir -= cam.forward;
        if (Input.GetKey(KeyCode.A)) dir -= cam.right;
        if (Input.GetKey(KeyCode.D)) dir += cam.right;
        if (Input.GetKey(KeyCode.Q)) dir += cam.up;
        if (Input.GetKey(KeyCode.E)) dir -= cam.up;
        if (Input.GetKeyDown(KeyCode.B))
        {
            cam.position = initialPosition;
            cam.eulerAngles = initialRotation;
        }
        deltaPosition = dir;
        // The lerp fraction acts as the step length: at speed 10 and 0.02 s, one key moves the
        // camera 0.2 units. Since dir is not normalised, W and D together go about 1.41 times as
        // far.
        Vector3 next = Vectors.Lerp(cam.position, cam.position + dir, dt * currentSpeed);
        if (dir != Vector3.Zero && CanMoveTo(next, 0.3f)) cam.position = next;

        // The controller's right stick looks around at up to 90 degrees a second.
        float pitch = -Input.GetAxis("Mouse Y") * sensitivity + Input.GetGamepadAxis(GamepadAxis.RightY) * 90f * dt;
        // The stick gives a rate and is scaled by dt, while the mouse axis is scaled by
        // sensitivity alone.
        float yaw = Input.GetAxis("Mouse X") * sensitivity + Input.GetGamepadAxis(GamepadAxis.RightX) * 90f * dt;
        cam.rotation = Rotations.AngleAxis(pitch, cam.right) * cam.rotation;
        // Turning about the world's up axis, not the camera's, keeps the horizon level while
        // looking around.
        cam.rotation = Rotations.AngleAxis(yaw, Vector3.UnitY) * cam.rotation;
    }

    void TouchGestures()
    {
        int count = Input.touchCount;
        // A finger that rests first sets isMoving; if it then slides, isRotating is set as well
        // and both act until the finger count changes. After a pinch, isZooming blocks the
        // remaining finger until it too is lifted.
        if (count == 1 && !isZooming && !isRotating)
        {
            if (Input.GetTouch(0).phase == TouchPhase.Moved) isRotating = true;
            else isMoving = true;
        }
        else if (count != 1)
        {
            isMoving = isRotating = false;
            isZooming = count == 2;
            // Forgetting the old distance keeps the next pinch from jumping by the difference to
            // the last one.
            if (!isZooming) previousPinch = -1f;
        }
        if (count == 0) isMoving = isRotating = isZooming = false;
    }

    protected override void FixedUpdate()
    {
        FindCar();
        var cam = cameraTransform;
        if (cam is null) return;
        if (isPhotoModeActive && !Engine.Application.IsComputerPlatform) StepGestures(cam);
        // Beyond the leash the camera closes 1% of the gap per physics step, so at 30 units it
        // moves 0.3 and eases back without a snap.
        if (target is not null && Vector3.Distance(cam.position, target.position) > maxDistanceToTarget)
            cam.position = Vector3.Lerp(cam.position, target.position, 0.01f);
    }

    void StepGestures(Transform cam)
    {
        int count = Input.touchCount;
        float width = Input.ScreenWidth, h = Input.ScreenHeight;
        if (isMoving && count >= 1)
        {
            Vector2 p = Input.GetTouch(0).position;
            // The outer sixths of the screen move sideways and the middle moves vertically. On a
            // width of 1200, X above 1000 goes right, below 200 goes left, and between them Y
            // against half the height picks up or down.
            Vector3 axis = p.X > width / 1.2f ? cam.right
                : p.X < width - width / 1.2f ? -cam.right
                : p.Y > h / 2f ? cam.up : -cam.up;
            positionVector = axis;
            Vector3 next = cam.position + axis / 20f;
            if (CanMoveTo(next, 0.5f)) cam.position = next;
        }
        if (isRotating && count >= 1)
        {
            Vector2 d = Input.GetTouch(0).deltaPosition * 8f;
            cam.rotation = Rotations.AngleAxis(-d.X / 100f, Vector3.UnitY) * cam.rotation;
            float pitch = cam.eulerAngles.X;
            // The two ranges overlap past each limit so the view can always turn back from a small
            // overshoot: at pitch 42 only a downward drag passes, and at 307 only an upward one.
            bool up = d.Y > 0f && (pitch <= 40f || pitch >= 305f);
            bool down = d.Y < 0f && (pitch >= 310f || pitch <= 45f);
            if (up || down) cam.rotation = Rotations.AngleAxis(d.Y / 100f, cam.right) * cam.rotation;
        }
        if (isZooming && count == 2)
        {
            float pinch = Vector2.Distance(Input.GetTouch(0).position, Input.GetTouch(1).position);
            // The first step of a pinch only records the distance. After that, fingers spreading
            // by 100 pixels move the camera 0.7 units forward.
            if (previousPinch >= 0f)
            {
                Vector3 next = cam.position + cam.forward * (pinch - previousPinch) * 0.007f;
                if (CanMoveTo(next, 0.5f)) cam.position = next;
            }
            previousPinch = pinch;
        }
    }

    static readonly Vector3[] axes = [-Vector3.UnitZ, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY];

    /// <summary>Six rays of length <paramref name="r"/> along the world axes from the new position; any hit rejects the move.</summary>
    public bool CanMoveTo(Vector3 position, float r)
    {
        var physics = PhysicsWorld.Of(Engine);
        // Without a physics world there is nothing to hit, so every move is allowed.
        if (physics is null) return true;
        // Trigger colliders are ignored, so zones without a solid surface do not stop the camera;
        // the first solid hit ends the test.
        foreach (var axis in axes)
            if (physics.Raycast(position, axis, out _, r, collisionMask, QueryTriggerInteraction.Ignore)) return false;
        return true;
    }
}
