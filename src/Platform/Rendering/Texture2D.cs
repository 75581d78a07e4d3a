using Platform.Math;

namespace Platform.Rendering;

/// <summary>A picture held on the CPU as RGBA8 rows from the top; the renderer uploads it when <see cref="Version"/> changes.</summary>
public class Texture2D
{
    public Texture2D(int width, int height, string name = "")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        this.width = width;
        this.height = height;
        this.name = name;
        Pixels = new byte[width * height * 4];
    }

    public int width { get; }
    public int height { get; }
    public string name { get; set; }
    /// <summary>Sample with linear filtering (true) or nearest (false).</summary>
    public bool Smooth { get; set; } = true;
    /// <summary>Build smaller copies for distant sampling when first uploaded (for repeated patterns seen far away); read once.</summary>
    public bool Mipmaps { get; set; }
    /// <summary>RGBA8, row 0 at the top.</summary>
    public byte[] Pixels { get; }
    public int Version { get; private set; }
    internal object? GpuHandle { get; set; }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        Pixels[i] = ToByte(c.r); Pixels[i + 1] = ToByte(c.g); Pixels[i + 2] = ToByte(c.b); Pixels[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        x = System.Math.Clamp(x, 0, width - 1);
        y = System.Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        byte r = ToByte(c.r), g = ToByte(c.g), b = ToByte(c.b), a = ToByte(c.a);
        for (int i = 0; i < Pixels.Length; i += 4) { Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a; }
    }

    /// <summary>Call after changing <see cref="Pixels"/> so the next draw uses them.</summary>
    public void Apply() => Version++;

    static byte ToByte(float v) => (byte)System.Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>
/// A texture a camera draws into (the car livery, the map picture). Its pixels live on the GPU until its owner
/// calls <see cref="Release"/>; the renderer then frees them, and a camera aimed at it draws nothing.
/// </summary>
public sealed class RenderTexture
{
    static int alive;

    public RenderTexture(int width, int height, string name = "")
    {
        this.width = width;
        this.height = height;
        this.name = name;
        Interlocked.Increment(ref alive);
    }

    /// <summary>Render textures made in this process and not yet released (the memory scenarios report it).</summary>
    public static int Alive => Volatile.Read(ref alive);

    public int width { get; }
    public int height { get; }
    public string name { get; set; }
    internal object? GpuHandle { get; set; }

    WeakReference? owner;

    /// <summary>
    /// Whoever made it and will release it (a copied component shares the reference, not the ownership). Held
    /// weakly: a texture kept in some list must not keep its car, and the car's scene, alive.
    /// </summary>
    public object? Owner
    {
        get => owner?.Target;
        set => owner = value is null ? null : new WeakReference(value);
    }

    /// <summary>True once released: its GPU memory is freed at the next frame and it is never drawn into again.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Gives up the texture; calling it again does nothing.</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        Interlocked.Decrement(ref alive);
    }
    /// <summary>Bytes the GPU holds for it (RGBA8 colour plus a 24-bit depth buffer, rounded to 32 bits).</summary>
    public long MemoryBytes => (long)width * height * 8;
}
