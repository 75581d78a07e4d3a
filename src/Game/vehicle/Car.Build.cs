using System.Numerics;
using Game.core;
using Platform.Core;
using Platform.Net;
using Platform.Physics;
using Platform.Rendering;
using Platform.Storage;

namespace Game.vehicle;

/// <summary>The car's build from its saved configuration (the key prefix is the object's name).</summary>
public partial class Car : Behaviour
{
    /// <summary>Sends this car's look to the other players of the room (set by the replication, online only).</summary>
    public Action<byte[]>? sendCarData;


    /// <summary>The livery rig made for this car; it goes with the car.</summary>
    public GameObject? livery_rig;

    bool built;

    /// <summary>The car's look as recorded so far (made on first use).</summary>
    car_data Record => carData ??= new car_data();

    protected override void Start() => BuildOnFirstFrame();

    PlayerPrefs? Prefs => Engine.Services.Find<PlayerPrefs>();

    /// <summary>The key prefix of every per-car saved key: the car object's name.</summary>
    public string KeyPrefix => gameObject.name;

    /// <summary>The first frame's build: a mod carrier dresses its model first.</summary>
    public void BuildOnFirstFrame()
    {
        if (built) return;
        built = true;
        if (MOD_CAR) SetUpMod();
        else SetUpCar();
    }

    public void SetUpCar()
    {
        Model ??= transform.Find("Model")?.gameObject;
        LOD ??= transform.Find("LOD")?.gameObject;
        vinyl_manager ??= FindObjectOfType<Vinyls>() ?? Engine.Resources.Load<GameObject>(VinylCatalogResource)?.GetComponent<Vinyls>();

        if (AI)
        {
            HideCameraAndSkids();
            var nav = NavAgent switch { GameObject g => g, Component c => c.gameObject, _ => null };
            if (nav is not null)
            {
                nav.SetActive(true);
                nav.transform.SetParent(null, true);
            }
            if (carRigidBody is not null) carRigidBody.centerOfMass = new Vector3(0f, -0.45f, 0f);
            cars_targets = FindObjectsOfType<Car>();
        }

        Create_Livery();
        SetBodyMeshes();

        if (drift_mode) drift_mode_active = true;

        isOnline = Engine.Services.Find<IRoomConnection>()?.connected ?? false;
        if (isOnline && !isMine)
        {
            HideCameraAndSkids();
            gameObject.tag = "NetPlayer";
            var player = Engine.FindWithTag("Player");
            if (player is not null) player_local = player;
            transform.Find("Collider")?.gameObject.SetActive(false);
            if (carRigidBody is not null) carRigidBody.isKinematic = true;
            guns?.SetActive(false);
            return;
        }
        if (!isOnline) isMine = true;

        carData = new car_data();
        WriteFactoryDefaults();

        if (AI)
        {
            var rnd = PaintRandom;
            SetBodyColor(rnd.Range(0f, 1f), rnd.Range(0f, 1f), rnd.Range(0f, 1f), 1f, 0.5f, 0.5f, 0.5f, 1f);
        }
        else
        {
            SetSavedColors();
            SetSavedNeonColor();
            SetPower();
            SetSpecs();
            SetAllParts();
            SetMyWheels();
            LoadVinyls();
            if (isOnline) sendCarData?.Invoke(Data_Converter.ToBytes(Record));
        }
        guns?.SetActive(false);
    }

    /// <summary>
    /// Where bots' paint comes from: a stream of its own, seeded from the engine's, so dressing a car never shifts
    /// the draws the driving and the races make (a run stays the run it was with or without bots' colours).
    /// </summary>
    GameRandom PaintRandom
    {
        get
        {
            var holder = Engine.Services.Find<PaintRandomHolder>();
            if (holder is null)
            {
                holder = new PaintRandomHolder(new GameRandom(unchecked(Engine.Random.Seed * 7919 + 17)));
                Engine.Services.Set(holder);
            }
            return holder.random;
        }
    }

    sealed record PaintRandomHolder(GameRandom random);

    /// <summary>Resource holding the decal catalogue when the scene has none of its own.</summary>
    public const string VinylCatalogResource = "Vinyls";

    void HideCameraAndSkids()
    {
        (Cam?.parent?.gameObject ?? transform.Find("CAM_Physics")?.gameObject)?.SetActive(false);
        // The marks are laid from the physics wheels themselves; only the local player's car lays them.
        foreach (var wheel in new WheelCollider?[] { FL, FR, RL, RR })
            if (wheel != null && wheel.GetComponent<WheelSkidmarks>() is { } marks) marks.enabled = false;
    }

