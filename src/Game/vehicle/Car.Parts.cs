using System.Numerics;

namespace Game.vehicle;

public partial class Car
{
    /// <summary>Shows the saved alternative in every part slot and records the choices for other players.</summary>
    public void SetAllParts()
    {
        var prefs = Prefs;
        var parts = new part_index[customize_parts.Length];
        for (int i = 0; i < customize_parts.Length; i++)
        {
            var slot = customize_parts[i];
            if (slot is null) { parts[i] = new part_index("", 0); continue; }
            int index = prefs?.GetInt(KeyPrefix + slot.name) ?? 0;
            SetPart(slot.name, index);
            parts[i] = new part_index(slot.name, index);
        }
        Record.body_parts = parts;
    }

    /// <summary>
    /// Shows alternative <paramref name="index"/> of every slot named <paramref name="slotName"/> and hides the
    /// rest (an index out of range hides them all). Wide bodies move the wheels of their axle; a rear bumper with
    /// a "pos" node carries the exhaust there.
    /// </summary>
    public void SetPart(string slotName, int index)
    {
        foreach (var slot in customize_parts)
        {
            if (slot is null || slot.name != slotName) continue;
            var t = slot.transform;
            for (int i = 0; i < t.childCount; i++)
            {
                bool shown = i == index;
                t.GetChild(i).gameObject.SetActive(shown);
                if (!shown) continue;
                var info = slot.GetComponent<Part_Info>();
                if (info is { wheel_affects: true })
                {
                    bool wide = index < info.part_wide.Length && info.part_wide[index];
                    var c = Corners;
                    if (info.front_wide_body) { SetWide(c[0], wide); SetWide(c[1], wide); }
                    if (info.rear_wide_body) { SetWide(c[2], wide); SetWide(c[3], wide); }
                    foreach (var w in c) w?.LoadSavedAdjust();
                }
                if (slotName == "Rear Bumper" && t.GetChild(i).Find("pos") is { } pos && Model?.transform.Find("Exhaust") is { } exhaust)
                    exhaust.position = pos.position;
            }
        }
    }

    static void SetWide(Wheel? w, bool wide)
    {
        if (w is not null) w.wide_body = wide;
    }
}
