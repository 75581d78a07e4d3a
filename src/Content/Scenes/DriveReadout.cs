/*
 * Shows a car's state as text on a canvas of its own. Create builds the canvas, panel and label,
 * then hands the car and the label to the component it has added. From then on LateUpdate rewrites
 * the whole text from the car's current values.
 */
using System.Globalization;
using System.Numerics;
using Game.vehicle;
using Platform.Core;
using Platform.UI;

namespace Content.Scenes;

/// <summary>A plain dashboard for test driving: speed read-out, gear, revs, slip angle and nitrous.</summary>
public sealed class DriveReadout : Behaviour
{
    public Car? car;
    Text? label;

    public static DriveReadout Create(Engine engine, Car car)
    {
        var canvas = UiFactory.Canvas(engine, "Readout");
        var panel = UiFactory.Panel(canvas.transform, "Dash", new Vector2(430f, 175f));
        panel.rectTransform.Place(new Vector2(0f, 0f), new Vector2(24f, 24f), new Vector2(430f, 175f));
        var text = UiFactory.Label(panel.transform, "", 30, TextAnchor.UpperLeft, size: new Vector2(390f, 150f));
        text.rectTransform.Place(new Vector2(0f, 1f), new Vector2(20f, -16f), new Vector2(390f, 150f));
        var readout = canvas.gameObject.AddComponent<DriveReadout>();
        readout.car = car;
        readout.label = text;
        return readout;
    }

    protected override void LateUpdate()
    {
        // Create sets both fields only after AddComponent, so an update without them does nothing.
        if (car is null || label is null) return;
        string gear = car.gear switch { -1 => "R", 0 => "N", _ => car.gear.ToString(CultureInfo.InvariantCulture) };
        // Speed is scaled by 1.6 and EnginePitch by 7000 for display: a Speed of 50 reads 80 km/h,
        // a pitch of 0.5 reads 3500 rpm.
        label.text = string.Format(CultureInfo.InvariantCulture,
            "{0:0} km/h   gear {1}{2}\n{3:0} rpm\nslip {4:0}°{5}\nnitrous {6:0.0} / {7:0}",
            car.Speed * 1.6f, gear, car.Shifting ? " …" : "", car.EnginePitch * 7000f, car.drift_angle,
            car.drift_mode_active ? "  drift" : "", car.NOS_Amount, car.Max_NOS_Amount);
    }
}
