/*
 * Pins down the spelling of the keys under which progress is saved, because a key that changes by
 * one character no longer finds its old value. The first tests compare built keys with literal
 * strings, for car slots, events and the remaining shapes. Reflection then compares the global
 * constants with a full list, and the last test writes through PlayerPrefs to show which keys two
 * cars of one model share.
 */
using System.Reflection;
using Game.core;
using Platform.Core;
using Platform.Storage;

namespace Game.Tests.core;

public sealed class SaveKeysTests
{
    [Theory]
    [InlineData("CAR_0", 0, null, null)]
    [InlineData("CAR_499", 499, null, null)]
    [InlineData("CAR_3BodyColor", 3, SaveKeys.CarSuffix.BodyColor, null)]
    [InlineData("CAR_3VinylIndex2", 3, SaveKeys.VinylSuffix.VinylIndex, 2)]
    [InlineData("CAR_12VinylCategory99", 12, SaveKeys.VinylSuffix.VinylCategory, 99)]
    [InlineData("CAR_10NewCar", 10, SaveKeys.CarSuffix.NewCar, null)]
    public void SlotKeys_AreTheSlotNameThenSuffixThenIndex(string expected, int slot, string? suffix, int? index)
    {
        // The row's nulls choose the builder: no suffix gives the bare slot key, a suffix alone
        // gives a per-car key, and an index is added at the end. Slot 12 with VinylCategory and 99
        // gives CAR_12VinylCategory99.
        string key = suffix is null ? SaveKeys.Slot(slot)
            : index is null ? SaveKeys.PerCar(SaveKeys.CarPrefix(slot), suffix)
            : SaveKeys.PerCarIndexed(SaveKeys.CarPrefix(slot), suffix, index.Value);
        Assert.Equal(expected, key);
    }

    /// <summary>
    /// The number is written without padding, so event 0 gives Event0Reward and event 399 gives
    /// Event399Color.
    /// </summary>
    [Theory]
    [InlineData("Event12Pos", 12, SaveKeys.EventSuffix.Pos)]
    [InlineData("Event0Reward", 0, SaveKeys.EventSuffix.Reward)]
    [InlineData("Event399Color", 399, SaveKeys.EventSuffix.Color)]
    [InlineData("Event7RaceLaps", 7, SaveKeys.EventSuffix.RaceLaps)]
    [InlineData("Event40Passed", 40, SaveKeys.EventSuffix.Passed)]
    public void EventKeys_AreEventNumberSuffix(string expected, int number, string suffix) =>
        Assert.Equal(expected, SaveKeys.Event(number, suffix));

    [Fact]
    public void OtherShapes_ConcatenateWithoutSeparators()
    {
        Assert.Equal("CAR_TEMP_R34", SaveKeys.TempCarPrefix("R34"));
        // Unlike the line above, this prefix has no underscore after TEMP; the two shapes must not
        // be unified, or saved keys would no longer match.
        Assert.Equal("CAR_TEMPMOD_CAR", SaveKeys.TempModPrefix("MOD_CAR"));
        Assert.Equal("CAR_TEMP_R34FrontWheel", SaveKeys.PerCar(SaveKeys.TempCarPrefix("R34"), SaveKeys.CarSuffix.FrontWheel));
        // Built from the model's name without a slot prefix, so it belongs to the model and not to
        // one owned car.
        Assert.Equal("R34adViews", SaveKeys.AdViews("R34"));
        Assert.Equal("CAR_2Wheel14Owned", SaveKeys.PerCar(SaveKeys.CarPrefix(2), SaveKeys.WheelOwned(14)));
        Assert.Equal("CAR_2Spoiler3Owned", SaveKeys.PerCar(SaveKeys.CarPrefix(2), SaveKeys.PartVariantOwned("Spoiler", 3)));
        Assert.Equal("CAR_2EngineStage", SaveKeys.PerCar(SaveKeys.CarPrefix(2), SaveKeys.PerformanceStage("Engine")));
        // The flag picks the axle: true gives Front and false gives Rear.
        Assert.Equal("CAR_1FrontCamber", SaveKeys.PerCar(SaveKeys.CarPrefix(1), SaveKeys.WheelGeometry(true, SaveKeys.CarSuffix.Camber)));
        Assert.Equal("CAR_1RearSpacer", SaveKeys.PerCar(SaveKeys.CarPrefix(1), SaveKeys.WheelGeometry(false, SaveKeys.CarSuffix.Spacer)));
    }

    [Fact]
    public void GlobalKeys_AreExactlyTheCatalogue()
    {
        string[] catalogue =
        [
            "Bank", "NewGame", "PlayerName", "PlayerLevel", "PlayerExp", "Car", "NewCar", "TotalReward", "TotalDriftScore",
            "LevelMode", "PerformancePopup", "ENGINE_POPUP", "ControlsMode", "DriftMode", "ManualGearbox", "NewEvents",
            "car_pos", "car_rot", "game_mode", "QualitySettings", "NewQualitySettings", "tutorialCompleted",
            "PhotoModeTutorial", "AVAILABLE_RACES_QTY", "fuelCount", "lastZeroFuelTime", "fakeTimerTimeMark", "day",
            "dayState", "lastGetRewardTime", "dailyRewardUnlocked", "startCounting", "indexArray", "sceneOpenCount",
            "sceneOpenCount_1", "currentPlayableLevel", "lastOpenLevel", "prints",
        ];
        // IsLiteral keeps constants only. GetFields doesn't descend into nested types, so the
        // suffix groups stay out, and constants whose names end in Prefix are dropped because they
        // are parts of keys.
        var constants = typeof(SaveKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string) && !f.Name.EndsWith("Prefix", StringComparison.Ordinal))
            .ToDictionary(f => f.Name, f => (string)f.GetRawConstantValue()!);
        // Both sides are sorted the same way and compared as sequences, so a missing, extra or
        // doubled key fails whatever the order of declaration.
        Assert.Equal(catalogue.Order(StringComparer.Ordinal), constants.Values.Order(StringComparer.Ordinal));
        // Name and value must be equal, so renaming a constant fails here even when its saved key
        // stays the same.
        Assert.All(constants, c => Assert.Equal(c.Key, c.Value));
    }

    [Fact]
    public void TwoSlotsWithTheSameModel_KeepSeparateSettings_ButShareAdvertProgress()
    {
        string dir = Path.Combine(Path.GetTempPath(), "citydrift-keys-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var store = new PreferenceStore(new PreferenceStoreOptions { DataDirectory = dir }, new DebugLog(false));
            var prefs = new PlayerPrefs(store);
            for (int slot = 0; slot < 2; slot++)
            {
                prefs.SetString(SaveKeys.Slot(slot), "R34");
                prefs.SetInt(SaveKeys.PerCar(SaveKeys.CarPrefix(slot), SaveKeys.CarSuffix.FrontWheel), 10 + slot);
                // The key is made from the model read back from the slot. Both passes therefore
                // write R34adViews, and the second leaves 2 in it.
                prefs.SetInt(SaveKeys.AdViews(prefs.GetString(SaveKeys.Slot(slot))), slot + 1);
            }
            Assert.Equal(10, prefs.GetInt("CAR_0FrontWheel"));
            Assert.Equal(11, prefs.GetInt("CAR_1FrontWheel"));
            Assert.Equal(2, prefs.GetInt("R34adViews"));
            // Two slot keys, two wheel keys and one shared advert key make five entries.
            Assert.Equal(5, store.Count);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
