/*
 * Refreshes the driving screen on two clocks: Update smooths the frame rate and reads the pause
 * input every frame, while FixedUpdate redraws the read-outs in fixed steps. A fixed step first
 * looks after car, finding it by tag when it is missing, then runs the map, dashboard, GPS, drift
 * and race parts, which are skipped without it. Players hands each label in use to PlaceLabel,
 * which projects the other car's position onto the canvas.
 */
using System.Globalization;
using System.Numerics;
using Game.vehicle;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;
using Platform.UI;

namespace Game.city;

// The heads-up display: health, frame rate, loading spinner, other players' name labels, the dashboard.
public sealed partial class Gameplay_UI
{
    protected override void Update()
    {
        // Each frame closes a tenth of the gap, so one slow frame barely moves the read-out: from
        // 0.02 s, a 0.04 s frame gives 0.022 s, about 45 FPS instead of 50.
        deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;
        fps = deltaTime > 0f ? 1f / deltaTime : 0f;
        // Keyboard players expect Escape to open and close the pause menu.
        if (Engine.Application.IsComputerPlatform && Input.GetKeyDown(Game.core.ControlBindings.Of(Engine).Key(Game.core.ControlAction.Pause))) Pause();
        if (Engine.Application.IsComputerPlatform) GamepadButtons();
    }

    protected override void FixedUpdate()
    {
        if (car != null)
        {
            hp = Mathf.Clamp(car.health, 0f, 100f);
            ShowNumber(health_text, hp, "F0", "%");
            if (health_bar is not null) health_bar.localScale = new Vector3(hp / 100f, 1f, 1f);
        }
        else
        {
            // Repeated each step until a car turns up; that same step goes on to the map and
            // dashboard, but health waits for the next one.
            var player = Engine.FindWithTag("Player");
            if (player is not null) car = player.GetComponent<Car>();
        }

        // Sums of 0.02 in single precision pass 0.1 only after six steps, so the text refreshes every seventh.
        if (delay <= 0.1f) delay += 0.02f;
        else
        {
            ShowNumber(fps_text, fps, "F0", " FPS");
            delay = 0f;
        }

        if (global_loading is not null && global_loading.activeInHierarchy) global_loading_icon?.transform.Rotate(0f, 0f, -8f);

        if (car == null) return;
        Players();
        MiniMap();
        DASH();
        GPS();
        DriftScore();
        RaceGpsStep();
        RaceReadouts();
    }

    /// <summary>Name labels over the other players' cars, while online.</summary>
    public void Players()
    {
        if (!isOnline || players_names_list is null) return;
        players = Engine.FindGameObjectsWithTag("NetPlayer");
        int labels = players_names_list.childCount;
        if (players.Length == 0)
        {
            for (int i = 0; i < labels; i++) players_names_list.GetChild(i).gameObject.SetActive(false);
            return;
        }
        var cam = Camera.MainOf(Engine);
        // Label i belongs to player i; players beyond the last label get none, and spare labels
        // are hidden.
        for (int i = 0; i < labels; i++)
        {
            var label = players_names_list.GetChild(i);
            if (i >= players.Length || cam is null)
            {
                label.gameObject.SetActive(false);
                continue;
            }
            PlaceLabel(label, players[i], cam);
        }
    }

    void PlaceLabel(Transform label, GameObject player, Camera cam)
    {
        Vector3 target = player.transform.position;
        Vector3 toCar = target - cam.transform.position;
        // From 90 degrees on the car is beside or behind the camera, where a projected point would
        // mislead.
        if (Vectors.Angle(cam.transform.forward, toCar) >= 90f)
        {
            label.gameObject.SetActive(false);
            return;
        }
        // Labels hang from the bottom-left corner of the canvas, whose units are window pixels over the scale factor.
        Vector3 screen = cam.WorldToScreenPoint(target + Vector3.UnitY * 0.95f);
        if (label.GetComponent<RectTransform>() is { } rt)
        {
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.anchoredPosition = new Vector2(screen.X, screen.Y) / MathF.Max(scale_factor, 1e-3f);
        }
        float d = toCar.Length();
        // Shrinks with distance from the camera, not from the player's car: 30 units gives 0.8.
        // The 0.5 floor starts at 75 units, past the 70 at which the label is hidden.
        float s = Mathf.Clamp(1f - d / 150f, 0.5f, 1f);
        label.localScale = new Vector3(s, s, s);
        var playerCar = player.GetComponent<Car>();
        if (label.childCount > 0 && label.GetChild(0).GetComponent<Text>() is { } text && playerCar is not null)
            text.text = playerCar.player_name;
        label.gameObject.SetActive(d < 70f);
    }

    /// <summary>Rev needle, speed and gear read-outs.</summary>
    public void DASH()
    {
        if (car is null) return;
        float p = car.RevExhaustSound?.pitch ?? 0f;
        // The gap left by the previous step sets the pace. From 0.5 towards 0.7 with no earlier
        // gap, the weight is 0.1 and rpm becomes 0.52; the remaining 0.18 raises the next weight
        // to 0.46.
        rpm = Mathf.Lerp(rpm, p, MathF.Abs(2f * rpm_delta) + 0.1f);
        rpm_delta = p - rpm;
        if (rpm_pointer is not null) rpm_pointer.transform.localRotation = Rotations.Euler(0f, 0f, rpm * -165f + 141f);
        ShowNumber(speed_text, Mathf.Clamp(car.Speed * 1.6f, 0f, 999f), "F0", "");
        if (gear_text is not null)
            gear_text.text = car.Shifting ? "N" : car.gear > 0 ? car.gear.ToString(CultureInfo.InvariantCulture) : car.gear < 0 ? "R" : "N";
    }
}
