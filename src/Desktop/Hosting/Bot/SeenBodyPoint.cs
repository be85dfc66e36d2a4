using System.Numerics;

namespace Foamstrike.Desktop.Hosting.Bot;

/// <summary>A body part of a target where it shows: its middle in the world and on screen, and the foam a player sees on it.</summary>
/// <param name="Screen">Game-view pixels, origin bottom left.</param>
/// <param name="Blobs">Foam blobs stuck on it now.</param>
/// <param name="Shown">The target has this part and it stands in front of the camera.</param>
public readonly record struct SeenBodyPoint(Vector3 World, Vector2 Screen, int Blobs, bool Shown);
