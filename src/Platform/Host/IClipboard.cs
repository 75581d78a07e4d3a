using Platform.Core;

namespace Platform.Host;

/// <summary>The system clipboard's text. Main thread only.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or an empty string when it holds none.</summary>
    string GetText();

    void SetText(string text);
}

/// <summary>A clipboard of its own, for runs without a window and for tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    string text = "";

    public string GetText() => text;

    public void SetText(string value) => text = value ?? "";
}

public static class Clipboard
{
    /// <summary>The engine's clipboard: the window's when there is one, else a clipboard of the engine's own.</summary>
    public static IClipboard For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Services.Find<IClipboard>() is { } found) return found;
        var own = new MemoryClipboard();
        engine.Services.Set<IClipboard>(own);
        return own;
    }
}
