using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Animation;

/// <summary>Advances the live animators once per frame, after the routines.</summary>
/// <remarks>
/// A switched-off animator (or one on an inactive object) is not in the list, so its pose stays
/// exactly as it was. A frame allocates nothing once every animator has bound.
/// </remarks>
public sealed class AnimationSystem : IComponentTracker
{
    private readonly GameHost _host;
    private readonly LiveList<Animator> _animators = new();
    private readonly PassBuffer<Animator> _pass = new(32);

    internal AnimationSystem(GameHost host) => _host = host;

    /// <summary>Number of live animators.</summary>
    public int Count => _animators.Count;

    public void Joined(Component component)
    {
        if (component is Animator animator)
        {
            _animators.Add(animator);
        }
    }

    public void Left(Component component)
    {
        if (component is Animator animator)
        {
            _animators.Remove(animator);
        }
    }

    internal void Advance(float deltaTime, float unscaledDeltaTime)
    {
        // A copy: events may switch animators off or spawn new ones while we walk.
        int count = _pass.Fill(_animators);
        for (int i = 0; i < count; i++)
        {
            Animator animator = _pass.Take(i);
            if (!animator.IsLive)
            {
                continue;
            }
            try
            {
                animator.Advance(animator.UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDeltaTime : deltaTime);
            }
            catch (Exception e)
            {
                _host.ReportFailure(animator, e);
            }
        }
    }
}
