using System.Globalization;
using System.Numerics;
using Game.vehicle;
using Platform.Core;
using Platform.Input;
using Platform.Math;
using Platform.UI;

namespace Content.Arena;

/// <summary>
/// Runs the arena: once the cars have built themselves it shows their guns and sets the player's deathmatch flag,
/// then keeps the score (health, cars left, kills) and ends the fight when the player is destroyed or is the last
/// car standing, with a result line and a button (or Esc) back to the garage. It also watches that no wreck drives.
/// </summary>
public sealed class ArenaReferee : Behaviour
{
    public Car? player;
    public Car[] bots = [];
    public Text? status, result;
    public GameObject? result_panel;

    /// <summary>Set once guns are out and the fight is on.</summary>
    public bool armed;
    /// <summary>Set when the fight is decided; <see cref="won"/> says how.</summary>
    public bool over, won;
    /// <summary>Dead cars seen putting power to a wheel (there must be none).</summary>
    public int wrecks_driving;

    readonly HashSet<Car> wrecksDriving = new();
    int shownHealth = -1, shownLeft = -1;

    public int Kills
    {
        get
        {
            int k = 0;
            foreach (var b in bots) if (b is not null && b.dead) k++;
            return k;
        }
    }

    public IEnumerable<Car> Cars => player is null ? bots : bots.Prepend(player);

    public IEnumerable<Gun> Guns => Cars.Select(c => c.gun).OfType<Gun>();

    public static ArenaReferee Create(Engine engine, Car player, Car[] bots)
    {
        var theme = UiTheme.Default;
        var canvas = UiFactory.Canvas(engine, "Arena HUD");
        var panel = UiFactory.Panel(canvas.transform, "Score", new Vector2(520f, 120f), theme);
        panel.rectTransform.Place(new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(520f, 120f));
        var status = UiFactory.Label(panel.transform, "", theme.BodySize, TextAnchor.MiddleLeft, theme.Text, new Vector2(480f, 100f), theme);
        status.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(480f, 100f));

        var end = UiFactory.Panel(canvas.transform, "Result", new Vector2(760f, 300f), theme, raised: true);
        end.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 300f));
        var result = UiFactory.Label(end.transform, "", theme.TitleSize - 14, TextAnchor.MiddleCenter, theme.Text, new Vector2(720f, 140f), theme);
        result.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(720f, 140f));
        var referee = canvas.gameObject.AddComponent<ArenaReferee>();
        var back = UiFactory.Button(end.transform, "返回车库  BACK TO GARAGE", referee.BackToGarage, new Vector2(460f, 84f), accent: true, theme: theme);
        RectTransform.Of(back.gameObject).Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(460f, 84f));
        end.gameObject.SetActive(false);

        referee.player = player;
        referee.bots = bots;
        referee.status = status;
        referee.result = result;
        referee.result_panel = end.gameObject;
        return referee;
    }

    protected override void FixedUpdate()
    {
        if (player is null) return;
        if (!armed)
        {
            // The cars hide their guns when they build themselves, on their first step.
            armed = true;
            foreach (var c in Cars)
            {
                c.guns?.SetActive(true);
                c.deathmatch_race = true;
            }
        }
        // Plain loops: this runs every physics step.
        Watch(player);
        int left = 0;
        for (int i = 0; i < bots.Length; i++)
        {
            Watch(bots[i]);
            if (!bots[i].dead) left++;
        }
        if (over) return;
        if (player.dead) End(false);
        else if (left == 0) End(true);
    }

    void Watch(Car c)
    {
        if (c.dead && (c.FL.motorTorque != 0f || c.FR.motorTorque != 0f || c.RL.motorTorque != 0f || c.RR.motorTorque != 0f) && wrecksDriving.Add(c))
            wrecks_driving++;
    }

    void End(bool playerWon)
    {
        over = true;
        won = playerWon;
        if (result is not null)
            result.text = playerWon
                ? "最后的幸存者  LAST CAR STANDING\n击毁 " + Kills.ToString(CultureInfo.InvariantCulture) + " 辆  " + Kills.ToString(CultureInfo.InvariantCulture) + " KILLS"
                : "你被击毁了  YOU WERE DESTROYED\n击毁 " + Kills.ToString(CultureInfo.InvariantCulture) + " 辆  " + Kills.ToString(CultureInfo.InvariantCulture) + " KILLS";
        result_panel?.SetActive(true);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) BackToGarage();
        if (player is null || status is null) return;
        int hp = (int)MathF.Round(Mathf.Clamp(player.health, 0f, 100f));
        int left = 0;
        for (int i = 0; i < bots.Length; i++) if (!bots[i].dead) left++;
        if (hp == shownHealth && left == shownLeft) return;
        shownHealth = hp;
        shownLeft = left;
        status.text = "车况 " + hp.ToString(CultureInfo.InvariantCulture) + "%   剩余对手 " + left.ToString(CultureInfo.InvariantCulture)
            + "\nHEALTH " + hp.ToString(CultureInfo.InvariantCulture) + "%   RIVALS LEFT " + left.ToString(CultureInfo.InvariantCulture);
    }

    public void BackToGarage() => Engine.SceneManager.LoadSceneAsync(Garage.GarageScene.Name);
}
