namespace App;

/// <summary>
/// Standard output or error that may fail (closed, or a full device): a failed write is dropped and later ones
/// are not tried, so the game never dies of its own report lines.
/// </summary>
public sealed class SafeWriter(TextWriter inner) : TextWriter
{
    bool broken;

    public override System.Text.Encoding Encoding => inner.Encoding;

    public override void Write(char value) => Try(() => inner.Write(value));
    public override void Write(string? value) => Try(() => inner.Write(value));
    public override void WriteLine(string? value) => Try(() => inner.WriteLine(value));
    public override void Flush() => Try(inner.Flush);

    void Try(Action write)
    {
        if (broken) return;
        try { write(); }
        catch (IOException) { broken = true; }
    }
}
