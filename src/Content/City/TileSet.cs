using System.Numerics;
using Platform.Rendering;

namespace Content.City;

/// <summary>
/// Square ground tiles, each collecting the geometry whose anchor point falls inside it into its own mesh, so the
/// renderer can drop whole tiles outside the view. A tile that grows past the 16-bit index range starts another mesh.
/// </summary>
public sealed class TileSet(float tileSize)
{
    const int MaxVertices = 60000;
    readonly Dictionary<(int x, int z), List<MeshBuilder>> tiles = new();

    public float TileSize { get; } = tileSize;

    public (int x, int z) KeyOf(Vector2 p) => ((int)MathF.Floor(p.X / TileSize), (int)MathF.Floor(p.Y / TileSize));

    /// <summary>The builder for geometry anchored at ground point <paramref name="p"/>.</summary>
    public MeshBuilder At(Vector2 p) => At(KeyOf(p));

    public MeshBuilder At((int x, int z) key)
    {
        if (!tiles.TryGetValue(key, out var list)) tiles[key] = list = [new MeshBuilder()];
        if (list[^1].VertexCount > MaxVertices) list.Add(new MeshBuilder());
        return list[^1];
    }

    public MeshBuilder At(Vector3 p) => At(new Vector2(p.X, p.Z));

    /// <summary>Every tile's meshes, named by tile.</summary>
    public IEnumerable<(string name, Mesh mesh)> Build(string prefix)
    {
        foreach (var (key, list) in tiles.OrderBy(t => t.Key.x).ThenBy(t => t.Key.z))
            for (int i = 0; i < list.Count; i++)
                if (list[i].VertexCount > 0)
                {
                    string name = $"{prefix} {key.x},{key.z}" + (i > 0 ? $" #{i + 1}" : "");
                    yield return (name, list[i].Build(name));
                }
    }
}
