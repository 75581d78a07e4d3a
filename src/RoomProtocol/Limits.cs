namespace RoomProtocol;

/// <summary>The caps both ends agree on; the server enforces every one of them.</summary>
public static class Limits
{
    /// <summary>Application identity and version joined into the connection key; a mismatch is refused.</summary>
    public const string AppId = "CityDrift";
    public const string Version = "1";
    public static string ConnectionKey => AppId + "/" + Version;

    public const int MaxPlayersPerRoom = 20;
    public const int MaxPlayerNameChars = 24;
    public const int MaxRoomNameChars = 32;
    public const int MaxPropertyCount = 8;
    public const int MaxPropertyKeyChars = 32;
    public const int MaxPropertyValueChars = 64;
    public const int MaxResourcePathChars = 96;
    public const int MaxSceneNameChars = 64;
    public const int MaxMethodNameChars = 48;
    public const int MaxCallArgs = 16;
    /// <summary>One argument's bytes: room for a car's configuration with a full livery of 100 decals.</summary>
    public const int MaxCallArgBytes = 32 * 1024;
    /// <summary>Floats in one stream write (the car writes 11).</summary>
    public const int MaxStreamFloats = 32;
    /// <summary>Objects one player may have created at a time.</summary>
    public const int MaxObjectsPerActor = 64;
    /// <summary>Largest message a client may send; larger ones drop the client.</summary>
    public const int MaxMessageBytes = 40 * 1024;
    /// <summary>Fragments of one reliable message the server reassembles (a largest message needs about 42).</summary>
    public const int MaxFragments = 64;
    /// <summary>Per-client budget per second; going over drops the client.</summary>
    public const int MaxMessagesPerSecond = 400;
    public const int MaxBytesPerSecond = 256 * 1024;
    /// <summary>View ids below this belong to scene objects; above it, actor × this + a serial.</summary>
    public const int ViewIdsPerActor = 1000;
    /// <summary>Stream writes to one client are gathered for this long and sent as one packet of at most <see cref="StreamBatchBytes"/>.</summary>
    public const int StreamBatchMilliseconds = 10;
    public const int StreamBatchBytes = 1000;
}
