using System.Numerics;

namespace Zendrel.Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public class MeshFilter : Component
{
    public Mesh? Mesh;
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with the object's transform.</summary>
public class MeshRenderer : Renderer
{
    internal override Mesh? MeshToDraw(out Matrix4x4 world)
    {
        world = Transform.LocalToWorldMatrix;
        return GetComponent<MeshFilter>()?.Mesh;
    }
}

/// <summary>
/// Draws <see cref="SharedMesh"/> placed by <see cref="RootBone"/> (or its own transform). The mesh moves with
/// the root bone as a whole; vertices are not blended between bones.
/// </summary>
public class SkinnedMeshRenderer : Renderer
{
    public Mesh? SharedMesh;
    public Transform? RootBone;
    public Transform[] Bones = [];

    internal override Mesh? MeshToDraw(out Matrix4x4 world)
    {
        world = (RootBone is { IsAlive: true } root ? root : Transform).LocalToWorldMatrix;
        return SharedMesh;
    }
}
