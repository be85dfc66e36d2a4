using System.Numerics;
using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Engine.Rendering;

/// <summary>A mesh placed inside a merged mesh, optionally tinted (see <see cref="MeshBuilder.Merge"/>).</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Rgba? Color = null)
{
    /// <summary>A part placed by position, rotation and scale.</summary>
    public static MeshPart At(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Rgba? color = null) =>
        new(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), color);

    public static MeshPart At(Mesh mesh, Vector3 position, Rgba? color = null) =>
        new(mesh, Matrix4x4.CreateTranslation(position), color);
}
