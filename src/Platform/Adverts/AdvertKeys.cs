using System.Text.Json;

namespace Platform.Adverts;

/// <summary>The advert network's application key per platform, read from a settings file rather than kept in code.</summary>
public sealed class AdvertKeys
{
    public string iPhone { get; init; } = "";
    public string Android { get; init; } = "";

    /// <summary>The key for a platform name ("IPhonePlayer", "Android"); the empty string for any other.</summary>
    public string For(bool iPhone, bool android) => iPhone ? this.iPhone : android ? Android : "";

    /// <summary>Reads the keys from a JSON file; a missing or unreadable file gives empty keys.</summary>
    public static AdvertKeys Load(string path)
    {
        try
        {
            if (!File.Exists(path)) return new AdvertKeys();
            return JsonSerializer.Deserialize<AdvertKeys>(File.ReadAllText(path)) ?? new AdvertKeys();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            return new AdvertKeys();
        }
    }
}
