namespace Foamstrike.UI;

/// <summary>What the start-game hint's hand shows: the way the level's weapon is fired.</summary>
public enum HintGesture
{
    /// <summary>Hold weapons: press, hold and drag to aim.</summary>
    HoldAndDrag,

    /// <summary>Tap weapons: a tap where the foam should go.</summary>
    Tap,
}
