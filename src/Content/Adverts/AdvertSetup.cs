using Game.progression;
using Platform.Adverts;
using Platform.Core;

namespace Content.Adverts;

/// <summary>
/// The advert network of each edition: the phone edition gets the local test network and its full-screen advert;
/// the desktop edition has none, and its scenes no advert controller, so every rewarded offer stays hidden there.
/// </summary>
public static class AdvertSetup
{
    /// <summary>The settings file with the network's application keys, beside the game.</summary>
    public static string KeysPath => Path.Combine(AppContext.BaseDirectory, "settings", "adverts.json");

    /// <summary>How the phone edition's local network behaves: every load fills, nothing fails, a 90 s interstitial cap.</summary>
    public static LocalAdvertOptions PhoneOptions(int seed) => new()
    {
        FillRate = 1.0,
        FailureRate = 0.0,
        LoadSeconds = 1f,
        RewardedSeconds = 6f,
        RewardedSkipAfter = 2f,
        InterstitialSeconds = 4f,
        InterstitialCapSeconds = 90f,
        Seed = seed,
    };

    public static void Register(Engine engine)
    {
        engine.Services.Set(AdvertKeys.Load(KeysPath));
        if (engine.Application.Edition != Edition.Phone || engine.Services.Find<IAdvertNetwork>() is not null) return;
        LocalAdvertScreen.Install(engine, new LocalAdvertNetwork(PhoneOptions(engine.Random.Seed)));
    }

    /// <summary>The scene's advert controller, where the edition has a network for it.</summary>
    public static Ads? AddController(Engine engine)
    {
        if (engine.Services.Find<IAdvertNetwork>() is null) return null;
        return new GameObject(engine, "Ads").AddComponent<Ads>();
    }
}
