using System.Globalization;
using Platform.Core;
using Platform.Storage;
using Platform.UI;

namespace Content.Strings;

/// <summary>The interface language: Chinese (the texts as written) or English (through the string table), saved as the plain preference <see cref="Key"/>.</summary>
public static class GameLanguage
{
    public const string Key = "Language";
    public const string Chinese = "zh";
    public const string English = "en";

    static readonly Lazy<StringTable> englishTable = new(LoadEnglish);

    /// <summary>The English table, read once from the game's resources.</summary>
    public static StringTable EnglishTable => englishTable.Value;

    static StringTable LoadEnglish()
    {
        using var stream = typeof(GameLanguage).Assembly.GetManifestResourceStream("english.tsv")
            ?? throw new InvalidOperationException("the English string table is missing from the build");
        using var reader = new StreamReader(stream);
        return StringTable.Parse(reader.ReadToEnd());
    }

    /// <summary>Chinese for a zh system locale, English for any other.</summary>
    public static string SystemLanguage(CultureInfo? culture = null) =>
        (culture ?? CultureInfo.CurrentUICulture).TwoLetterISOLanguageName == "zh" ? Chinese : English;

    /// <summary>The saved language, or the system's when none was chosen yet.</summary>
    public static string Saved(Engine engine) =>
        engine.Services.Find<PlainPreferences>()?.GetString(Key, "") is { Length: > 0 } s && IsKnown(s) ? s : SystemLanguage();

    public static bool IsKnown(string language) => language is Chinese or English;

    /// <summary>The language shown now.</summary>
    public static string Current(Engine engine) => UiSystem.Of(engine).Translation is null ? Chinese : English;

    /// <summary>Shows the interface in <paramref name="language"/> from the next layout on, without saving it.</summary>
    public static void Apply(Engine engine, string language)
    {
        if (!IsKnown(language)) throw new ArgumentException($"unknown language '{language}' (zh or en)", nameof(language));
        UiSystem.Of(engine).Translation = language == English ? EnglishTable : null;
    }

    /// <summary>The player's choice: shown at once and remembered.</summary>
    public static void Choose(Engine engine, string language)
    {
        Apply(engine, language);
        engine.Services.Find<PlainPreferences>()?.SetString(Key, language);
    }
}
