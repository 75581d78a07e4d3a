using System.Globalization;
using System.Numerics;
using Game.core;
using Game.vehicle;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Game.garage;

// Body parts and rims: the list of the car's part groups, and the slot browser that previews a variant or a rim
// on the car with its price and installs it. Factory variants are free; variant k of a group costs 0.6 × k × the
// group's price; what was bought once is free for that car from then on.
public sealed partial class Menu
{
    public const string RimsPartName = "轮胎";
    public const string FreeText = "免费";
    public const string WheelsInstalledHint = "Wheels installed!";

    /// <summary>One button per group position; each has children "Text" and "icon/icon".</summary>
    public List<GameObject> ui_parts = new();
    /// <summary>Group icons: an icon goes on a group whose name contains the icon's name.</summary>
    public List<Sprite> parts_icons = new();
    public GameObject?[] c_parts = [];
    /// <summary>The browser's entries: the open group's variants, or the rims.</summary>
    public GameObject[] car_part_slots = [];
    public Part_Info? c_part_info;
    public string part_name = "";
    public int c_slot;
    public int part_price;
    public Text? part_name_text, part_price_text;
    /// <summary>A bar whose horizontal scale shows where the selected entry is in the list.</summary>
    public GameObject? part_style;
    public GameObject? slot_list_parent;
    public List<GameObject> slot_list = new();
    public Wheel_Info? wheel_info;
    /// <summary>The garage's rim list; loaded from the rim collection resource when the scene sets none.</summary>
    public WheelAsset? wheel_asset;
    /// <summary>The renderer of the last previewed variant, fading in while set.</summary>
    public MeshRenderer? part_fx;
    public float dissolve_fx_intensity;

    WheelAsset? Rims => wheel_asset ??= Engine.Resources.Load<GameObject>(WheelAsset.ResourcePath)?.GetComponent<WheelAsset>();

    partial void FillBodyGroups()
    {
        c_parts = car is null ? [] : [.. car.customize_parts];
        for (int i = 0; i < ui_parts.Count; i++)
        {
            var button = ui_parts[i];
            var group = i < c_parts.Length ? c_parts[i] : null;
            button.SetActive(group is not null);
            if (group is null) continue;
            string name = GroupName(group);
            if (button.transform.Find("Text")?.GetComponent<Text>() is { } label) label.text = name;
            var icon = button.transform.Find("icon/icon")?.GetComponent<Image>();
            if (icon is null) continue;
            foreach (var sprite in parts_icons)
                if (sprite is not null && name.Contains(sprite.name, StringComparison.Ordinal)) icon.sprite = sprite;
        }
    }

    static string GroupName(GameObject group) => group.GetComponent<Part_Info>()?.name is { Length: > 0 } n ? n : group.name;

    partial void OpenGroupSlots(int index)
    {
        cam_free_mode = true;
        var group = index >= 0 && index < c_parts.Length ? c_parts[index] : null;
        if (group is null && car is not null && index >= 0 && index < car.customize_parts.Length) group = car.customize_parts[index];
        car_part_slots = group is null ? [] : Children(group);
        c_part_info = group?.GetComponent<Part_Info>();
        part_name = group is null ? "" : GroupName(group);
        c_slot = group is null ? 0 : Prefs.GetInt(CarKey(part_name));
        OpenSlots();
    }

    partial void OpenRimSlots()
    {
        cam_free_mode = true;
        car_part_slots = Rims?.wheels ?? [];
        part_name = RimsPartName;
        c_slot = Prefs.GetInt(CarKey(SaveKeys.CarSuffix.FrontWheel));
        OpenSlots();
    }

    void OpenSlots()
    {
        if (car_part_slots.Length > 0) c_slot = System.Math.Clamp(c_slot, 0, car_part_slots.Length - 1);
        Carousel.Fill(slot_list_parent is null ? null : RectTransform.Of(slot_list_parent), slot_list, car_part_slots.Length, c_slot);
        ResetSlot();
    }

    static GameObject[] Children(GameObject group)
    {
        var t = group.transform;
        var list = new GameObject[t.childCount];
        for (int i = 0; i < list.Length; i++) list[i] = t.GetChild(i).gameObject;
        return list;
    }

    string CarKey(string suffix) => (car?.KeyPrefix ?? "") + suffix;

