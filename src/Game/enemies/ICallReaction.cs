using Foamstrike.Flow;

namespace Foamstrike.Enemies;

/// <summary>A target that must learn who the player is when its fight starts.</summary>
public interface ICallReaction
{
    void CallReaction(Player target);
}
