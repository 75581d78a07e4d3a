/*
 * Gives the car its Model, either a copy of the chosen mod or an empty object when the choice
 * cannot be used, and then calls SetUpCar on both paths. For a real mod it also moves the wheels
 * and prices the parts, using the car_info entry at the same index.
 */
using System.Numerics;
using Platform.Core;

namespace Game.vehicle;

public partial class Car
{
    /// <summary>Dresses the mod model <see cref="mod_index"/> into this carrier car, then builds it.</summary>
    public void SetUpMod()
    {
        var manager = FindObjectOfType<Mod_Manager>();
        int m = mod_index;
        // The index must fit both lists: with three mods but two car_info entries, index 2 gets
        // the empty model. The child test guards GetChild(0) below.
        bool valid = manager is not null && m >= 0 && m < manager.mods.Count && manager.mods[m] is not null
            && manager.mods[m].transform.childCount > 0 && m < manager.car_info.Count;
        if (valid)
        {
            var source = manager!.mods[m];
            var first = source.transform.GetChild(0);
            var model = Engine.Instantiate(first.gameObject, transform);
            model.name = "Model";
            model.transform.SetLocalPositionAndRotation(Vector3.Zero, first.localRotation);
            model.transform.localScale = source.transform.localScale;
            model.SetActive(true);
            Model = model;

            var info = manager.car_info[m];
            float fz = Math.Clamp(info.frontZ, -1f, 1f), rz = Math.Clamp(info.rearZ, -1f, 1f);
            float fb = Math.Clamp(info.frontbase, -1f, 1f), rb = Math.Clamp(info.rearbase, -1f, 1f);
            float fy = Math.Clamp(info.frontY, -1f, 1f), ry = Math.Clamp(info.rearY, -1f, 1f);
            var c = Corners;
            // The two wheels of an axle move by opposite X amounts, so one base value changes the
            // track evenly.
            Shift(c[0], new Vector3(-fb, fy, fz));
            Shift(c[1], new Vector3(fb, fy, fz));
            Shift(c[2], new Vector3(-rb, ry, rz));
            Shift(c[3], new Vector3(rb, ry, rz));

            var names = info.parts ?? [];
            // Entries line up with info.parts; a name not found leaves its slot null.
            customize_parts = new GameObject[names.Length];
            for (int i = 0; i < names.Length; i++)
            {
                var slot = FindDirectChild(model.transform, names[i]);
                if (slot is null) continue;
                var part = slot.GetComponent<Part_Info>() ?? slot.AddComponent<Part_Info>();
                // A fifth of the car's price is split over all names, found or not: 10000 with
                // four names gives 500 each.
                part.price = (int)(price / 5f / names.Length);
                customize_parts[i] = slot;
            }
        }
        else
        {
            var model = new GameObject(Engine, "Model");
            model.transform.SetParent(transform, false);
            Model = model;
        }
        SetUpCar();
    }

    /// <summary>
    /// Adds to default_pos and keeps the wheel there, so repeated calls add up.
    /// </summary>
    static void Shift(Wheel? w, Vector3 by)
    {
        if (w is null) return;
        w.default_pos += by;
        w.transform.localPosition = w.default_pos;
    }

    static GameObject? FindDirectChild(Transform parent, string name)
    {
        for (int i = 0; i < parent.childCount; i++)
            if (parent.GetChild(i).name == name) return parent.GetChild(i).gameObject;
        return null;
    }
}
