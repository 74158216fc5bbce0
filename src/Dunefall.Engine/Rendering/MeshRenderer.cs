namespace Dunefall.Engine.Rendering;

/// <summary>Draws a <see cref="Rendering.Mesh"/> with a <see cref="Rendering.Material"/> at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    /// <summary>Shared by every renderer it is assigned to; copies of the object keep the same material.</summary>
    public Material? Material { get; set; }
}
