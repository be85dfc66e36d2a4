using Foamstrike.Engine.Core;

namespace Foamstrike.Enemies;

/// <summary>The root of a pre-broken gypsum statue in one death pose; shown in a frozen enemy's place.</summary>
public sealed class ShatteredBody : Behaviour
{
    /// <summary>Times this statue stood in for a frozen enemy (a pooled statue is shown again and again).</summary>
    public int TimesShown { get; private set; }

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
        TimesShown++;
    }
}
