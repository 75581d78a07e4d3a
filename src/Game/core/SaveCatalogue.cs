using System.Numerics;
using System.Text.RegularExpressions;
using Platform.Math;
using Platform.Storage;

namespace Game.core;

/// <summary>
/// The keys a save may hold, with their types and sane ranges: a save file from outside is checked entry by entry
/// against it before anything is applied. A key that matches no rule is refused.
/// </summary>
public sealed partial class SaveCatalogue : ISaveCatalogue
{
    /// <summary>One rule: keys matching <see cref="Pattern"/>, the types they may have, and the range of their numbers (each component of a vector).</summary>
    public sealed record Rule(Regex Pattern, StoredType[] Types, double Min, double Max, int MaxLength = 256, bool Plain = false);

    const double Coins = 2_000_000_000, Marks = 1e13, Far = 1e6;
    static readonly StoredType[] IntOnly = [StoredType.Int], LongOnly = [StoredType.Long], Text = [StoredType.String];

    static Rule Exact(string key, StoredType[] types, double min, double max, int maxLength = 256) => new(new Regex("^" + Regex.Escape(key) + "$"), types, min, max, maxLength);
    static Rule Flag(string key) => Exact(key, [StoredType.Int, StoredType.Bool], 0, 1);
    static Rule Plain(string key, StoredType type, double min, double max, int maxLength = 256) => new(new Regex("^" + Regex.Escape(key) + "$"), [type], min, max, maxLength, Plain: true);

    /// <summary>The rules, checked in order; the first whose pattern and side (plain or not) match decides.</summary>
    public static readonly Rule[] Rules =
    [
        Exact(SaveKeys.Bank, IntOnly, 0, Coins),
        Flag(SaveKeys.NewGame),
        Exact(SaveKeys.PlayerName, Text, 0, 0, 64),
        Exact(SaveKeys.PlayerLevel, IntOnly, 0, 100_000),
        Exact(SaveKeys.PlayerExp, IntOnly, 0, Coins),
        Exact(SaveKeys.Car, IntOnly, 0, SaveKeys.SlotCount - 1),
        Flag(SaveKeys.NewCar),
        Exact(SaveKeys.TotalReward, IntOnly, 0, Coins),
        Exact(SaveKeys.TotalDriftScore, IntOnly, 0, Coins),
        Flag(SaveKeys.LevelMode),
        Flag(SaveKeys.PerformancePopup),
        Exact(SaveKeys.ENGINE_POPUP, IntOnly, 0, Far),
        Flag(SaveKeys.ControlsMode),
        Flag(SaveKeys.DriftMode),
        Flag(SaveKeys.ManualGearbox),
        Flag(SaveKeys.NewEvents),
        Exact(SaveKeys.car_pos, [StoredType.Vector3], -Far, Far),
        Exact(SaveKeys.car_rot, [StoredType.Quaternion], -1.01, 1.01),
        Exact(SaveKeys.game_mode, Text, 0, 0, 64),
        Exact(SaveKeys.QualitySettings, IntOnly, 0, 16),
        Flag(SaveKeys.NewQualitySettings),
        Flag(SaveKeys.tutorialCompleted),
        Flag(SaveKeys.PhotoModeTutorial),
        Exact(SaveKeys.AVAILABLE_RACES_QTY, IntOnly, 0, Far),
        Exact(SaveKeys.fuelCount, IntOnly, 0, Far),
        Exact(SaveKeys.lastZeroFuelTime, LongOnly, 0, Marks),
        Exact(SaveKeys.fakeTimerTimeMark, LongOnly, 0, Marks),
        Exact(SaveKeys.day, IntOnly, -1, 10_000),
        Exact(SaveKeys.dayState, IntOnly, -1, 100),
        Exact(SaveKeys.lastGetRewardTime, LongOnly, 0, Marks),
        Flag(SaveKeys.dailyRewardUnlocked),
        Exact(SaveKeys.startCounting, LongOnly, 0, Marks),
        Exact(SaveKeys.indexArray, [StoredType.Bytes], 0, 0, 4096),
        Exact(SaveKeys.sceneOpenCount, IntOnly, 0, Coins),
        Exact(SaveKeys.sceneOpenCount_1, IntOnly, 0, Coins),
        Exact(SaveKeys.currentPlayableLevel, IntOnly, 0, 100_000),
        Exact(SaveKeys.lastOpenLevel, IntOnly, 0, 100_000),
        // Time marks and counters kept by the economy under their own names.
        new(new Regex("^[A-Za-z_]*(TIME|Time|MARK|Mark)[A-Za-z_]*$"), [StoredType.Long, StoredType.Int], 0, Marks),
        // A garage slot names its car's model.
        new(new Regex(@"^CAR_\d{1,3}$"), Text, 0, 0, 64),
        // Per-car keys of owned and previewed cars: colours are 3-vectors in 0..1 (a little over for glow), the rest numbers and names.
        new(new Regex(@"^CAR_(\d{1,3}|TEMP_?[^\s]{1,64}?)(BodyColor|BodyColorChameleon|BodyLastColor|NeonColor|FrontWheelColor|RearWheelColor)$"),
            [StoredType.Vector3, StoredType.Color32], -0.01, 16),
        new(new Regex(@"^CAR_(\d{1,3}|TEMP_?[^\s]{1,64}?)Vinyl(Category)\d{1,2}$"), Text, 0, 0, 32),
        new(new Regex(@"^CAR_(\d{1,3}|TEMP_?[^\s]{1,64}?)Vinyl(Index|Pos|Scale|Rot|Color|Mirrored)\d{1,2}$"),
            [StoredType.Int, StoredType.Float, StoredType.Vector2, StoredType.Vector3, StoredType.Color32, StoredType.Bool], -Far, Far),
        new(new Regex(@"^CAR_(\d{1,3}|TEMP_?[^\s]{1,64}?)[A-Za-z_]+\d{0,3}[A-Za-z_]*$"),
            [StoredType.Int, StoredType.Float, StoredType.Bool, StoredType.String, StoredType.Vector2, StoredType.Vector3, StoredType.Color32], -Far, Far, 64),
        // City events: spawn point, reward, colour, race and laps, passed.
        new(new Regex(@"^Event\d{1,3}Pos$"), [StoredType.Int], 0, 100_000),
        new(new Regex(@"^Event\d{1,3}Reward$"), IntOnly, 0, Coins),
        new(new Regex(@"^Event\d{1,3}Color$"), [StoredType.Color32], 0, 255),
        new(new Regex(@"^Event\d{1,3}(Race|RaceLaps)$"), IntOnly, 0, 1000),
        new(new Regex(@"^Event\d{1,3}Passed$"), [StoredType.Int, StoredType.Bool], 0, 1),
        // Rewarded views towards a car, per model.
        new(new Regex(@"^[A-Za-z0-9_ ]{1,64}adViews$"), IntOnly, 0, Far),
        // Plain preferences: settings of this machine.
        Plain(SaveKeys.prints, StoredType.Long, long.MinValue, long.MaxValue),
        Plain("Language", StoredType.String, 0, 0, 2),
        Plain("MasterVolume", StoredType.Float, 0, 1),
        Plain("EngineVolume", StoredType.Float, 0, 1),
        Plain("EffectsVolume", StoredType.Float, 0, 1),
        Plain("ShowFps", StoredType.Long, 0, 1),
        Plain("Window", StoredType.String, 0, 0, 64),
        Plain("RoomServer", StoredType.String, 0, 0, 256),
        new(new Regex("^Bind[A-Za-z]{1,32}$"), LongOnly, 0, 10_000, Plain: true),
    ];

