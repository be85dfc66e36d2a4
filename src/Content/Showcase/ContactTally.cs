using Foamstrike.Engine.Core;
using Foamstrike.Engine.Physics;

namespace Foamstrike.Content.Showcase;

/// <summary>Counts the contact reports its object receives: the stress scene's measure of contact callbacks.</summary>
public sealed class ContactTally : Component, IContactHandler
{
    /// <summary>Contacts begun so far.</summary>
    public int Enters { get; private set; }

    /// <summary>Contacts ended so far.</summary>
    public int Exits { get; private set; }

    /// <summary>Every call so far, begins and ends.</summary>
    public int Calls => Enters + Exits;

    public void OnContactEnter(Contact contact) => Enters++;

    public void OnContactExit(Contact contact) => Exits++;
}
