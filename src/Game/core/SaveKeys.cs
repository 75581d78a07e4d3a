using System.Globalization;

namespace Game.core;

/// <summary>
/// Names of everything kept in the saved player state. Composite names are plain concatenations with no separator,
/// numbers in decimal without leading zeros. Fields are named as the keys themselves so call sites read like the keys.
/// </summary>
public static class SaveKeys
{
    // ---- global keys ----

    /// <summary>int: coins.</summary>
    public const string Bank = "Bank";
    /// <summary>int: 1 once the first-start grant has been made.</summary>
    public const string NewGame = "NewGame";
    /// <summary>string: the name shown to other players and in chat.</summary>
    public const string PlayerName = "PlayerName";
    /// <summary>int: experience level.</summary>
    public const string PlayerLevel = "PlayerLevel";
    /// <summary>int: experience points within the current level.</summary>
    public const string PlayerExp = "PlayerExp";
    /// <summary>int: slot number of the current car.</summary>
    public const string Car = "Car";
    /// <summary>int: 1 once the player owns at least one car.</summary>
    public const string NewCar = "NewCar";
    /// <summary>int: coins won during the last visit to the city.</summary>
    public const string TotalReward = "TotalReward";
    /// <summary>int: accumulated drift score.</summary>
    public const string TotalDriftScore = "TotalDriftScore";
    /// <summary>int: 1 while a campaign level was started from the garage.</summary>
    public const string LevelMode = "LevelMode";
    /// <summary>int: 1 asks the garage to open the performance panel on its next start.</summary>
    public const string PerformancePopup = "PerformancePopup";
    /// <summary>int: paces the engine-upgrade suggestion in the city.</summary>
    public const string ENGINE_POPUP = "ENGINE_POPUP";
    /// <summary>int: control scheme of the car.</summary>
    public const string ControlsMode = "ControlsMode";
    /// <summary>int: 1 when drift handling is on.</summary>
    public const string DriftMode = "DriftMode";
    /// <summary>int: 1 when the manual gearbox is chosen.</summary>
    public const string ManualGearbox = "ManualGearbox";
    /// <summary>int: 1 once the city events have been generated.</summary>
    public const string NewEvents = "NewEvents";
    /// <summary>3-vector: last free-roam position of the player's car; absent forces the start point.</summary>
    public const string car_pos = "car_pos";
    /// <summary>quaternion: last free-roam rotation of the player's car.</summary>
    public const string car_rot = "car_rot";
    /// <summary>string: the "game_mode" of the online room last joined (written only).</summary>
    public const string game_mode = "game_mode";
    /// <summary>int: graphics quality level.</summary>
    public const string QualitySettings = "QualitySettings";
    /// <summary>int: 1 once the default quality has been written.</summary>
    public const string NewQualitySettings = "NewQualitySettings";
    /// <summary>bool: the first-drive tutorial has been shown.</summary>
    public const string tutorialCompleted = "tutorialCompleted";
    /// <summary>int: 1 once the photo-mode hint has been shown.</summary>
    public const string PhotoModeTutorial = "PhotoModeTutorial";
    /// <summary>int: races won towards the boss race.</summary>
    public const string AVAILABLE_RACES_QTY = "AVAILABLE_RACES_QTY";
    /// <summary>int: fuel units.</summary>
    public const string fuelCount = "fuelCount";
    /// <summary>long: minute mark from which fuel regeneration is counted.</summary>
    public const string lastZeroFuelTime = "lastZeroFuelTime";
    /// <summary>long: time mark of the persistent countdown.</summary>
    public const string fakeTimerTimeMark = "fakeTimerTimeMark";
    /// <summary>int: current day of the daily-reward calendar (-1 when missing).</summary>
    public const string day = "day";
    /// <summary>int: state of the current reward day.</summary>
    public const string dayState = "dayState";
    /// <summary>long: minute mark of the last daily reward.</summary>
    public const string lastGetRewardTime = "lastGetRewardTime";
    /// <summary>bool: the daily-reward calendar is offered.</summary>
    public const string dailyRewardUnlocked = "dailyRewardUnlocked";
    /// <summary>long: second mark of the start of the current car-discount period.</summary>
    public const string startCounting = "startCounting";
    /// <summary>byte array: catalogue indexes of the cars on discount, one byte each.</summary>
    public const string indexArray = "indexArray";
    /// <summary>int: garage starts since the mystery-box offer was last shown.</summary>
    public const string sceneOpenCount = "sceneOpenCount";
    /// <summary>int: garage starts since the discount offer was last closed.</summary>
    public const string sceneOpenCount_1 = "sceneOpenCount_1";
    /// <summary>int: index of the campaign level being played.</summary>
    public const string currentPlayableLevel = "currentPlayableLevel";
    /// <summary>int: index of the last unlocked campaign level.</summary>
    public const string lastOpenLevel = "lastOpenLevel";

