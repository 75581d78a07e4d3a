using Platform.Core;
using Platform.Input;
using Platform.UI;

namespace Content.CityPlay;

/// <summary>The city's control hint line: the keys, or the controller's buttons while the controller is the device last used.</summary>
public sealed class DeviceHint : Behaviour
{
    public const string Keyboard = "方向键 / WASD 驾驶 · 空格 手刹 · X 氮气 · Esc 暂停";
    public const string Controller = "左摇杆 转向 · RT 油门 · LT 刹车 · B 手刹 · A 氮气 · Start 暂停";

    public Text? label;

    protected override void Update()
    {
        if (label is null) return;
        string wanted = Engine.Input.LastDevice == InputDevice.Gamepad ? Controller : Keyboard;
        if (!ReferenceEquals(label.text, wanted)) label.text = wanted;
    }
}
