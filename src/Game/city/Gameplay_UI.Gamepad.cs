using Platform.Input;

namespace Game.city;

// The controller's buttons for the city: Start pauses, Back enters and leaves photo mode, the bumpers change gear
// with the manual gearbox.
public sealed partial class Gameplay_UI
{
    void GamepadButtons()
    {
        var input = Input;
        if (!input.gamepadConnected) return;
        if (input.GetGamepadButtonDown(Game.core.ControlBindings.Of(Engine).Pad(Game.core.ControlAction.Pause) ?? GamepadButton.Start)) Pause();
        if (input.GetGamepadButtonDown(GamepadButton.Back) && !paused && FindObjectOfType<Game.vehicle.PhotoMode>() is { } photo)
            photo.ActivatePhotoMode(photo.exitButton is not { activeSelf: true });
        if (paused || car is null || car.AutoGearBox) return;
        if (input.GetGamepadButtonDown(GamepadButton.RightBumper)) ShiftUp();
        if (input.GetGamepadButtonDown(GamepadButton.LeftBumper)) ShiftDown();
    }
}
