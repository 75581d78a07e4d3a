using Platform.Host;
using Raylib_cs;

namespace Platform.Hosting;

/// <summary>The window's system clipboard. Only valid while the window is open.</summary>
public sealed class RaylibClipboard : IClipboard
{
    /// <summary>Texts longer than this are not read, so a huge clipboard cannot stall the frame.</summary>
    public const int MaxChars = 1 << 20;

    public string GetText()
    {
        string? text = Raylib.GetClipboardText_();
        return text is null || text.Length > MaxChars ? "" : text;
    }

    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
}
