/*
 * Holds the scene objects and run-time values that the city controller's methods share. Object
 * references are nullable and the lists start empty, so code using them has to cope with a scene
 * that leaves them unset.
 */
using System.Numerics;
using Platform.Core;
using Platform.UI;

namespace Game.city;

// Scene references and run-time state of the city controller.
public sealed partial class Gameplay_UI
{
    public GameObject? global_loading;
    public RectTransform? global_loading_icon;
    public GameObject? pause_menu, game_menu;
    public Text? bank_text;
    public GameObject[] NOS_Obj = [];
    public Transform? health_bar;
    public Text? health_text;
    public Text? fps_text;
    public RectTransform? rpm_pointer;
    public Text? gear_text, speed_text;
    public Transform? players_names_list;
    public Transform? spawns;
    public GameObject? reset_button;
    public GameObject? teleportDialog;
    public BigMapController? bigMapController;
    public List<GameObject?> hidePCobjects = new();
    public List<GameObject?> showPCobjects = new();

    public string[] cars = [];
    /// <summary>
    /// Numbered on from cars in one combined index: with 3 entries in cars, index 4 means
    /// car_mods[1].
    /// </summary>
    public List<string> car_mods = new();
    /// <summary>
    /// Child index into spawns, drawn by Spawn_Cars.
    /// </summary>
    public int player_spawn;
    public bool isOnline;
    public bool paused;
    public float hp;
    public float deltaTime, fps;
    public float delay;
    public float rpm, rpm_delta;
    public float scale_factor = 1f;
    public GameObject[] players = [];
    public Vector3 currentTeleportPosition;
}
