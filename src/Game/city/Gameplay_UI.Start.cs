/*
 * Prepares the city around the player's car: Awake copies the catalogue of car names, then Start
 * restores saved settings, creates the car, builds the events and applies the driving options.
 * Spawning runs from Spawn_Cars through SpawnCurrentCar, which matches the saved name, to
 * SpawnCar, which replaces the car field using the pose from SpawnPose. The catalogue,
 * drift_mode_global and isOnline must be set before a car is spawned, because those steps read
 * them.
 */
using Game.core;
using Game.vehicle;
using Platform.Core;
using Platform.Net;
using Platform.Storage;
using Platform.UI;

namespace Game.city;

// Creation, the scene-start sequence and spawning the player's car.
public sealed partial class Gameplay_UI
{
    protected override void Awake() => Load_Cars();

    public void Load_Cars()
    {
        var list = FindObjectOfType<Car_List>();
        if (list is null) return;
        if (list.cars.Length == 0) list.Load_Cars();
        // A copy, so replacing entries in the list's own array later does not change the indices
        // used here.
        cars = [.. list.cars];
    }

    protected override void Start()
    {
        drift_mode_global = Prefs?.GetInt(SaveKeys.DriftMode) == 1;
        drift_mode_button_led?.SetActive(drift_mode_global);
        drift_combo = 1;
        if (drift_combo_fill is not null) drift_combo_fill.fillAmount = 0f;

        bool desktop = DesktopEdition.IsSet(Engine);
        if (desktop)
            foreach (var o in hidePCobjects)
                if (o != null) o.SetActive(false);
        // Set both ways, unlike the hide list, which keeps its scene state when this is not the
        // desktop edition.
        foreach (var o in showPCobjects)
            if (o != null) o.SetActive(desktop);

        scale_factor = GetComponentInParent<Canvas>()?.scaleFactor ?? 1f;
        // False when no room service is registered, as well as when it is disconnected or outside
        // a room.
        isOnline = Engine.Services.Find<IRoomConnection>() is { connected: true, InRoom: true };
        Spawn_Cars();
        GenerateEvents();
        ResetEvents();
        FindObjectOfType<TutorialManager>()?.TryStartTutrorial();

        // Has to follow Spawn_Cars: it returns at once while there is no car.
        ApplyCarOptions();
        reset_button?.SetActive(!CampaignLevelOn);
    }

    /// <summary>The saved gearbox and control-mode choices, applied to the car with their panels and lights.</summary>
    public void ApplyCarOptions()
    {
        if (car == null) return;
        car.AutoGearBox = Prefs?.GetInt(SaveKeys.ManualGearbox) == 0;
        bool manual = !car.AutoGearBox;
        gearbox_menu?.SetActive(manual);
        manual_gearbox_button_led?.SetActive(manual);
        car.ControlsMode = Prefs?.GetInt(SaveKeys.ControlsMode) ?? 0;
        SetControlsUI();
        accelerometerModeButtonLed?.SetActive(car.ControlsMode == 1);
    }

    public void Spawn_Cars()
    {
        int count = spawns?.childCount ?? 0;
        player_spawn = Random.Range(0, count);
        SpawnCurrentCar();
    }

    /// <summary>Spawns every catalogue or mod entry whose name is the saved model of the current slot.</summary>
    public void SpawnCurrentCar()
    {
        // The search does not stop at the first match, and a further match destroys the car
        // spawned before it.
        string saved = Prefs?.GetString(SaveKeys.CarPrefix(CurrentSlot)) ?? "";
        int total = cars.Length + car_mods.Count;
        for (int i = 0; i < total; i++)
        {
            string name = i < cars.Length ? cars[i] : car_mods[i - cars.Length];
            if (name == saved) SpawnCar(i);
        }
    }

    int CurrentSlot => Prefs?.GetInt(SaveKeys.Car) ?? 0;

    public void SpawnCar(int index)
    {
        // Done before the template is looked up, so a missing model leaves the player without the
        // old car too.
        if (car != null) Engine.DestroyImmediate(car.gameObject);
        if (index < cars.Length)
        {
            var template = Engine.Resources.Load<GameObject>("Cars/" + cars[index]);
            if (template is null)
            {
                Debug.Log("No car model named " + cars[index]);
                return;
            }
            var (pos, rot) = SpawnPose();
            // Online the room makes the car on every member, so the others see it.
            var made = isOnline ? RoomObjects.Of(Engine)?.Instantiate("Cars/" + cars[index], pos, rot, 0) : null;
            car = (made ?? Instantiate(template, pos, rot)).GetComponent<Car>();
        }
        if (car == null) return;
        // The object's name doubles as the save-key prefix: the NOS_Power lookup below reads it,
        // so the rename must come first.
        car.gameObject.name = SaveKeys.CarPrefix(CurrentSlot);
        car.drift_mode = drift_mode_global;
        car.drift_mode_active = drift_mode_global;
        car.game_manager = this;
        bool nos = (Prefs?.GetInt(car.gameObject.name + "NOS_Power") ?? 0) > 0;
        foreach (var o in NOS_Obj)
            if (o != null) o.SetActive(nos);
    }

    (System.Numerics.Vector3, System.Numerics.Quaternion) SpawnPose()
    {
        // A pose from the level wins over everything; otherwise the spawn point is the base, and
        // only offline may a saved pose replace it.
        if (LevelSpawnPose() is { } level) return level;
        // The bound check covers an empty spawns, where the pose falls back to the world origin
        // without rotation.
        var point = spawns is not null && player_spawn < spawns.childCount ? spawns.GetChild(player_spawn) : null;
        var pos = point?.position ?? System.Numerics.Vector3.Zero;
        var rot = point?.rotation ?? System.Numerics.Quaternion.Identity;
        if (isOnline) return (pos, rot);
        var prefs = Prefs;
        if (prefs is null) return (pos, rot);
        return SavedPose(prefs, pos, rot);
    }

    /// <summary>
    /// Each saved half of the pose that is of the right type and finite (the rotation also of unit length) stands
    /// in for the spawn point's; a bad half is deleted so the next entry starts clean.
    /// </summary>
    internal static (System.Numerics.Vector3, System.Numerics.Quaternion) SavedPose(PlayerPrefs prefs, System.Numerics.Vector3 spawn, System.Numerics.Quaternion spawnRot)
    {
        var pos = spawn;
        var rot = spawnRot;
        if (prefs.HasKey(SaveKeys.car_pos))
        {
            if (prefs.Store.TryGetVector3(SaveKeys.car_pos, out var saved) && float.IsFinite(saved.X) && float.IsFinite(saved.Y) && float.IsFinite(saved.Z))
                pos = saved;
            else prefs.DeleteKey(SaveKeys.car_pos);
        }
        if (prefs.HasKey(SaveKeys.car_rot))
        {
            // The tolerance forgives rounding: a length of 1.005 is accepted and normalised, while
            // 1.02 is rejected and its key deleted.
            if (prefs.Store.TryGetQuaternion(SaveKeys.car_rot, out var saved) && float.IsFinite(saved.X) && float.IsFinite(saved.Y) &&
                float.IsFinite(saved.Z) && float.IsFinite(saved.W) && System.MathF.Abs(saved.Length() - 1f) < 0.01f)
                rot = System.Numerics.Quaternion.Normalize(saved);
            else prefs.DeleteKey(SaveKeys.car_rot);
        }
        return (pos, rot);
    }
}
