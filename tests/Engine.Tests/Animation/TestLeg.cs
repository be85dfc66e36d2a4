/*
 * Gives animation events an enum argument to pass to EventProbe.SaveLeadingLeg.
 */
namespace Foamstrike.Engine.Tests.Animation;

public enum TestLeg
{
    Left,
    Right,
}
