using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Animation;

/// <summary>
/// An animation controller: named parameters (triggers, flags, numbers) drive states and
/// transitions; switching it off freezes the pose.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, float> _numbers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _flags = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);

    /// <summary>Playback speed of the whole controller.</summary>
    public float Speed { get; set; } = 1f;

    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public void SetBool(string name, bool value) => _flags[name] = value;

    public bool GetBool(string name) => _flags.TryGetValue(name, out bool v) && v;

    public void SetFloat(string name, float value) => _numbers[name] = value;

    public float GetFloat(string name) => _numbers.TryGetValue(name, out float v) ? v : 0f;
}
