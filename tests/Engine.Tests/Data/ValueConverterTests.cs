/*
 * Covers two places where a value has to fit the type that receives it. The first test registers a
 * component type and a converter with the loader, then builds one file that the converter accepts
 * and one that it refuses. The second fills an action list from code, where a bad argument comes
 * to light when the list runs.
 */
using System.Text.Json;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;

namespace Foamstrike.Engine.Tests.Data;

public sealed class ValueConverterTests
{
    [Fact]
    public void RegisteredConverter_FillsItsFieldType_AndPlacesItsFaults()
    {
        using var data = new DataFixture();
        data.Loader.Types.Register<SpanHolder>();
        data.Loader.Converters.Add<Span>((JsonElement value, ValueContext context, out object? result) =>
        {
            // An out parameter must be set on each way out, so the two refusals below return null.
            result = null;
            if (!context.TryRead(value, typeof(float[]), out object? numbers))
            {
                return false;
            }
            var pair = (float[])numbers!;
            // Equal bounds pass. [5, 2] has the right length but fails on 5 > 2, and the text
            // given to Fail then appears behind the field's path.
            if (pair.Length != 2 || pair[0] > pair[1])
            {
                context.Fail("a span is [low, high] with low <= high");
                return false;
            }
            result = new Span(pair[0], pair[1]);
            return true;
        });

        SceneFile good = data.Scene("good.json", "{ 'objects': [ { 'id': 'h', 'components': [ { 'type': 'SpanHolder', '_range': [2, 5] } ] } ] }");
        Assert.True(data.Host.LoadSceneNow(good));
        Span range = data.Host.Scenes.ActiveScene!.Find("h")!.GetComponent<SpanHolder>()!.Range!;
        Assert.Equal((2f, 5f), (range.Low, range.High));

        Assert.False(data.TryBuild("{ 'objects': [ { 'components': [ { 'type': 'SpanHolder', '_range': [5, 2] } ] } ] }", out string? error));
        Assert.Matches(@"^level\.json:1:\d+: objects\[0\]\.components\[0\]\._range: a span is \[low, high\]", error);
    }

    [Fact]
    public void ActionEntryWithABadArgument_IsLoggedWhenRun_AndTheRestStillRun()
    {
        using var world = TestWorld.Create();
        Counter counter = world.Spawn<Counter>();
        var list = new ActionList();
        list.Add(counter, "Add", "not a number");
        // The entry with the bad argument comes first, so a total of 2 shows that the run went on
        // past it.
        list.Add(counter, "Add", 2);
        // An operation that isn't on offer is refused when it is added, whereas the argument above
        // is accepted then and logged at Invoke.
        Assert.False(list.TryAdd(counter, "Hidden", null, out string? refused));
        Assert.Contains("no operation 'Hidden'", refused);

        list.Invoke();

        Assert.Equal(2, counter.Total);
        Assert.Contains(world.Messages, m => m.Level == Foamstrike.Engine.Storage.LogLevel.Error && m.Text.Contains("cannot take 'not a number'"));
    }

    internal sealed class Span(float low, float high)
    {
        public float Low { get; } = low;

        public float High { get; } = high;
    }

#pragma warning disable CS0649 // set by the loader
    internal sealed class SpanHolder : Component
    {
        [Designer]
        private Span? _range;

        public Span? Range => _range;
    }
#pragma warning restore CS0649
}
