using System.Globalization;
using Content.Cars;
using Game.core;
using Game.garage;
using Platform.Core;
using Platform.Storage;

namespace Content.Garage;

/// <summary>
/// Garages of a returning player whose car wears bought body parts and rims, opened on the part browser, the rim
/// browser, the group list or the wheel adjustment at full camber: for looking at the parts on the car in the
/// window. Writes only to the saved data it is started with (run it with a throw-away data folder).
/// </summary>
public static class BodyShowcase
{
    /// <summary>A look: scene name, model, installed variant per group (in the car's group order), rim, geometry, what to open.</summary>
    public sealed record Look(string Scene, string Model, int[] Variants, int Rim, float Camber, float Height, float Spacer, float Radius, string Open, float Yaw = 35f);

    public static readonly Look[] Looks =
    [
        new("parts_test_1", "Kaze", [2, 1, 1, 3, 2, 1], 7, 0f, -0.3f, 0.2f, 0f, "part:0", Yaw: 352f),
        new("parts_test_2", "Brawler", [3, 3, 2, 1, 3, 2], 14, 0f, 0.2f, 0f, 0.5f, "wheels", Yaw: 24f),
        new("parts_test_3", "Pebble", [1, 2, 1, 2, 1], 12, 0f, 0f, 0f, -0.3f, "body", Yaw: 200f),
        new("adjust_test", "Aurex", [1, 1, 2, 3, 1, 2], 4, 0.5f, -0.5f, 0.4f, 0.2f, "adjust", Yaw: 8f),
    ];

    public static void Register(Engine engine)
    {
        foreach (var look in Looks)
        {
            var l = look;
            engine.SceneManager.Register(l.Scene, e => Build(e, l));
        }
    }

    static void Build(Engine engine, Look look)
    {
        if (engine.Services.Find<PlayerPrefs>() is { } prefs) WriteState(prefs, look);
        GarageScene.Build(engine);
        new GameObject(engine, "Showcase").AddComponent<Opener>().look = look;
    }

    static void WriteState(PlayerPrefs prefs, Look look)
    {
        prefs.SetInt(SaveKeys.NewGame, 1);
        prefs.SetInt(SaveKeys.NewCar, 1);
        prefs.SetBool(SaveKeys.tutorialCompleted, true);
        prefs.SetString(SaveKeys.Slot(0), look.Model);
        prefs.SetInt(SaveKeys.Car, 0);
        prefs.SetInt(SaveKeys.Bank, 60000);
        string car = SaveKeys.CarPrefix(0);
        var model = CarCatalog.Find(look.Model)!;
        string[] groups = [CarParts.FrontBumper, CarParts.RearBumper, CarParts.SideSkirts, CarParts.Spoiler, CarParts.Bonnet, CarParts.WideBody];
        int count = CarParts.HasWideBody(model.Style) ? groups.Length : groups.Length - 1;
        for (int i = 0; i < count && i < look.Variants.Length; i++)
        {
            prefs.SetInt(car + groups[i], look.Variants[i]);
            prefs.SetInt(car + SaveKeys.PartVariantOwned(groups[i], look.Variants[i]), 1);
        }
        // The factory settings are written once per car; write ours over them afterwards, as a player's edits.
        prefs.SetInt(car + SaveKeys.CarSuffix.NewCar, 1);
        prefs.SetInt(car + SaveKeys.CarSuffix.FrontWheel, look.Rim);
        prefs.SetInt(car + SaveKeys.CarSuffix.RearWheel, look.Rim);
        prefs.SetInt(car + SaveKeys.WheelOwned(look.Rim), 1);
        prefs.SetVector3(car + SaveKeys.CarSuffix.BodyColor, System.Numerics.Vector3.One);
        prefs.SetVector3(car + SaveKeys.CarSuffix.FrontWheelColor, new System.Numerics.Vector3(0.7f));
        prefs.SetVector3(car + SaveKeys.CarSuffix.RearWheelColor, new System.Numerics.Vector3(0.7f));
        foreach (var axle in new[] { "Front", "Rear" })
        {
            prefs.SetFloat(car + axle + SaveKeys.CarSuffix.Camber, look.Camber);
            prefs.SetFloat(car + axle + SaveKeys.CarSuffix.Height, look.Height);
            prefs.SetFloat(car + axle + SaveKeys.CarSuffix.Spacer, look.Spacer);
            prefs.SetFloat(car + axle + SaveKeys.CarSuffix.Radius, look.Radius);
        }
    }

    /// <summary>Opens the look's panel once the car has built itself.</summary>
    sealed class Opener : Behaviour
    {
        public Look look = null!;
        int frames;

        protected override void Update()
        {
            if (++frames != 10 || FindObjectOfType<Menu>() is not { } m) return;
            // Camber reads best from ahead of the car.
            if (m.cam?.transform.parent is { } pivot) pivot.eulerAngles = new System.Numerics.Vector3(10f, look.Yaw, 0f);
            m.GoCustomization();
            switch (look.Open)
            {
                case "wheels": m.GoWheels(); break;
                case "body": m.GoBody(); break;
                case "adjust": m.GoAdjust(); break;
                default:
                    m.GoBody();
                    m.SelectPart(int.Parse(look.Open.AsSpan(5), CultureInfo.InvariantCulture));
                    break;
            }
        }
    }
}
