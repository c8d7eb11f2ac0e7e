using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Tests.Net.Service;

public sealed class AggregateServiceExceptionTests
{
    [Fact]
    public void FlatteningListsTheLeafErrorsDepthFirstAndLeavesTheAggregateAsItWas()
    {
        Exception e1 = new("e1"), e2 = new InvalidOperationException("e2"), e3 = new ServiceException("e3"), e4 = new("e4");
        var inner = new AggregateServiceException([e2, new AggregateServiceException([e3]), new AggregateServiceException([])]);
        var outer = new AggregateServiceException([e1, inner, e4]);

        var flat = outer.Flatten();

        Assert.Equal([e1, e2, e3, e4], flat.InnerExceptions);
        Assert.Equal([e1, inner, e4], outer.InnerExceptions);
        var again = flat.Flatten();
        Assert.NotSame(flat, again);
        Assert.Equal(flat.InnerExceptions, again.InnerExceptions);
        Assert.Empty(new AggregateServiceException([]).Flatten().InnerExceptions);
    }

    [Fact]
    public void TheInnerErrorsAreACopyOfWhatWasGiven()
    {
        var given = new List<Exception> { new("a") };
        var aggregate = new AggregateServiceException(given);
        given.Add(new Exception("b"));

        Assert.Single(aggregate.InnerExceptions);
        Assert.Throws<NotSupportedException>(() => ((IList<Exception>)aggregate.InnerExceptions).Add(new Exception("c")));
        Assert.Throws<ArgumentNullException>(() => new AggregateServiceException(null!));
    }

    [Fact]
    public void TheTextFormFollowsTheBaseTextWithEachInnerErrorAfterTheSeparator()
    {
        var empty = new AggregateServiceException([]);
        string baseText = empty.ToString();
        Assert.DoesNotContain(ServiceTransportTexts.AggregateSeparator, baseText);

        var nested = new AggregateServiceException([new Exception("first"), new AggregateServiceException([new Exception("deep")])]);
        string text = nested.ToString();

        string separator = ServiceTransportTexts.AggregateSeparator + "\n";
        Assert.StartsWith(typeof(AggregateServiceException).FullName + ": " + empty.Message + separator, text);
        Assert.Contains(separator + new Exception("first") + "\n", text);
        Assert.Equal(3, text.Split(separator).Length - 1);
        Assert.True(text.IndexOf("first", StringComparison.Ordinal) < text.IndexOf("deep", StringComparison.Ordinal));
    }
}
