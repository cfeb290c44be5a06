using System.Numerics;
using Tarvelock.Engine.Core;

namespace Tarvelock.Engine.Rendering;

/// <summary>
/// Base of the components that draw a mesh at their transform (<see cref="MeshRenderer"/>,
/// <see cref="SkinnedMesh"/>). Registered with the host's <see cref="RenderWorld"/> while enabled
/// on an active object; a backend draws <see cref="DrawMesh"/> with <see cref="LocalToWorld"/> and
/// <see cref="SharedMaterial"/>.
/// </summary>
public abstract class Renderer : Component, IWorldBounded
{
    private Material? material;
    private bool ownsMaterial;
    internal int worldIndex = -1;

    /// <summary>
    /// The material as assigned, possibly shared with other renderers; read this to draw. Setting it
    /// (or <see cref="Material"/>) shares the given material. A new renderer has a white lit one of its own.
    /// </summary>
    public Material SharedMaterial
    {
        get
        {
            if (material == null) { material = new Material(); ownsMaterial = true; }
            return material;
        }
        set { material = value; ownsMaterial = false; }
    }

    /// <summary>
    /// This renderer's own material: the first read copies a shared one, so a change (a fade, a tint)
    /// affects this renderer alone. Setting it shares the given material, as <see cref="SharedMaterial"/>.
    /// </summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial) { material = SharedMaterial.Clone(); ownsMaterial = true; }
            return material!;
        }
        set => SharedMaterial = value;
    }

    /// <summary>Draw a soft round blob shadow (<see cref="ProceduralTextures.BlobShadow"/>) on the ground (<see cref="RenderWorld.GroundHeight"/>) under it, as wide as its world box.</summary>
    public bool CastsShadow { get; set; }

    /// <summary>The mesh to draw this frame (a skinned mesh morphs it here when its weights changed); null draws nothing.</summary>
    public abstract Mesh? DrawMesh { get; }

    /// <summary>The mesh as given, before any morph: what culling looks at without morphing.</summary>
    public abstract Mesh? BaseMesh { get; }

    /// <summary>The mesh's box in local space (empty without a mesh); does not morph.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>Object-to-world matrix (row-vector convention).</summary>
    public Matrix4x4 LocalToWorld => Transform.LocalToWorld;

    /// <summary>The axis-aligned world box around the mesh, from the transform.</summary>
    public Bounds WorldBounds => LocalBounds.Transform(Transform.LocalToWorld);

    /// <summary>Registers with the render world.</summary>
    protected internal override void OnEnable() => GameObject.Host.GetSystem<RenderWorld>().Add(this);

    /// <summary>Leaves the render world.</summary>
    protected internal override void OnDisable() => GameObject.Host.GetSystem<RenderWorld>().Remove(this);
}

/// <summary>Draws a static <see cref="Mesh"/> with a material at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The mesh drawn; shared meshes from <see cref="MeshFactory"/> are fine.</summary>
    public Mesh? Mesh { get; set; }

    /// <inheritdoc/>
    public override Mesh? DrawMesh => Mesh;

    /// <inheritdoc/>
    public override Mesh? BaseMesh => Mesh;

    /// <inheritdoc/>
    public override Bounds LocalBounds => Mesh?.Bounds ?? Bounds.Empty;
}
