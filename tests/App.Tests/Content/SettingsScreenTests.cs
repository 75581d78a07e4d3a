/*
 * Works the settings screen through its own buttons: it rebinds the nitrous key, switches the
 * language and resets both. One engine serves the whole sequence, and each stage starts from what
 * the last one left. Key presses come from a scripted input, while buttons are found by object
 * name or label and pressed in code.
 */
using Content.Settings;
using Content.Strings;
using Game.core;
using Platform.Hosting;
using Platform.Input;
using Platform.Storage;
using Platform.UI;

namespace App.Tests.Content;

/// <summary>The settings screen over the garage, driven by its own buttons.</summary>
public class SettingsScreenTests
{
    [Fact]
    public void Language_SwitchesAtOnce_BindingsRefuseConflicts_AndResetForgetsBoth()
    {
        string dir = Path.Combine(Path.GetTempPath(), "citydrift-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var engine = Launcher.CreateEngine(new AppOptions { DataDir = dir });
            var input = new ScriptedInput();
            engine.Input.Source = input;
            engine.SceneManager.LoadImmediately(SettingsShowcase.KeysName);
            var loop = new GameLoop(engine);
            for (int i = 0; i < 10; i++) loop.RunHeadlessFrame(1f / 60f);
            var screen = engine.FindObjectOfType<SettingsScreen>()!;
            // Single throws unless exactly one button has the name, so a duplicate fails the test
            // as surely as a missing one.
            Button ButtonNamed(string name) => engine.FindObjectsOfType<Button>().Single(b => b.gameObject.name == name);
            // Searches by text, the bilingual source string, which stays the same when the
            // language changes; what the player sees is in shownText.
            Text Shown(string source) => engine.FindObjectsOfType<Text>().First(t => t.text == source);

            // Binding the nitrous to S is refused (the brake has it) and says so; N is taken.
            ButtonNamed("Key Nitrous").Press();
            // This frame comes between the button and the key, so the screen is already waiting
            // for a key when the tap arrives.
            loop.RunHeadlessFrame(1f / 60f);
            input.Tap(KeyCode.S);
            loop.RunHeadlessFrame(1f / 60f);
            // X is the binding from before the attempt, so the refused key has changed nothing.
            Assert.Equal(KeyCode.X, ControlBindings.Of(engine).Key(ControlAction.Nitrous));
            Assert.NotNull(engine.FindObjectsOfType<Text>().FirstOrDefault(t => t.text == SettingsScreen.ActionTexts[ControlAction.Brake].taken));
            ButtonNamed("Key Nitrous").Press();
            loop.RunHeadlessFrame(1f / 60f);
            input.Tap(KeyCode.N);
            loop.RunHeadlessFrame(1f / 60f);
            Assert.Equal(KeyCode.N, ControlBindings.Of(engine).Key(ControlAction.Nitrous));

            screen.Open();
            loop.RunHeadlessFrame(1f / 60f);
            var title = Shown("设置  SETTINGS");
            Assert.Equal("设置  SETTINGS", title.shownText);
            ButtonNamed("Button English").Press();
            // No frame runs between the press and this check, so the label has to change within
            // the press itself.
            Assert.Equal("SETTINGS", title.shownText);
            Assert.Equal("en", engine.Services.Find<PlainPreferences>()!.GetString(GameLanguage.Key));

            engine.FindObjectsOfType<Button>().Single(b => b.GetComponentInChildren<Text>()?.text == "恢复默认  RESET TO DEFAULTS").Press();
            // The reset removes the stored language instead of writing a default, and the current
            // language falls back to the system's.
            Assert.False(engine.Services.Find<PlainPreferences>()!.HasKey(GameLanguage.Key));
            Assert.Equal(KeyCode.X, ControlBindings.Of(engine).Key(ControlAction.Nitrous));
            Assert.Equal(GameLanguage.SystemLanguage(), GameLanguage.Current(engine));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
