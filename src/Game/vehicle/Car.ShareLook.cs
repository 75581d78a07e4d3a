using System.Numerics;
using Game.core;

namespace Game.vehicle;

// The car's look as the saved keys hold it now, and a preview of another look's paint, neon, rim colour and decals.
public partial class Car
{
    /// <summary>The saved look of this car: paints, neon, rim colour and decals from the keys, parts and wheels as set up.</summary>
    public car_data SavedLook()
    {
        var prefs = Prefs;
        var record = Record;
        var look = new car_data
        {
            body_color = record.body_color,
            chameleon_color = record.chameleon_color,
            neon_color = record.neon_color,
            body_parts = record.body_parts ?? [],
            wheels_data = record.wheels_data,
        };
        if (prefs is null) return look;
        string p = KeyPrefix;
        look.body_color = Colour(prefs.GetVector3(p + SaveKeys.CarSuffix.BodyColor, Vector3.One));
        look.chameleon_color = Colour(prefs.GetVector3(p + SaveKeys.CarSuffix.BodyColorChameleon, new Vector3(0.5f)));
        look.neon_color = Colour(prefs.GetVector3(p + SaveKeys.CarSuffix.NeonColor, Vector3.Zero));
        var w = look.wheels_data;
        w.wheels_color = Colour(prefs.GetVector3(p + SaveKeys.CarSuffix.FrontWheelColor, Vector3.One));
        look.wheels_data = w;
        var vinyls = new List<vinyl_data>();
        foreach (var (_, r) in VinylRecords.ReadAll(prefs, p))
        {
            if (!VinylCategories.TryCode(r.Category, out int code)) continue;
            vinyls.Add(new vinyl_data
            {
                v_index = r.Index, v_category = code, v_pos = r.Pos, v_scale = r.Scale, v_rot = r.Rot,
                v_mirrored = r.Mirrored == 1 ? 1 : 0, v_color = Colour(r.Color),
            });
        }
        look.vinyls = vinyls.ToArray();
        return look;
    }

    static ColorData Colour(Vector3 c) => new(c.X, c.Y, c.Z);

    /// <summary>Shows <paramref name="look"/>'s paint, neon, rim colour and decals on this car without saving anything.</summary>
    public void PreviewLook(car_data look)
    {
        ArgumentNullException.ThrowIfNull(look);
        var body = look.body_color;
        var shift = look.chameleon_color;
        SetBodyColor(body.r, body.g, body.b, 1f, shift.r, shift.g, shift.b, 1f);
        SetBodyNeon(look.neon_color.r, look.neon_color.g, look.neon_color.b, 1f);
        var rim = look.wheels_data.wheels_color;
        foreach (var c in Corners) c?.LoadColor(rim.r, rim.g, rim.b);
        ShowVinyls(look.vinyls ?? []);
    }

    /// <summary>Replaces the decals on the livery canvas with <paramref name="vinyls"/>, in order.</summary>
    public void ShowVinyls(IReadOnlyList<vinyl_data> vinyls)
    {
        var container = VinylContainer;
        if (container is null) return;
        enable_livery_cam();
        for (int i = container.childCount - 1; i >= 0; i--) Engine.DestroyImmediate(container.GetChild(i).gameObject);
        foreach (var v in vinyls)
            AddVinyl(v.v_index, v.v_category, v.v_pos.X, v.v_pos.Y, v.v_rot, v.v_scale, v.v_color.r, v.v_color.g, v.v_color.b, 1f, v.v_mirrored, false);
        StartCoroutine(disable_livery_cam());
    }

    /// <summary>Shows the saved paint, neon, wheels and decals again, after a preview.</summary>
    public void ReloadSavedLook()
    {
        SetSavedColors();
        SetSavedNeonColor();
        SetMyWheels();
        var container = VinylContainer;
        if (container is not null)
            for (int i = container.childCount - 1; i >= 0; i--) Engine.DestroyImmediate(container.GetChild(i).gameObject);
        enable_livery_cam();
        LoadVinyls();
        StartCoroutine(disable_livery_cam());
    }
}
