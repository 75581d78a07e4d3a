using System.Collections;
using System.Globalization;
using System.Numerics;
using Game.core;
using Platform.Core;
using Platform.Math;
using Platform.UI;

namespace Game.garage;

// The performance panel: the parts board the pointer pans, zooms and clicks into, the upgrade dialog of a part,
// and the dyno graph of the displayed car.
public sealed partial class Menu
{
    public const string PerformanceHint = "Engine, Brakes and Suspension upgrades!";

    /// <summary>The parts board; its children are the part tiles.</summary>
    public GameObject? parts_slot_list;
    /// <summary>The upgrade dialog is open (the board is frozen).</summary>
    public bool performance_part_selected;
    public GameObject? upgrade_dialog;
    /// <summary>Tile index of the part the open dialog is about.</summary>
    public int p_part_index = -1;
    /// <summary>The next <see cref="UpgradeStage"/> is free.</summary>
    public bool free_upgrade;
    public Text? performance_power, weight_text;
    public UiLineRenderer? dyno_hp, dyno_nm;
    public Color stage_color = new(1f, 0.72f, 0.2f);
    /// <summary>Torque shape over engine pitch that multiplies the power curve for the torque line.</summary>
    public AnimationCurve nm_curve = AnimationCurve.Linear(0f, 1f, 1f, 1f);
    public Button? upgrade_button, downgrade_button, free_upgrade_button;
    public Text? stage_text, stage_price_text, stage_part_name_text, stage_top_text, spec_1_text;
    public Performance_Part_Info? p_part_info;
    /// <summary>A bar whose horizontal scale shows stage / 5.</summary>
    public GameObject? stage_bar;
    public Image? dialog_icon;

    // What the dyno shows now, so a car that finishes building after the panel opened is redrawn.
    int dynoPower = int.MinValue;
    float dynoMass = float.NaN;

    string? CarKeyPrefix => car?.KeyPrefix;

    public void GoPerformance()
    {
        ShowHint(PerformanceHint);
        customization_mode = false;
        performance_mode = true;
        if (parts_slot_list is not null) RectTransform.Of(parts_slot_list).anchoredPosition = Vector2.Zero;
        zoom = 1f;
        LoadParts();
        ResetDynoGraph();
    }

    int StageOf(Performance_Part_Info part) =>
        CarKeyPrefix is { } prefix ? PerformanceStages.SavedStage(Prefs, prefix, part.gameObject.name) : 0;

    /// <summary>Writes every tile's stage label: "STAGE" and the stage in the stage colour, or "进度" before the first.</summary>
    public void LoadParts()
    {
        if (parts_slot_list is null) return;
        var board = parts_slot_list.transform;
        for (int i = 0; i < board.childCount; i++)
        {
            var tile = board.GetChild(i);
            var part = tile.gameObject.GetComponent<Performance_Part_Info>();
            var label = tile.Find("value/value")?.gameObject.GetComponent<Text>();
            if (part is null || label is null) continue;
            int s = StageOf(part);
            label.color = Color.white;
            label.text = s == 0 ? "进度" : "STAGE <color=#" + Hex(stage_color) + ">" + s.ToString(CultureInfo.InvariantCulture) + "</color>";
        }
    }

    public void GoUpgradeDialog(int index)
    {
        performance_part_selected = true;
        p_part_index = index;
        p_part_info = parts_slot_list is not null && index >= 0 && index < parts_slot_list.transform.childCount
            ? parts_slot_list.transform.GetChild(index).gameObject.GetComponent<Performance_Part_Info>()
            : null;
        ResetStageInfo();
        free_upgrade = false;
        upgrade_dialog?.SetActive(true);
    }

