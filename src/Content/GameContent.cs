using Platform.Core;

namespace Content;

/// <summary>Registers every scene and resource of the game with an engine, in build order.</summary>
public static class GameContent
{
    public static void Register(Engine engine)
    {
        engine.SceneManager.Register(Demo.DemoScene.Name, Demo.DemoScene.Build);
        Wheels.RimCollection.Register(engine);
        Vinyls.VinylArt.Register(engine);
    }

    /// <summary>The scene the game opens with.</summary>
    public static string FirstScene => Demo.DemoScene.Name;
}
