using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Tests.Core;

[Collection(Measurements.Name)]
public class CallableArgumentTests
{
    public enum Mood
    {
        Calm,
        Angry,
    }

    private sealed class Moody : Behaviour
    {
        public Mood Last;

        [Callable]
        private void SetMood(Mood mood) => Last = mood;
    }

    [Theory]
    [InlineData("Angry", true)]
    [InlineData("Sleepy", false)]
    [InlineData("7", false)]
    [InlineData("Calm, Angry", false)]
    [InlineData(7, false)]
    [InlineData(1, true)]
    public void EnumArgument_OnlyANamedValueIsTaken(object argument, bool taken)
    {
        using TestWorld world = TestWorld.Create();
        Moody moody = world.Spawn<Moody>();
        var actions = new ActionList();

        bool added = actions.TryAdd(moody, "SetMood", argument, out string? error);

        Assert.Equal(taken, added);
        Assert.Equal(taken, error is null);
        if (taken)
        {
            actions.Invoke();
            Assert.Equal(Mood.Angry, moody.Last);
        }
    }
}
