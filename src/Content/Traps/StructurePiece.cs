using System.Numerics;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Content.Traps;

/// <summary>One part of a structure as built: its mesh and colour, its place in the structure and the box it collides with once loose.</summary>
public sealed record StructurePiece(string Name, Mesh Mesh, Vector3 Position, Rgba Colour, Vector3 Size, float Mass = 4f);
