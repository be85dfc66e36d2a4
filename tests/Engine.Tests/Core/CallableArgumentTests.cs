/*
 * Checks how an ActionList ties a method name and an argument to a [Callable] method of a
 * component. Moody is the target, and its Last field shows which call ran last. TryAdd reports a
 * failed binding at once through its result and error text, while Add keeps the entry and leaves
 * the message to Invoke.
 */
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

    /// <summary>
    /// Mood has only the values 0 and 1, so 7 names nothing. Enum.TryParse alone would accept "7",
    /// and would read "Calm, Angry" as 0 | 1, which is Angry; the binding must be stricter.
    /// </summary>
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
            // Last starts as Calm, so Angry proves that the call ran.
            Assert.Equal(Mood.Angry, moody.Last);
        }
    }

    [Fact]
    public void AnActionList_IsBoundWhenFilled_SoRunningItLooksNothingUpAndAllocatesNothing()
    {
        using TestWorld world = TestWorld.Create();
        Moody moody = world.Spawn<Moody>();
        var actions = new ActionList();
        Assert.True(actions.TryAdd(moody, "SetMood", "Angry", out _));
        Assert.True(actions.TryAdd(moody, "SetMood", "Calm", out _));
        Assert.All(actions.Entries, call => Assert.True(call.IsBound));
        // The text was already converted to the enum value when the entry was added.
        Assert.Equal(Mood.Angry, actions.Entries[0].Argument);
        // One run before measuring keeps first-call costs out of the count.
        actions.Invoke();

        using var window = AllocationWindow.Start();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            actions.Invoke();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Entries run in the order they were added, so the second one has the last word.
        Assert.Equal(Mood.Calm, moody.Last);
    }

    [Fact]
    public void AnEntryAddedByCode_ThatCannotBeBound_SaysWhyWhenRun()
    {
        using TestWorld world = TestWorld.Create();
        Moody moody = world.Spawn<Moody>();
        var actions = new ActionList();
        actions.Add(moody, "Sulk");
        actions.Add(moody, "SetMood", "Sleepy");
        Assert.All(actions.Entries, call => Assert.False(call.IsBound));

        actions.Invoke();

        Assert.Equal(new[] { "'Moody' has no callable operation 'Sulk'.", "'Moody.SetMood' cannot take 'Sleepy'." },
            world.Messages.Where(m => m.Level == Foamstrike.Engine.Storage.LogLevel.Error).Select(m => m.Text));
    }
}