    /// <summary>Fills the dialog for the open part: stage, bar, name, next effect, picture, price and buttons.</summary>
    public void ResetStageInfo()
    {
        free_upgrade_button?.gameObject.SetActive(false);
        free_upgrade = false;
        if (p_part_info is not { } part) return;
        int s = StageOf(part);
        if (stage_bar is not null) stage_bar.transform.localScale = new Vector3(s / 5f, 1f, 1f);
        if (stage_part_name_text is not null) stage_part_name_text.text = part.part_name;
        if (spec_1_text is not null)
            spec_1_text.text = s > 4 ? PerformanceStages.EffectLine(part.Effects, s, top: true) : PerformanceStages.EffectLine(part.Effects, s + 1);
        if (dialog_icon is not null && part.icon is { } icon)
        {
            dialog_icon.sprite = icon.sprite;
            dialog_icon.color = icon.color;
            var rt = dialog_icon.rectTransform;
            rt.anchoredPosition = part.icon_pos;
            rt.sizeDelta = part.icon_size;
        }

        if (s == 0)
        {
            if (stage_top_text is not null) stage_top_text.text = "进度";
            if (stage_text is not null) stage_text.text = "";
            downgrade_button?.gameObject.SetActive(false);
        }
        else
        {
            if (stage_top_text is not null) stage_top_text.text = "段位";
            if (stage_text is not null) stage_text.text = s.ToString(CultureInfo.InvariantCulture);
            downgrade_button?.gameObject.SetActive(true);
            if (s > 4)
            {
                if (stage_price_text is not null) stage_price_text.text = "最大限度";
                upgrade_button?.gameObject.SetActive(false);
            }
        }
        if (s <= 4)
        {
            if (stage_price_text is not null) stage_price_text.text = PerformanceStages.Price(part.price, s).ToString(CultureInfo.InvariantCulture) + " 金币";
            upgrade_button?.gameObject.SetActive(true);
            if (s % 2 == 1) free_upgrade_button?.gameObject.SetActive(true);
        }
        if (AdvertEconomyUnsupported() && !RewardedAdvertsPay) free_upgrade_button?.gameObject.SetActive(false);
    }

    /// <summary>Buys the next stage of the open part (free after a watched advert) and lets the car feel it.</summary>
    public void UpgradeStage()
    {
        int cost = 0;
        bool free = free_upgrade;
        free_upgrade = false;
        if (p_part_info is not { } part || CarKeyPrefix is not { } prefix) return;
        int s = StageOf(part);
        if (!free) cost = PerformanceStages.Price(part.price, s);
        if (s > 4) return;
        if (bank < cost)
        {
            ShowHint(NotEnoughCoinsHint(cost, bank));
            return;
        }
        PerformanceStages.ChangeStage(Prefs, prefix, part.gameObject.name, part.Effects, s + 1, up: true);
        StageChanged();
        bank -= cost;
        ResetBank();
        ShowHint("Stage " + (s + 1).ToString(CultureInfo.InvariantCulture) + " Installed!");
    }

    /// <summary>Takes the open part down a stage; nothing is refunded.</summary>
    public void DowngradeStage()
    {
        if (p_part_info is not { } part || CarKeyPrefix is not { } prefix) return;
        int s = StageOf(part);
        if (s <= 0) return;
        PerformanceStages.ChangeStage(Prefs, prefix, part.gameObject.name, part.Effects, s - 1, up: false);
        StageChanged();
    }

    void StageChanged()
    {
        car?.SetPower();
        car?.SetSpecs();
        LoadParts();
        ResetStageInfo();
        ResetDynoGraph();
    }

    /// <summary>The free-upgrade button: an advert where the scene has a controller for it, else the stage at once.</summary>
    public void FreeUpgrade_WatchAd()
    {
        global_loading?.SetActive(true);
        dyno_hp?.gameObject.SetActive(false);
        dyno_nm?.gameObject.SetActive(false);
        StartCoroutine(close_loading_timer(2f));
        var advert = FindObjectOfType<IFreeUpgradeAdvert>();
        if (advert is not null) advert.ShowFreeUpgradeAd();
        else FreeUpgradeVideoReward();
    }

    /// <summary>The free-upgrade advert paid out: the next stage costs nothing.</summary>
    public void FreeUpgradeVideoReward()
    {
        free_upgrade = true;
        UpgradeStage();
    }

    public void CloseStageDialog()
    {
        upgrade_dialog?.SetActive(false);
        StartCoroutine(ReleaseBoard());
    }

