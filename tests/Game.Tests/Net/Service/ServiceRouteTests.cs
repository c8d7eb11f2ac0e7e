/*
 * Checks that text inserted into a ServiceRoute ends up as the last segment of its URL, and that
 * GetUrl refuses text made of full stops alone.
 */
using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Tests.Net.Service;

public sealed class ServiceRouteTests
{
    /// <summary>
    /// Each row builds a new route per call, so one text cannot affect the next.
    /// </summary>
    public static TheoryData<string, Func<string, ServiceRoute>> PathTexts => new()
    {
        { "object id", t => Set(ServiceRoute.ForGet(), r => { r.SetTable("Scores"); r.SetObjectId(t); }) },
        { "table", t => Set(ServiceRoute.ForCreate(), r => r.SetTable(t)) },
        { "function", t => Set(ServiceRoute.ForFunctionCall(), r => r.SetFunctionName(t)) },
        { "file name", t => Set(ServiceRoute.ForFileUpload(), r => r.SetPayload(new ServiceFile([1], t))) },
    };

    private static ServiceRoute Set(ServiceRoute route, Action<ServiceRoute> fill)
    {
        fill(route);
        return route;
    }

    [Theory]
    [MemberData(nameof(PathTexts))]
    public void AnInsertedTextStaysInItsOwnSegmentAndFullStopsAloneHaveNoAddress(string what, Func<string, ServiceRoute> route)
    {
        Assert.EndsWith("/a.b", route("a.b").GetUrl());
        Assert.EndsWith("/..x", route("..x").GetUrl());
        // URL handling resolves "." and ".." as path steps, which would change the address; longer
        // runs are refused too, while "..x" passes.
        foreach (string dots in new[] { ".", "..", "...." })
            Assert.Throws<ArgumentException>(() => route(dots).GetUrl());
        Assert.NotEmpty(what);
    }
}