    public string? Refuse(SavedEntry entry)
    {
        foreach (var rule in Rules)
        {
            if (rule.Plain != entry.Plain || !rule.Pattern.IsMatch(entry.Key)) continue;
            if (Array.IndexOf(rule.Types, entry.Type) < 0)
                return $"is saved as {string.Join(" or ", rule.Types)}, not {entry.Type}";
            return OutOfRange(entry.Value, rule);
        }
        return entry.Plain ? "is not a setting this game keeps" : "is not a key this game saves";
    }

    static string? OutOfRange(object value, Rule r)
    {
        string? Check(double x) => double.IsFinite(x) && x >= r.Min && x <= r.Max ? null : $"{x} is outside {r.Min}..{r.Max}";
        return value switch
        {
            int i => Check(i),
            long l => l >= r.Min && l <= r.Max ? null : $"{l} is outside {r.Min}..{r.Max}",
            float f => Check(f),
            double d => Check(d),
            bool => null,
            string s => s.Length <= r.MaxLength && !s.Any(char.IsControl) ? null : $"the text is longer than {r.MaxLength} characters or holds control characters",
            byte[] b => b.Length <= r.MaxLength ? null : $"{b.Length} bytes are more than {r.MaxLength}",
            Vector2 v => Check(v.X) ?? Check(v.Y),
            Vector3 v => Check(v.X) ?? Check(v.Y) ?? Check(v.Z),
            Quaternion q => Check(q.X) ?? Check(q.Y) ?? Check(q.Z) ?? Check(q.W),
            Color32 => null,
            _ => "holds a value of an unknown kind",
        };
    }
}
