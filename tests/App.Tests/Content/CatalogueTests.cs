/*
 * Checks the decal sprites and the rim collection for completeness and for entries that repeat one
 * another. Decals are compared by a hash of their pixels, rims by the vertex positions of their
 * rim geometry. The decal test fills a Vinyls object directly, while the rim test needs an engine
 * to register and load the resource.
 */
using System.Security.Cryptography;
using Content.Vinyls;
using Content.Wheels;
using Game.vehicle;
using Platform.Core;
using Platform.Rendering;

namespace App.Tests.Content;

public class CatalogueTests
{
    [Fact]
    public void The_decal_catalogue_has_six_arrays_of_distinct_visible_sprites()
    {
        var v = new Vinyls();
        VinylArt.Fill(v);
        var arrays = v.All;
        Assert.Equal(6, arrays.Length);
        Assert.Equal(10, v.numbers.Length);
        // One set serves all six arrays, so a sprite repeated in a different array is caught too.
        var seen = new HashSet<string>();
        foreach (var array in arrays)
        {
            Assert.True(array.Length >= 8, "at least eight sprites in each array");
            foreach (var sprite in array)
            {
                var t = sprite.texture;
                // Every fourth byte is alpha, so this averages opacity over the sprite; the limits
                // rule out blank and solid images.
                double cover = Enumerable.Range(0, t.width * t.height).Average(i => t.Pixels[i * 4 + 3] / 255.0);
                Assert.InRange(cover, 0.03, 0.97);
                Assert.True(seen.Add(Convert.ToHexString(SHA256.HashData(t.Pixels))), $"{t.name} duplicates another sprite");
            }
        }
        Assert.Same(v.shapes, v.ForCategory(0));
        // Category 1 has no sprite array, and callers must expect null for it.
        Assert.Null(v.ForCategory(1));
        Assert.Same(v.emojis, v.ForCategory(5));
        // The array's length is the first index past its end, which must give null rather than
        // throw.
        Assert.Null(v.Sprite(2, v.logos.Length));
    }

    [Fact]
    public void The_rim_collection_is_a_resource_of_at_least_ten_designs_and_a_fixed_last_child()
    {
        using var engine = new Engine(new EngineOptions { RethrowExceptions = true });
        RimCollection.Register(engine);
        var root = engine.Resources.Load<GameObject>(WheelAsset.ResourcePath);
        Assert.NotNull(root);
        var asset = root.GetComponent<WheelAsset>()!;
        Assert.True(asset.wheels.Length >= 10);
        // The extra child is the fixed part, which stands last and is not listed in wheels.
        Assert.Equal(asset.wheels.Length + 1, root.transform.childCount);
        var shapes = new HashSet<string>();
        for (int i = 0; i < asset.wheels.Length; i++)
        {
            var rim = asset.wheels[i];
            // List index and child index must agree, so that one number selects the same rim in
            // both.
            Assert.Same(root.transform.GetChild(i).gameObject, rim);
            var mesh = rim.GetComponent<MeshFilter>()!.sharedMesh!;
            Assert.Contains(rim.GetComponent<MeshRenderer>()!.sharedMaterials, m => m.name.Contains("Rim"));
            Assert.NotNull(rim.GetComponent<Wheel_Info>());
            // designs differ in their rim geometry, not just their names
            var rimPart = mesh.GetTriangles(1).Select(k => mesh.vertices[k]).Select(p => $"{p.X:F3},{p.Y:F3},{p.Z:F3}");
            // Only triangle list 1, the rim, is compared; including the tyre could let two equal
            // rims pass as different.
            Assert.True(shapes.Add(string.Join(";", rimPart)), $"{rim.name} repeats another rim");
        }
        var last = root.transform.GetChild(root.transform.childCount - 1).gameObject;
        Assert.DoesNotContain(last, asset.wheels);
        // No material of the fixed part may have "Rim" in its name, the mark by which rim
        // materials are recognised above.
        Assert.DoesNotContain(last.GetComponent<MeshRenderer>()!.sharedMaterials, m => m.name.Contains("Rim"));
    }
}