    /// <summary>int, in the plain store: 0 lets the advert layer and the chase camera log; anything else silences them.</summary>
    public const string prints = "prints";

    // ---- composite keys ----

    public const int SlotCount = 500;
    public const int VinylCount = 100;
    public const int EventCount = 400;

    public const string SlotPrefix = "CAR_";
    public const string TempCatalogCarPrefix = "CAR_TEMP_";
    public const string TempModCarPrefix = "CAR_TEMP";

    /// <summary>string: model name of the car parked in <paramref name="slot"/>; empty for a free slot.</summary>
    public static string Slot(int slot) => SlotPrefix + Number(slot);

    /// <summary>Key prefix (and object name) of the car in a garage slot: "CAR_3".</summary>
    public static string CarPrefix(int slot) => SlotPrefix + Number(slot);

    /// <summary>Key prefix of a catalogue car previewed in the shop: "CAR_TEMP_" + model.</summary>
    public static string TempCarPrefix(string model) => TempCatalogCarPrefix + model;

    /// <summary>Key prefix of a mod car previewed in the shop: "CAR_TEMP" + the carrier's model name.</summary>
    public static string TempModPrefix(string carrierModel) => TempModCarPrefix + carrierModel;

    /// <summary>A per-car key: prefix + suffix ("CAR_3" + "BodyColor").</summary>
    public static string PerCar(string prefix, string suffix) => prefix + suffix;

    /// <summary>A per-car indexed key: prefix + suffix + index ("CAR_3" + "VinylIndex" + 2).</summary>
    public static string PerCarIndexed(string prefix, string suffix, int index) => prefix + suffix + Number(index);

    /// <summary>An event key: "Event" + number + suffix ("Event12Pos").</summary>
    public static string Event(int number, string suffix) => "Event" + Number(number) + suffix;

    /// <summary>int, per model (shared by every slot holding it): rewarded videos watched towards unlocking it.</summary>
    public static string AdViews(string model) => model + "adViews";

    /// <summary>Per-car suffix, int: 1 when rim <paramref name="rimIndex"/> has been bought for the car.</summary>
    public static string WheelOwned(int rimIndex) => "Wheel" + Number(rimIndex) + "Owned";

    /// <summary>Per-car suffix, int: 1 when that variant of a body-part group has been won or bought.</summary>
    public static string PartVariantOwned(string group, int variant) => group + Number(variant) + "Owned";

    /// <summary>Per-car suffix, int: upgrade stage (0 to 5) of a performance part.</summary>
    public static string PerformanceStage(string part) => part + "Stage";

    /// <summary>Per-car suffix, float: wheel geometry of one axle, e.g. "FrontCamber".</summary>
    public static string WheelGeometry(bool front, string quantity) => (front ? "Front" : "Rear") + quantity;

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Suffixes of the per-car keys (after the car's prefix).</summary>
    public static class CarSuffix
    {
        /// <summary>int: 1 once the car's factory settings have been written.</summary>
        public const string NewCar = "NewCar";
        public const string BodyColor = "BodyColor";
        public const string BodyColorChameleon = "BodyColorChameleon";
        public const string BodyLastColor = "BodyLastColor";
        public const string NeonColor = "NeonColor";
        public const string FrontWheel = "FrontWheel";
        public const string RearWheel = "RearWheel";
        public const string FrontWheelColor = "FrontWheelColor";
        public const string RearWheelColor = "RearWheelColor";
        public const string PowerIncrease = "PowerIncrease";
        public const string NOS_Power = "NOS_Power";
        public const string BrakePower = "BrakePower";
        public const string GripIncrease = "GripIncrease";
        public const string WeightReduce = "WeightReduce";

        // Geometry quantities, after "Front" or "Rear" (see WheelGeometry).
        public const string Radius = "Radius";
        public const string Camber = "Camber";
        public const string Height = "Height";
        public const string Spacer = "Spacer";
    }

    /// <summary>Suffixes of the per-car indexed keys, followed by the vinyl number 0 to 99.</summary>
    public static class VinylSuffix
    {
        /// <summary>string: decal category; empty marks a free vinyl number.</summary>
        public const string VinylCategory = "VinylCategory";
        public const string VinylIndex = "VinylIndex";
        public const string VinylPos = "VinylPos";
        public const string VinylScale = "VinylScale";
        public const string VinylRot = "VinylRot";
        public const string VinylColor = "VinylColor";
        public const string VinylMirrored = "VinylMirrored";
    }

    /// <summary>Suffixes of the event keys, after "Event" + event number 0 to 399.</summary>
    public static class EventSuffix
    {
        public const string Pos = "Pos";
        public const string Reward = "Reward";
        /// <summary>colour (four 8-bit channels).</summary>
        public const string Color = "Color";
        public const string Race = "Race";
        public const string RaceLaps = "RaceLaps";
        public const string Passed = "Passed";
    }
}
