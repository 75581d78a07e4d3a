using System.Globalization;
using System.Numerics;
using Game.core;
using Platform.Math;
using Platform.UI;

namespace Game.city;

// Drift runs: a run grows while the car drifts, coasts four seconds after the last drift report, then is banked.
public sealed partial class Gameplay_UI
{
    public const float DriftRunSeconds = 4f;
    public const int MaxDriftCombo = 50;
    public const float ComboSwingAngle = 25f;
    public const float DriftPointsPerStep = 0.13f;

    public float drift_score;
    public int drift_combo = 1;
    public float drift_timer;
    public float last_drift_angle;
    public bool combo_gained;
    public float total_drift_score;
    /// <summary>Coins earned during this visit (drift runs and race wins).</summary>
    public int total_reward;
    public float combo_timer;
    int shownCombo = -1, shownScore = -1;

    public CanvasGroup? drift_score_group;
    public Text? drift_combo_text, drift_score_text;
    public Image? drift_combo_fill;

    /// <summary>Set while a campaign level is being played: banked runs then pay nothing and save nothing.</summary>
    public bool campaignLevelPlaying;

    /// <summary>Per-step scoring of the current drift run.</summary>
    public void DriftScore()
    {
        if (drifting)
        {
            drift_timer = DriftRunSeconds;
            float a = car?.drift_angle ?? 0f;
            if (MathF.Abs(a) > ComboSwingAngle)
            {
                bool sideChanged = (a > 0f && last_drift_angle < 0f) || (a < 0f && last_drift_angle > 0f);
                if (!combo_gained && sideChanged)
                {
                    if (drift_combo < MaxDriftCombo) drift_combo++;
                    combo_gained = true;
                }
                last_drift_angle = a;
            }
            else combo_gained = false;

            drift_score += drift_combo * DriftPointsPerStep;
            if (drift_score_group is not null)
            {
                drift_score_group.alpha = Mathf.Lerp(drift_score_group.alpha, 1f, 0.15f);
                drift_score_group.transform.localScale = Vector3.Lerp(drift_score_group.transform.localScale, Vector3.One, 0.2f);
            }
            // The texts are rebuilt only when their numbers change, which keeps most drifting steps free of garbage.
            if (drift_combo_text is not null && (shownCombo != drift_combo || drift_combo_text.text.Length == 0))
            {
                shownCombo = drift_combo;
                drift_combo_text.text = "X" + drift_combo.ToString(CultureInfo.InvariantCulture);
            }
            int points = (int)drift_score;
            if (drift_score_text is not null && (shownScore != points || drift_score_text.text.Length == 0))
            {
                shownScore = points;
                drift_score_text.text = points.ToString("#,##0", CultureInfo.InvariantCulture);
            }
            if (drift_combo_fill is not null) drift_combo_fill.fillAmount = Mathf.Lerp(drift_combo_fill.fillAmount, 1f, 0.2f);
            return;
        }

        combo_gained = false;
        if (drift_score_group is not null)
            drift_score_group.transform.localScale = Vector3.Lerp(drift_score_group.transform.localScale, new Vector3(0.8f), 0.15f);
        if (drift_timer > 0f)
        {
            drift_timer -= 0.02f;
            if (drift_combo_fill is not null) drift_combo_fill.fillAmount = Mathf.Lerp(drift_combo_fill.fillAmount, drift_timer * 0.25f, 0.2f);
            if (drift_score_group is not null) drift_score_group.alpha = Mathf.Lerp(drift_score_group.alpha, 0.6f, 0.15f);
            return;
        }
        BankDriftRun();
    }

    void BankDriftRun()
    {
        total_drift_score += drift_score;
        // Idle steps bank an empty run every step; that changes no saved value, so it skips the store.
        if (!campaignLevelPlaying && !CampaignLevelOn && drift_score > 0f && Prefs is { } prefs)
        {
            int coins = (int)(drift_score / 10f);
            total_reward += coins;
            prefs.SetInt(SaveKeys.Bank, prefs.GetInt(SaveKeys.Bank) + coins);
            prefs.SetInt(SaveKeys.TotalDriftScore, (int)total_drift_score);
            prefs.SetInt(SaveKeys.TotalReward, total_reward);
        }
        drift_score = 0f;
        drift_combo = 1;
        if (drift_combo_fill is not null) drift_combo_fill.fillAmount = 0f;
        if (drift_score_group is not null) drift_score_group.alpha = Mathf.Lerp(drift_score_group.alpha, 0f, 0.15f);
        drifting = false;
    }
}
