using Platform.Core;

namespace Content.Settings;

/// <summary>The garage with the settings screen opened a moment after it shows: for looking at the screen in the window.</summary>
public static class SettingsShowcase
{
    public const string Name = "settings_test";
    /// <summary>The same with the key bindings page open.</summary>
    public const string KeysName = "settings_keys_test";

    public static void Build(Engine engine)
    {
        Garage.GarageScene.Build(engine);
        new GameObject(engine, "Showcase").AddComponent<Opener>();
    }

    public static void BuildKeys(Engine engine)
    {
        Garage.GarageScene.Build(engine);
        new GameObject(engine, "Showcase").AddComponent<Opener>().keys = true;
    }

    sealed class Opener : Behaviour
    {
        int frames;
        public bool keys;

        protected override void Update()
        {
            if (++frames != 5 || FindObjectOfType<SettingsScreen>(includeInactive: true) is not { } screen) return;
            screen.Open();
            if (keys) screen.OpenKeys();
        }
    }
}
