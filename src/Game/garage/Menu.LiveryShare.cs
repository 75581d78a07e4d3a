using System.Globalization;
using System.Numerics;
using Game.core;
using Game.vehicle;
using Platform.Core;
using Platform.Host;
using Platform.UI;

namespace Game.garage;

// Share codes of a car's look: the share button copies the shown car's saved look to the clipboard; the import
// field (or the clipboard) previews a pasted look on the car, and one confirmation keeps its paint, neon, rim
// colour and decals for what doing them by hand would cost.
public sealed partial class Menu
{
    public const string ShareCopiedHint = "分享码已复制  Share code copied";
    public const string ImportSameHint = "外观相同  That look is already yours";

    /// <summary>The field a code is pasted into; when empty, the clipboard is read instead.</summary>
    public InputField? share_code_field;
    /// <summary>The keep button, shown while an imported look is previewed.</summary>
    public GameObject? import_confirm;
    public Text? import_confirm_text;

    car_data? pendingLook;
    int pendingCost;

    /// <summary>The look being previewed from a code, or null.</summary>
    public car_data? PendingImport => pendingLook;
    public int PendingImportCost => pendingCost;

    /// <summary>Puts the shown car's saved look on the clipboard as a share code.</summary>
    public void ShareLivery()
    {
        if (car is null) return;
        Clipboard.For(Engine).SetText(LiveryShareCode.Encode(car.SavedLook()));
        ShowHint(ShareCopiedHint);
    }

    /// <summary>Reads a code from the field or the clipboard and previews its look; a bad code gets a hint and changes nothing.</summary>
    public void ImportLivery()
    {
        if (car is null || DecalSelected) return;
        string text = share_code_field is { text.Length: > 0 } f ? f.text : Clipboard.For(Engine).GetText();
        if (!LiveryShareCode.TryDecode(text, Debug, out var look, out var refusal))
        {
            ShowHint(LiveryShareCode.Hint(refusal));
            return;
        }
        // parts, rim models and wheel geometry are the parts panel's to sell; the code's are kept out of it
        var saved = car.SavedLook();
        look.body_parts = saved.body_parts;
        var w = saved.wheels_data;
        w.wheels_color = look.wheels_data.wheels_color;
        look.wheels_data = w;
        int cost = ImportCost(saved, look, paintprices);
        if (cost == 0 && SameLook(saved, look))
        {
            ShowHint(ImportSameHint);
            return;
        }
        RevertImportPreview();
        pendingLook = look;
        pendingCost = cost;
        car.PreviewLook(look);
        if (import_confirm_text is not null)
            import_confirm_text.text = "保留  KEEP  " + cost.ToString("#,##0", CultureInfo.InvariantCulture) + " 金币";
        import_confirm?.SetActive(true);
        ShowHint("预览外观: 保留需 " + cost.ToString("#,##0", CultureInfo.InvariantCulture) + " 金币");
    }

    /// <summary>Keeps the previewed look for its price, everything in one store transaction.</summary>
    public void ConfirmImport()
    {
        if (car is null || pendingLook is not { } look) return;
        if (bank < pendingCost)
        {
            ShowHint(NotEnoughCoinsHint(pendingCost, bank));
            return;
        }
        string p = car.KeyPrefix;
        var records = (look.vinyls ?? []).Select(v => new VinylRecord(VinylCategories.NameOf(v.v_category) ?? "shapes", v.v_index, v.v_pos,
            v.v_scale, v.v_rot, new Vector3(v.v_color.r, v.v_color.g, v.v_color.b), v.v_mirrored)).ToList();
        int before = bank;
        bool kept = Prefs.WriteTogether(() =>
        {
            bank -= pendingCost;
            ResetBank();
            Prefs.SetVector3(p + SaveKeys.CarSuffix.BodyColor, Rgb(look.body_color));
            Prefs.SetVector3(p + SaveKeys.CarSuffix.BodyColorChameleon, Rgb(look.chameleon_color));
            Prefs.SetVector3(p + SaveKeys.CarSuffix.NeonColor, Rgb(look.neon_color));
            Prefs.SetVector3(p + SaveKeys.CarSuffix.FrontWheelColor, Rgb(look.wheels_data.wheels_color));
            Prefs.SetVector3(p + SaveKeys.CarSuffix.RearWheelColor, Rgb(look.wheels_data.wheels_color));
            VinylRecords.ReplaceAll(Prefs, p, records);
        });
        pendingLook = null;
        import_confirm?.SetActive(false);
        if (!kept)
        {
            bank = before;
            ResetBank();
            ShowHint(VinylStoreFailedHint);
        }
        else ShowHint("外观已保存  Look kept");
        car.ReloadSavedLook();
        if (livery_editor_mode && vinyl_editing) ResetMyVinylsBrowser();
    }

    /// <summary>Drops a previewed look and shows the saved one again.</summary>
    public void RevertImportPreview()
    {
        if (pendingLook is null) return;
        pendingLook = null;
        import_confirm?.SetActive(false);
        car?.ReloadSavedLook();
    }

    /// <summary>
    /// Coins to reach <paramref name="incoming"/> from <paramref name="saved"/> by hand: each decal not already on
    /// the car, and the paint price (body, rims, neon, in that order in <paramref name="prices"/>) of each colour that differs.
    /// </summary>
    public static int ImportCost(car_data saved, car_data incoming, IReadOnlyList<int> prices)
    {
        var have = (saved.vinyls ?? []).ToList();
        int newDecals = 0;
        foreach (var v in incoming.vinyls ?? [])
        {
            int i = have.IndexOf(v);
            if (i >= 0) have.RemoveAt(i);
            else newDecals++;
        }
        long cost = (long)newDecals * VinylPrice;
        int Price(int i) => i < prices.Count ? prices[i] : 0;
        if (!saved.body_color.Equals(incoming.body_color) || !saved.chameleon_color.Equals(incoming.chameleon_color)) cost += Price(0);
        if (!saved.wheels_data.wheels_color.Equals(incoming.wheels_data.wheels_color)) cost += Price(1);
        if (!saved.neon_color.Equals(incoming.neon_color)) cost += Price(2);
        return (int)System.Math.Min(cost, int.MaxValue);
    }

    static bool SameLook(car_data a, car_data b) => (a.vinyls ?? []).SequenceEqual(b.vinyls ?? []);

    static Vector3 Rgb(ColorData c) => new(c.r, c.g, c.b);
}
