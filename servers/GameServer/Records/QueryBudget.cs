using System.Text.RegularExpressions;
using Gridbots.Server.Hosting;

namespace Gridbots.Server.Records;

/// <summary>
/// What one request's where clauses may spend, together: the time of all their pattern matches, the number of
/// alternatives and the number of sub-queries. A request past any of them is refused with 400, so one small
/// request cannot hold a processor for seconds.
/// </summary>
public sealed class QueryBudget(ServerLimits limits, TimeProvider clock)
{
    private readonly long _patternTicks = limits.PatternBudgetMs * clock.TimestampFrequency / 1000;
    private long _spentTicks;
    private int _alternatives, _subQueries;

    /// <summary>The time a single match may take: no more than the whole budget.</summary>
    public TimeSpan MatchTimeout => TimeSpan.FromMilliseconds(limits.PatternBudgetMs);

    public void AddAlternatives(int count)
    {
        _alternatives += count;
        if (_alternatives > limits.MaxAlternatives)
            throw ApiException.BadRequest($"A request's where clauses hold at most {limits.MaxAlternatives} alternatives.");
    }

    public void AddSubQuery()
    {
        if (++_subQueries > limits.MaxSubQueries)
            throw ApiException.BadRequest($"A request's where clauses hold at most {limits.MaxSubQueries} sub-queries.");
    }

    /// <summary>One match of the pattern, its time taken from the budget; 400 once the budget is spent.</summary>
    public bool IsMatch(Regex pattern, string text)
    {
        long start = clock.GetTimestamp();
        bool matched;
        try { matched = pattern.IsMatch(text); }
        catch (RegexMatchTimeoutException) { throw Spent(); }
        finally { _spentTicks += clock.GetTimestamp() - start; }
        if (_spentTicks > _patternTicks) throw Spent();
        return matched;
    }

    private ApiException Spent() =>
        ApiException.BadRequest($"The patterns of this request take longer than {limits.PatternBudgetMs} ms to match.");
}
