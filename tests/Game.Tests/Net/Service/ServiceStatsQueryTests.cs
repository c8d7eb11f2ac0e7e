/*
 * Checks the JSON body that a ServiceStatsQuery sends: a where map, a having map and, once set, a
 * table name. Build turns a case name into a configured query, and the theory compares its text
 * exactly. Grouping and aggregate keys are stored in the where map beside the ordinary conditions,
 * so the order of calls can change the result.
 */
using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Tests.Net.Service;

[IsolatedSettings]
public class ServiceStatsQueryTests
{
    private static ServiceStatsQuery Build(string name)
    {
        var stats = new ServiceStatsQuery();
        switch (name)
        {
            case "new":
                break;
            case "table":
                stats.GroupBy(["level"]);
                stats.SetTableName("Scores");
                break;
            case "group by":
                stats.GroupBy(["a", "b"]);
                break;
            case "aggregates":
                stats.SetAggregate("score").SetMaximum("score,time").SetMinimum("time").SetAverage("rank");
                break;
            case "aggregate replaced, none ignored":
                // The second SetAggregate overwrites the first under the same sum key, and a null
                // maximum adds no max key at all.
                stats.SetAggregate("score").SetAggregate("time").SetMaximum(null);
                break;
            case "page settings not sent":
                // GetQuery gives access to the query behind the where map, so the level condition
                // reaches the body. Limit, order, selected keys, count and skip are set on it too
                // but must not appear.
                stats.GetQuery().SetLimit(5).OrderByDescending("score").SelectKeys("a").SetCount().SetSkip(2).Where("level", 3);
                break;
            // Combining moves the existing where map into the first anyOf branch, and the grouping
            // goes with it.
            case "group then combine":
                stats.GroupBy(["a"]).CombineWith(new ServiceQuery().Where("level", 2));
                break;
            // Here the map is still empty when combined, so the first branch is {} and the later
            // grouping lands beside anyOf instead of inside it.
            case "combine then group":
                stats.CombineWith(new ServiceQuery().Where("level", 2)).GroupBy(["a"]);
                break;
            case "having":
                // GetHaving returns the live map, so adding to it is enough; there is no setter
                // call afterwards.
                stats.GetHaving()["score"] = new Dictionary<string, object?> { ["gt"] = 10 };
                break;
            default:
                throw new ArgumentException(name);
        }
        return stats;
    }

    [Theory]
    [InlineData("new", "{\"where\":{},\"having\":{}}")]
    [InlineData("table", "{\"where\":{\"groupBy\":[\"level\"]},\"having\":{},\"table\":\"Scores\"}")]
    [InlineData("group by", "{\"where\":{\"groupBy\":[\"a\",\"b\"]},\"having\":{}}")]
    [InlineData("aggregates", "{\"where\":{\"sum\":\"score\",\"max\":\"score,time\",\"min\":\"time\",\"average\":\"rank\"},\"having\":{}}")]
    [InlineData("aggregate replaced, none ignored", "{\"where\":{\"sum\":\"time\"},\"having\":{}}")]
    [InlineData("page settings not sent", "{\"where\":{\"level\":3},\"having\":{}}")]
    [InlineData("group then combine", "{\"where\":{\"anyOf\":[{\"groupBy\":[\"a\"]},{\"level\":2}]},\"having\":{}}")]
    [InlineData("combine then group", "{\"where\":{\"anyOf\":[{},{\"level\":2}],\"groupBy\":[\"a\"]},\"having\":{}}")]
    [InlineData("having", "{\"where\":{},\"having\":{\"score\":{\"gt\":10}}}")]
    public void AStatisticsQuerySendsItsWhereClauseHavingMapAndTable(string name, string json)
    {
        var stats = Build(name);
        Assert.Equal(json, Json.Body(stats));
        Assert.Equal(json, Json.Fields(stats, all: true));
    }

    /// <summary>
    /// The key is added after GroupBy but before the body is written, and still shows up. Callers
    /// who reuse a list change the queries built from it.
    /// </summary>
    [Fact]
    public void TheGroupByListIsKeptNotCopied()
    {
        var keys = new List<string> { "a" };
        var stats = new ServiceStatsQuery().GroupBy(keys);
        keys.Add("b");
        Assert.Equal("{\"where\":{\"groupBy\":[\"a\",\"b\"]},\"having\":{}}", Json.Body(stats));
        Assert.Null(stats.GetTableName());
    }
}
