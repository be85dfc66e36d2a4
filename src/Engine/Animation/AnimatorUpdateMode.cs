namespace Foamstrike.Engine.Animation;

/// <summary>Which clock an animator follows.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: slows and stops with the time scale.</summary>
    GameTime,

    /// <summary>Real time, unaffected by the time scale (menus shown while the game is paused).</summary>
    UnscaledTime,
}
