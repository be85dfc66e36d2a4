using Foamstrike.Engine.Core;

namespace Foamstrike.Enemies;

/// <summary>The root of a pre-broken gypsum statue in one death pose; shown in a frozen enemy's place.</summary>
public sealed class ShatteredBody : Behaviour
{
    /// <summary>Takes the frozen body's world position and rotation and its local scale, then shows itself.</summary>
    public void Enable(Node freezedBody)
    {
        if (freezedBody is null)
        {
            return;
        }
        Node.SetPositionAndRotation(freezedBody.Position, freezedBody.Rotation);
        Node.LocalScale = freezedBody.LocalScale;
        SceneObject.SetActive(true);
    }
}
