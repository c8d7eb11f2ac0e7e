using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Tests.Net.Service;

[IsolatedSettings]
public class ServiceGeoPointTests
{
    [Theory]
    [InlineData(90.0, 180.0)]
    [InlineData(-90.0, -180.0)]
    [InlineData(0.0, 0.0)]
    [InlineData(-0.0, 179.999999)]
    [InlineData(45.5, -120.25)]
    public void CoordinatesWithinTheEarthsRangesAreAccepted(double latitude, double longitude)
    {
        var point = new ServiceGeoPoint(latitude, longitude);
        Assert.Equal(latitude, point.GetLatitude()!.GetValue());
        Assert.Equal(longitude, point.GetLongitude()!.GetValue());
    }

    [Theory]
    [InlineData(90.000001, 0.0)]
    [InlineData(-90.000001, 0.0)]
    [InlineData(0.0, -180.5)]
    [InlineData(0.0, 180.000001)]
    [InlineData(double.NaN, 0.0)]
    [InlineData(0.0, double.NaN)]
    [InlineData(double.PositiveInfinity, 0.0)]
    [InlineData(0.0, double.NegativeInfinity)]
    public void CoordinatesOutsideTheRangesOrNaNAreRefused(double latitude, double longitude) =>
        Assert.Throws<InvalidOperationException>(() => new ServiceGeoPoint(latitude, longitude));

    [Theory]
    [InlineData("latitude", 95.0)]
    [InlineData("latitude", -90.5)]
    [InlineData("latitude", double.NaN)]
    [InlineData("longitude", 180.5)]
    [InlineData("longitude", -181.0)]
    [InlineData("longitude", double.NaN)]
    public void ARefusedSetterLeavesThePointUnchanged(string coordinate, double refused)
    {
        var point = new ServiceGeoPoint(10.0, 20.0);
        var before = Json.Body(point);
        var box = ServiceDouble.Create(refused);

        Assert.Throws<InvalidOperationException>(() =>
        {
            if (coordinate == "latitude")
                point.SetLatitude(box);
            else
                point.SetLongitude(box);
        });

        Assert.Equal(10.0, point.GetLatitude()!.GetValue());
        Assert.Equal(20.0, point.GetLongitude()!.GetValue());
        Assert.Equal(before, Json.Body(point));
    }

    [Fact]
    public void ARefusedSetterOnAnEmptyPointStoresNothing()
    {
        var point = new ServiceGeoPoint();
        Assert.Throws<InvalidOperationException>(() => point.SetLatitude(ServiceDouble.Create(double.NaN)));
        Assert.Null(point.GetLatitude());
        Assert.Equal("{\"kind\":\"geo\"}", Json.Body(point));
    }

    [Fact]
    public void ASetterKeepsTheBoxItIsGiven()
    {
        var point = new ServiceGeoPoint();
        var box = ServiceDouble.Create(-33.9);
        point.SetLatitude(box);
        Assert.Same(box, point.GetLatitude());
    }

    [Theory]
    [InlineData(10.5, -20.25, "{\"kind\":\"geo\",\"latitude\":10.5,\"longitude\":-20.25}")]
    [InlineData(90.0, -180.0, "{\"kind\":\"geo\",\"latitude\":90.0,\"longitude\":-180.0}")]
    public void APointWritesItsTypeThenLatitudeThenLongitude(double latitude, double longitude, string json)
    {
        var point = new ServiceGeoPoint(latitude, longitude);
        Assert.Equal(json, Json.Body(point));
        Assert.Equal(json, Json.Fields(point, all: true));
        Assert.Equal("geo", point.GetTypeName());
    }

    [Theory]
    [InlineData("{\"latitude\":12.5}", 12.5, null, "{\"kind\":\"geo\",\"latitude\":12.5}")]
    [InlineData("{\"latitude\":100,\"longitude\":-200.5}", 100.0, -200.5, "{\"kind\":\"geo\",\"latitude\":100.0,\"longitude\":-200.5}")]
    [InlineData("{\"kind\":\"other\"}", null, null, "{\"kind\":\"geo\"}")]
    public void APointReadFromAReplyTakesTheValuesAsTheyCome(string reply, double? latitude, double? longitude, string written)
    {
        var point = Json.Read<ServiceGeoPoint>(reply);
        Assert.Equal(latitude, point.GetLatitude()?.GetValue());
        Assert.Equal(longitude, point.GetLongitude()?.GetValue());
        Assert.Equal(written, Json.Body(point));
    }
}
