using Platform.Core;

namespace Content.Settings;

/// <summary>The garage with the settings screen opened a moment after it shows: for looking at the screen in the window.</summary>
public static class SettingsShowcase
{
    public const string Name = "settings_test";

    public static void Build(Engine engine)
    {
        Garage.GarageScene.Build(engine);
        new GameObject(engine, "Showcase").AddComponent<Opener>();
    }

    sealed class Opener : Behaviour
    {
        int frames;

        protected override void Update()
        {
            if (++frames == 5) FindObjectOfType<SettingsScreen>(includeInactive: true)?.Open();
        }
    }
}
