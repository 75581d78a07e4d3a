using System.Globalization;
using Platform.UI;

namespace Game.city;

// Read-outs refreshed every physics step: a new string only when the shown text would change, so a steady
// health bar or speed costs no garbage.
public sealed partial class Gameplay_UI
{
    static void ShowNumber(Text? target, float value, string format, string suffix)
    {
        if (target is null) return;
        Span<char> buffer = stackalloc char[48];
        if (!value.TryFormat(buffer, out int written, format, CultureInfo.InvariantCulture) || written + suffix.Length > buffer.Length)
        {
            target.text = value.ToString(format, CultureInfo.InvariantCulture) + suffix;
            return;
        }
        suffix.AsSpan().CopyTo(buffer[written..]);
        var shown = buffer[..(written + suffix.Length)];
        if (target.text is { } current && current.AsSpan().SequenceEqual(shown)) return;
        target.text = new string(shown);
    }
}