    // The tap that closed the dialog must not reach the board under it.
    IEnumerator ReleaseBoard()
    {
        yield return new WaitForSeconds(0.1f);
        performance_part_selected = false;
    }

    /// <summary>Power and weight read-outs and the two dyno lines of the displayed car.</summary>
    public void ResetDynoGraph()
    {
        if (car is null) return;
        int p = car.SHP + car.THP;
        float mass = car.carRigidBody?.mass ?? 0f;
        dynoPower = p;
        dynoMass = mass;
        if (performance_power is not null)
            performance_power.text = (p * 0.75f).ToString("F0", CultureInfo.InvariantCulture) + " kw / " + p.ToString(CultureInfo.InvariantCulture) + " hp";
        int w = (int)(mass * 0.63f);
        if (weight_text is not null)
            weight_text.text = w.ToString(CultureInfo.InvariantCulture) + " kg / " + (w * 2.2f).ToString("F0", CultureInfo.InvariantCulture) + " lbs";
        if (dyno_hp is null) return;
        FitDynoHeight(car.SHP);
        int n = dyno_hp.positionCount;
        if (dyno_nm is not null && dyno_nm.positionCount < n) dyno_nm.positionCount = n;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            float hp = car.HP.Evaluate(t) * p / 27f;
            dyno_hp.SetPosition(i, new Vector3(i, hp, 0f));
            dyno_nm?.SetPosition(i, new Vector3(i, hp * nm_curve.Evaluate(t), 0f));
        }
    }

    /// <summary>
    /// Scales the graph's height to the car's power with every stage of the board installed, so a car's stock lines
    /// sit where its upgrades have room to lift them.
    /// </summary>
    void FitDynoHeight(int stockPower)
    {
        if (dyno_hp is null) return;
        int most = stockPower;
        if (parts_slot_list is not null)
            for (int i = 0; i < parts_slot_list.transform.childCount; i++)
                if (parts_slot_list.transform.GetChild(i).gameObject.GetComponent<Performance_Part_Info>() is { nos: false } part)
                    most += System.Math.Max(0, part.power_increase) * PerformanceStages.TopStage;
        float height = RectTransform.Of(dyno_hp.gameObject).rect.height;
        // Torque runs up to about 1.2 times the power figure; leave it room.
        float top = System.Math.Max(1, most) / 27f * 1.3f;
        if (height <= 0f) return;
        var scale = new Vector2(dyno_hp.pointScale.X, height / top);
        dyno_hp.pointScale = scale;
        if (dyno_nm is not null) dyno_nm.pointScale = scale;
    }

    partial void ShowDynoLines()
    {
        dyno_hp?.gameObject.SetActive(true);
        dyno_nm?.gameObject.SetActive(true);
    }

    /// <summary>Each physics step while the panel is open: the board follows the drag and eases to the zoom.</summary>
    partial void PerformanceBoardStep()
    {
        if (car is not null && (car.SHP + car.THP != dynoPower || (car.carRigidBody?.mass ?? 0f) != dynoMass)) ResetDynoGraph();
        if (performance_part_selected || parts_slot_list is null) return;
        var rt = RectTransform.Of(parts_slot_list);
        float z = zoom, z2 = z * z;
        Vector2 v = moves_final, at = rt.anchoredPosition;
        rt.anchoredPosition = new Vector2(
            Mathf.Clamp(at.X + v.X * 16f, -900f * z2, 900f * z2),
            Mathf.Clamp(at.Y + v.Y * 16f, -400f * z2, 800f * z2));
        var board = parts_slot_list.transform;
        board.localScale = Vectors.Lerp(board.localScale, new Vector3(z, z, z), 0.1f);
    }

    static string Hex(Color c) =>
        ((int)(Mathf.Clamp01(c.r) * 255f + 0.5f)).ToString("X2", CultureInfo.InvariantCulture)
        + ((int)(Mathf.Clamp01(c.g) * 255f + 0.5f)).ToString("X2", CultureInfo.InvariantCulture)
        + ((int)(Mathf.Clamp01(c.b) * 255f + 0.5f)).ToString("X2", CultureInfo.InvariantCulture);
}