    /// <summary>Writes the factory rims, rim colour, geometry and paint once per key prefix.</summary>
    void WriteFactoryDefaults()
    {
        var prefs = Prefs;
        if (prefs is null) return;
        string p = KeyPrefix;
        if (prefs.GetInt(p + SaveKeys.CarSuffix.NewCar) == 1) return;
        var rimColor = new Vector3(Factory_Color.r, Factory_Color.g, Factory_Color.b);
        prefs.SetInt(p + SaveKeys.CarSuffix.FrontWheel, Factory_Rim);
        prefs.SetVector3(p + SaveKeys.CarSuffix.FrontWheelColor, rimColor);
        prefs.SetFloat(p + "FrontRadius", Factory_Radius);
        prefs.SetFloat(p + "FrontCamber", Factory_Camber);
        prefs.SetFloat(p + "FrontSpacer", Factory_Spacer);
        prefs.SetInt(p + SaveKeys.CarSuffix.RearWheel, Factory_Rim);
        prefs.SetVector3(p + SaveKeys.CarSuffix.RearWheelColor, rimColor);
        prefs.SetFloat(p + "RearRadius", Factory_Radius);
        prefs.SetFloat(p + "RearCamber", Factory_Camber);
        prefs.SetFloat(p + "RearSpacer", Factory_Spacer);
        prefs.SetInt(p + SaveKeys.WheelOwned(Factory_Rim), 1);
        prefs.SetVector3(p + SaveKeys.CarSuffix.BodyColor, new Vector3(Factory_Paint.r, Factory_Paint.g, Factory_Paint.b));
        prefs.SetVector3(p + SaveKeys.CarSuffix.BodyColorChameleon, new Vector3(0.5f));
        prefs.SetVector3(p + SaveKeys.CarSuffix.NeonColor, new Vector3(Factory_Neon.r, Factory_Neon.g, Factory_Neon.b));
        prefs.SetInt(p + SaveKeys.CarSuffix.NewCar, 1);
    }

    /// <summary>The four wheel corners, front-left, front-right, rear-left, rear-right (null where missing).</summary>
    public Wheel?[] Corners => [CornerWheel("FL"), CornerWheel("FR"), CornerWheel("RL"), CornerWheel("RR")];

    Wheel? CornerWheel(string name) => transform.Find(name)?.GetComponent<Wheel>();

    /// <summary>Makes the body hit-testable for the livery editor: kinematic, box collider off, mesh colliders on.</summary>
    public void CreateMeshColliders()
    {
        if (carRigidBody is not null) carRigidBody.isKinematic = true;
        transform.Find("Collider")?.gameObject.SetActive(false);
        foreach (var r in PaintableWithoutLod())
        {
            var mesh = r.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh is null || r.GetComponent<MeshCollider>() is not null) continue;
            r.gameObject.AddComponent<MeshCollider>().SetMesh(mesh.vertices, mesh.triangles, mesh.uv);
        }
    }

    public void RemoveMeshColliders()
    {
        if (carRigidBody is not null) carRigidBody.isKinematic = false;
        transform.Find("Collider")?.gameObject.SetActive(true);
        foreach (var r in PaintableWithoutLod())
            if (r.GetComponent<MeshCollider>() is { } c) Engine.DestroyImmediate(c);
    }

    List<MeshRenderer> PaintableWithoutLod()
    {
        var lod = LOD?.GetComponent<MeshRenderer>();
        return body_meshes.Where(m => !ReferenceEquals(m, lod)).ToList();
    }

    /// <summary>Applies a look received from another player.</summary>
    public void car_data_apply(car_data data)
    {
        ArgumentNullException.ThrowIfNull(data);
        SetUpCar();
        foreach (var part in data.body_parts ?? [])
            if (!part.IsEmpty) SetPart(part.part_name, part.index);
        var w = data.wheels_data;
        var rimColor = Data_Converter.Decode(w.wheels_color);
        var corners = Corners;
        for (int i = 0; i < corners.Length; i++)
        {
            var c = corners[i];
            if (c is null) continue;
            c.SetRim(w.wheels_index);
            if (i < 2) c.LoadAdjust(w.front_radius, w.front_camber, w.front_height, w.front_spacer);
            else c.LoadAdjust(w.rear_radius, w.rear_camber, w.rear_height, w.rear_spacer);
            c.LoadColor(rimColor.r, rimColor.g, rimColor.b);
        }
        var body = Data_Converter.Decode(data.body_color);
        var shift = Data_Converter.Decode(data.chameleon_color);
        SetBodyColor(body.r, body.g, body.b, body.a, shift.r, shift.g, shift.b, shift.a);
        var neon = Data_Converter.Decode(data.neon_color);
        SetBodyNeon(neon.r, neon.g, neon.b, neon.a);
        if (data.vinyls is { Length: > 0 } vinyls)
        {
            enable_livery_cam();
            foreach (var v in vinyls)
                AddVinyl(v.v_index, v.v_category, v.v_pos.X, v.v_pos.Y, v.v_rot, v.v_scale, v.v_color.r, v.v_color.g, v.v_color.b, 1f, v.v_mirrored, false);
            StartCoroutine(disable_livery_cam());
        }
    }

    /// <summary>
    /// The handler for a look sent by another player: bytes that are not a valid record are refused with one log
    /// line and the car keeps the look it had. Never throws.
    /// </summary>
    public bool car_data_receive(byte[]? bytes)
    {
        if (bytes is null)
        {
            Debug.Log("car data refused: nothing received");
            return false;
        }
        if (!Data_Converter.TryParse(bytes, Debug, out var data)) return false;
        try
        {
            car_data_apply(data);
            return true;
        }
        catch (Exception e)
        {
            Debug.Log($"car data could not be applied to {name}: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    protected override void OnDestroy()
    {
        DetachFromRoom();
        if (livery_rig is not null) Destroy(livery_rig);
        // 32 MB of GPU memory each: a car that goes must take its livery texture with it.
        if (LiveryTexture is { } livery && ReferenceEquals(livery.Owner, this)) livery.Release();
    }
}
