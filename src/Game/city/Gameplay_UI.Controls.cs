/*
 * Passes on-screen control input to the player's car and keeps the option switches, their
 * indicator lights and the saved preferences in step. Pedals, steering and nitrous only write a
 * value on the car, while the gearbox, controls and drift switches flip a state, save it and
 * refresh the UI. Without a car most calls do nothing.
 */
using Game.core;
using Platform.Core;
using Platform.Storage;

namespace Game.city;

// The on-screen driving controls and option switches, forwarded to the player's car.
public sealed partial class Gameplay_UI
{
    public GameObject? gearbox_menu;
    public GameObject? drift_mode_button_led, manual_gearbox_button_led, accelerometerModeButtonLed;
    public GameObject? arrowsModeControlsUI, accelerometerModeControlsUI;

    PlayerPrefs? Prefs => Engine.Services.Find<PlayerPrefs>();

    public void SetGas(float value)
    {
        if (car is null) return;
        car.ThrottleValue = value;
        Debug.Log("SetGas" + value);
    }

    public void SetBrake(float value)
    {
        if (car is null) return;
        car.BrakeValue = value;
        Debug.Log("SetBrake" + value);
    }

    public void SetEbrake(float value)
    {
        if (car is not null) car.EBrakeValue = value;
    }

    public void SetSteering(float value)
    {
        if (car is not null) car.SteerValue = value;
    }

    /// <summary>
    /// Any non-zero input turns nitrous on; 0 turns it off.
    /// </summary>
    public void NosInput(int input)
    {
        if (car is not null) car.NOS_Input = input != 0;
    }

    /// <summary>Manual up button: does nothing in top gear.</summary>
    public void ShiftUp()
    {
        if (car is not null && car.gear < car.gears.Length) StartCoroutine(car.ShiftUp());
    }

    public void ShiftDown()
    {
        if (car is not null) StartCoroutine(car.ShiftDown());
    }

    /// <summary>
    /// A toggle, despite its name: each call flips the gearbox. The saved value is the inverse of
    /// AutoGearBox, 1 for manual and 0 for automatic.
    /// </summary>
    public void SetManualGearbox()
    {
        if (car is null) return;
        car.AutoGearBox = !car.AutoGearBox;
        bool manual = !car.AutoGearBox;
        Prefs?.SetInt(SaveKeys.ManualGearbox, manual ? 1 : 0);
        manual_gearbox_button_led?.SetActive(manual);
        gearbox_menu?.SetActive(manual);
    }

    public void SetAccelerometerMode()
    {
        if (car is null) return;
        // The car picks the next mode itself, so the mode is read back only after this call for
        // saving and display.
        car.ChangeControlsMode();
        Prefs?.SetInt(SaveKeys.ControlsMode, car.ControlsMode);
        accelerometerModeButtonLed?.SetActive(car.ControlsMode == 1);
        SetControlsUI();
    }

    public void SetControlsUI()
    {
        // Any mode other than 0 shows the tilt layout, whereas the light above is lit for mode 1
        // only. With no car the arrows are shown.
        bool tilt = car is not null && car.ControlsMode != 0;
        accelerometerModeControlsUI?.SetActive(tilt);
        arrowsModeControlsUI?.SetActive(!tilt);
    }

    /// <summary>
    /// Flips the mode, so a caller that wants it on must check drift_mode_global first, as the
    /// campaign level does. The flag, preference and light change even without a car.
    /// </summary>
    public void SetDriftMode()
    {
        drift_mode_global = !drift_mode_global;
        Prefs?.SetInt(SaveKeys.DriftMode, drift_mode_global ? 1 : 0);
        drift_mode_button_led?.SetActive(drift_mode_global);
        if (car is null) return;
        car.drift_mode = drift_mode_global;
        car.drift_mode_active = drift_mode_global;
    }
}
