namespace Gridbots.Game.Net.Service;

/// <summary>
/// A latitude (−90 to 90) and a longitude (−180 to 180) in degrees, written as a small JSON object tagged with
/// the geo type name. The constructor and the setters refuse a coordinate outside its range, or NaN, before
/// storing it, so the point keeps its earlier value; a point read from a reply takes the values as they come.
/// </summary>
public class ServiceGeoPoint : ServiceRecord
{
    private ServiceDouble? _latitude;
    private ServiceDouble? _longitude;

    /// <summary>A point without coordinates, for the reader to fill.</summary>
    public ServiceGeoPoint() { }

    /// <summary>A point at the coordinates; the latitude is checked first.</summary>
    public ServiceGeoPoint(double latitude, double longitude)
    {
        SetLatitude(ServiceDouble.Create(latitude));
        SetLongitude(ServiceDouble.Create(longitude));
    }

    public ServiceDouble? GetLatitude() => _latitude;

    public ServiceDouble? GetLongitude() => _longitude;

    /// <exception cref="InvalidOperationException">The value is NaN or outside −90 … 90; the point is unchanged.</exception>
    public void SetLatitude(ServiceDouble box) => _latitude = Checked(box, 90.0);

    /// <exception cref="InvalidOperationException">The value is NaN or outside −180 … 180; the point is unchanged.</exception>
    public void SetLongitude(ServiceDouble box) => _longitude = Checked(box, 180.0);

    public override string GetTypeName() => ServiceWireTexts.GeoTypeName;

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        writer.PutString(ServiceWireTexts.TypeKey, GetTypeName());
        writer.PutValue(ServiceWireTexts.LatitudeKey, _latitude);
        writer.PutValue(ServiceWireTexts.LongitudeKey, _longitude);
    }

    public override void ReadFields(ServiceReader reader)
    {
        _latitude = reader.GetDouble(ServiceWireTexts.LatitudeKey);
        _longitude = reader.GetDouble(ServiceWireTexts.LongitudeKey);
    }

    private static ServiceDouble Checked(ServiceDouble box, double bound)
    {
        ArgumentNullException.ThrowIfNull(box);
        var value = box.GetValue();
        // Written so that NaN fails the test as well as values beyond either bound.
        if (!(value >= -bound && value <= bound))
            throw new InvalidOperationException();
        return box;
    }
}
