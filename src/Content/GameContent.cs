/*
 * Connects the game's content to an engine by giving the SceneManager a name and a builder method
 * for each scene. Scenes and resources that come in groups are added by their own classes'
 * register methods, which receive the same engine. Register has to run before FirstScene, or
 * another of these names, can be opened.
 */
using Platform.Core;

namespace Content;

/// <summary>Registers every scene and resource of the game with an engine, in build order.</summary>
public static class GameContent
{
    /// <summary>
    /// Builders are passed as method references, so a scene's objects are made when its builder is
    /// invoked, not by these lines.
    /// </summary>
    public static void Register(Engine engine)
    {
        engine.SceneManager.Register(Loading.LoadingScene.Name, Loading.LoadingScene.Build);
        engine.SceneManager.Register(Garage.GarageScene.Name, Garage.GarageScene.Build);
        engine.SceneManager.Register(Demo.DemoScene.Name, Demo.DemoScene.Build);
        // The name comes from CityScene but the builder from OpenCityScene; opening the city by
        // name therefore runs the latter.
        engine.SceneManager.Register(City.CityScene.Name, CityPlay.OpenCityScene.Build);
        engine.SceneManager.Register(Showroom.ShowroomScene.Name, Showroom.ShowroomScene.Build);
        engine.SceneManager.Register(Garage.PerformanceShowcase.Name, Garage.PerformanceShowcase.Build);
        // Adds one scene for each entry in BodyShowcase.Looks.
        Garage.BodyShowcase.Register(engine);
        engine.SceneManager.Register(Settings.SettingsShowcase.Name, Settings.SettingsShowcase.Build);
        engine.SceneManager.Register(Settings.SettingsShowcase.KeysName, Settings.SettingsShowcase.BuildKeys);
        Wheels.RimCollection.Register(engine);
        Vinyls.VinylArt.Register(engine);
        engine.SceneManager.Register(Scenes.ProvingGround.Name, Scenes.ProvingGround.Build);
        engine.SceneManager.Register(Scenes.CarLineup.Name, Scenes.CarLineup.Build);
        engine.SceneManager.Register(Scenes.EffectsDemo.DriftName, Scenes.EffectsDemo.BuildDrift);
        engine.SceneManager.Register(Scenes.EffectsDemo.RevName, Scenes.EffectsDemo.BuildRev);
        engine.SceneManager.Register(Scenes.DriftHoldDemo.Name, Scenes.DriftHoldDemo.Build);
        Campaign.CampaignShowcase.Register(engine);
        engine.SceneManager.Register(Arena.DeathmatchArena.Name, Arena.DeathmatchArena.Build);
        engine.SceneManager.Register(Arena.DamageDemo.CrashName, Arena.DamageDemo.BuildCrash);
        engine.SceneManager.Register(Arena.DamageDemo.WreckName, Arena.DamageDemo.BuildWreck);
        Cars.CarAssembler.RegisterAll(engine);
        Adverts.AdvertSetup.Register(engine);
    }

    /// <summary>The scene the game opens with.</summary>
    public static string FirstScene => Loading.LoadingScene.Name;
}
