namespace Grinder.Bench;

/// <summary>Where the bare lit shader's vertices come from.</summary>
public enum BareWindowShaderForm
{
    /// <summary>Mesh space under raylib's model matrix (DrawMesh).</summary>
    Model,

    /// <summary>World space, each vertex with its object's colour (merged meshes drawn under the identity).</summary>
    World,

    /// <summary>Mesh space under each instance's matrix (DrawMeshInstanced).</summary>
    Instanced,
}
