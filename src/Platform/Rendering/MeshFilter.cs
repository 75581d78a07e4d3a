using Platform.Core;

namespace Platform.Rendering;

/// <summary>Holds the mesh an object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh { get; set; }

    /// <summary>The mesh, for reading and changing in place (shared with any copies of this object).</summary>
    public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; }
}