    public void NextSlot()
    {
        if (c_slot >= car_part_slots.Length - 1) return;
        c_slot++;
        ResetSlot();
    }

    public void PrevSlot()
    {
        if (c_slot <= 0) return;
        c_slot--;
        ResetSlot();
    }

    /// <summary>Previews the selected entry on the car and shows its name, price and place in the list.</summary>
    public void ResetSlot()
    {
        int count = car_part_slots.Length;
        if (part_mode)
        {
            car?.SetPart(part_name, c_slot);
            part_fx = c_slot >= 0 && c_slot < count ? car_part_slots[c_slot].GetComponent<MeshRenderer>() : null;
            dissolve_fx_intensity = 1f;
            int price = c_part_info?.price ?? 0;
            part_price = (int)(c_slot * 0.6f * price);
            if (Prefs.GetInt(CarKey(SaveKeys.PartVariantOwned(part_name, c_slot))) == 1) part_price = 0;
        }
        else if (wheels_mode)
        {
            car?.SetFrontWheels(c_slot);
            car?.SetRearWheels(c_slot);
            wheel_info = c_slot >= 0 && c_slot < count ? car_part_slots[c_slot].GetComponent<Wheel_Info>() : null;
            part_price = wheel_info?.price ?? 0;
            if (Prefs.GetInt(CarKey(SaveKeys.WheelOwned(c_slot))) == 1) part_price = 0;
        }
        else return;

        if (part_name_text is not null) part_name_text.text = part_name;
        if (part_price_text is not null) part_price_text.text = PriceText(part_price);
        if (part_style is not null)
        {
            // A list of one entry has no span to divide by: its only entry sits at the start.
            var s = part_style.transform.localScale;
            part_style.transform.localScale = new Vector3(c_slot / (float)System.Math.Max(1, count - 1), s.Y, s.Z);
        }
    }

    public static string PriceText(int price) =>
        price == 0 ? FreeText : price.ToString(CultureInfo.InvariantCulture) + " 金币";

    /// <summary>Installs the selected entry: free ones at once, others for their price; then back to the customisation panel.</summary>
    public void InstallPart()
    {
        if (!part_mode && !wheels_mode) return;
        if (part_price <= 0)
        {
            SaveSelection();
            Back();
            return;
        }
        if (bank < part_price)
        {
            // Refused: say why, so the button does not look broken.
            ShowHint(NotEnoughCoinsHint(part_price, bank));
            return;
        }
        bank -= part_price;
        SaveSelection();
        if (part_mode)
        {
            Prefs.SetInt(CarKey(SaveKeys.PartVariantOwned(part_name, c_slot)), 1);
            ShowHint(part_name + " installed!");
        }
        else
        {
            Prefs.SetInt(CarKey(SaveKeys.WheelOwned(c_slot)), 1);
            ShowHint(WheelsInstalledHint);
        }
        ResetBank();
        Back();
    }

    void SaveSelection()
    {
        if (part_mode) Prefs.SetInt(CarKey(part_name), c_slot);
        else
        {
            Prefs.SetInt(CarKey(SaveKeys.CarSuffix.FrontWheel), c_slot);
            Prefs.SetInt(CarKey(SaveKeys.CarSuffix.RearWheel), c_slot);
        }
    }

    /// <summary>Sets "Dissolve" on the previewed variant's body materials (1 hides it, 0 shows it whole).</summary>
    public void Dissolve_FX(float intensity)
    {
        if (part_fx is null || part_fx.IsDestroyed) return;
        foreach (var m in part_fx.materials)
            if (m.name.Contains("Body", StringComparison.Ordinal)) m.SetFloat("Dissolve", intensity);
    }

    partial void DissolveStep()
    {
        if (part_fx is null) return;
        Dissolve_FX(dissolve_fx_intensity);
        if (dissolve_fx_intensity > 0f) dissolve_fx_intensity -= 0.04f;
        else part_fx = null;
    }

    partial void SlotBrowserStep() =>
        Carousel.Step(slot_list_parent is null ? null : RectTransform.Of(slot_list_parent), slot_list, car_part_slots.Length, c_slot);

    partial void ReapplySavedPartsAndWheels()
    {
        if (car is null) return;
        car.SetAllParts();
        car.SetMyWheels();
    }
}
