/*
 * Puts the car's saved rims, rim colours and wheel geometry on its corners and copies the saved
 * settings into Record. SetMyWheels reads the keys under KeyPrefix, passes them to the per-axle
 * setters, then has the corners reload their geometry and calls SetWheelData. Corners 0 and 1 are
 * the front axle, 2 and 3 the rear, and a null corner is skipped. Without a store, SetMyWheels and
 * SetWheelData return early and change nothing.
 */
using System.Numerics;
using Game.core;

namespace Game.vehicle;

public partial class Car
{
    /// <summary>Fits the saved rims, rim colours (length at most 3) and geometry on all four corners.</summary>
    public void SetMyWheels()
    {
        var prefs = Prefs;
        if (prefs is null) return;
        string p = KeyPrefix;
        SetFrontWheels(prefs.GetInt(p + SaveKeys.CarSuffix.FrontWheel));
        SetRearWheels(prefs.GetInt(p + SaveKeys.CarSuffix.RearWheel));
        var front = ClampLength(prefs.GetVector3(p + SaveKeys.CarSuffix.FrontWheelColor), 3f);
        var rear = ClampLength(prefs.GetVector3(p + SaveKeys.CarSuffix.RearWheelColor), 3f);
        SetFrontWheelsColor(front.X, front.Y, front.Z);
        SetRearWheelsColor(rear.X, rear.Y, rear.Z);
        LoadWheelsAdjust();
        SetWheelData();
    }

    /// <summary>
    /// Scales all three channels by one factor, which keeps the hue: with max 3, (4, 4, 2) has
    /// length 6 and becomes (2, 2, 1). A zero vector is returned as it is, before any division.
    /// </summary>
    static Vector3 ClampLength(Vector3 v, float max)
    {
        float len = v.Length();
        return len > max ? v / len * max : v;
    }

    /// <summary>
    /// A rim shown only through this setter does not reach Record, because SetWheelData reads the
    /// saved key, not the corners.
    /// </summary>
    public void SetFrontWheels(int rim) { var c = Corners; c[0]?.SetRim(rim); c[1]?.SetRim(rim); }
    public void SetRearWheels(int rim) { var c = Corners; c[2]?.SetRim(rim); c[3]?.SetRim(rim); }
    public void SetFrontWheelsColor(float r, float g, float b) { var c = Corners; c[0]?.LoadColor(r, g, b); c[1]?.LoadColor(r, g, b); }
    public void SetRearWheelsColor(float r, float g, float b) { var c = Corners; c[2]?.LoadColor(r, g, b); c[3]?.LoadColor(r, g, b); }

    /// <summary>Every corner reloads its saved geometry.</summary>
    public void LoadWheelsAdjust()
    {
        foreach (var w in Corners) w?.LoadSavedAdjust();
    }

    /// <summary>Records the front rim, front rim colour (as saved) and both axles' geometry for other players.</summary>
    public void SetWheelData()
    {
        var prefs = Prefs;
        if (prefs is null) return;
        string p = KeyPrefix;
        var color = prefs.GetVector3(p + SaveKeys.CarSuffix.FrontWheelColor);
        // The record is a snapshot of the keys: after a key changes, this must run again before
        // Record shows it.
        Record.wheels_data = new wheels_settings
        {
            wheels_color = Data_Converter.Encode(color.X, color.Y, color.Z, 1f),
            wheels_index = prefs.GetInt(p + SaveKeys.CarSuffix.FrontWheel),
            front_camber = prefs.GetFloat(p + "FrontCamber"),
            front_height = prefs.GetFloat(p + "FrontHeight"),
            front_radius = prefs.GetFloat(p + "FrontRadius"),
            front_spacer = prefs.GetFloat(p + "FrontSpacer"),
            rear_camber = prefs.GetFloat(p + "RearCamber"),
            rear_height = prefs.GetFloat(p + "RearHeight"),
            rear_radius = prefs.GetFloat(p + "RearRadius"),
            rear_spacer = prefs.GetFloat(p + "RearSpacer"),
        };
    }
}
