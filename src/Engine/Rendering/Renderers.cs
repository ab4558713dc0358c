namespace CardRelay.Engine;

/// <summary>Anything the renderer draws; hidden when disabled or when its object is inactive.</summary>
public abstract class Renderer : Component
{
    public Material? Material { get; set; }
    public bool CastShadows { get; set; } = true;
}

/// <summary>Draws a mesh with a material at its object's pose.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }
    /// <summary>
    /// The camera distances it draws at (a near or far copy of something); every distance by default. The shadow
    /// image takes every caster whatever its range: of two copies, let one cast (the plainer; a shadow's soft edge
    /// hides a bevel).
    /// </summary>
    public DrawRange Range { get; set; } = DrawRange.Always;
}
