using System.Globalization;

namespace Gridbots.Game.Net.Service;

/// <summary>A date-time that travels as a small JSON object tagged with the date type name.</summary>
public class ServiceTextValue : ServiceRecord
{
    private string? _dateText;

    /// <summary>
    /// The date-time as text in the fixed format, in the time reference it carries (no conversion to universal
    /// time); the text ends with that reference (Z for universal time, the offset for local time).
    /// </summary>
    public static ServiceTextValue FromDateTime(DateTime moment)
    {
        var value = new ServiceTextValue();
        value.SetDateText(moment.ToString(ServiceWireTexts.DateFormat, CultureInfo.InvariantCulture));
        return value;
    }

    public string? GetDateText() => _dateText;

    public void SetDateText(string? value) => _dateText = value;

    public override string GetTypeName() => ServiceWireTexts.DateTypeName;

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        writer.PutString(ServiceWireTexts.TypeKey, GetTypeName());
        writer.PutString(ServiceWireTexts.DateKey, _dateText);
    }

    public override void ReadFields(ServiceReader reader) => _dateText = reader.GetString(ServiceWireTexts.DateKey);
}

/// <summary>The reply of an update: the object's new update stamp, under the stored object's update key.</summary>
public class ServiceNoteReply : ServiceRecord
{
    private string? _updateStamp;

    public string? GetUpdateStamp() => _updateStamp;

    public void SetUpdateStamp(string? value) => _updateStamp = value;

    public override void ReadFields(ServiceReader reader) => _updateStamp = reader.GetString(ServiceWireTexts.UpdatedAtKey);

    public override void WriteFields(ServiceWriter writer, bool all) => writer.PutString(ServiceWireTexts.UpdatedAtKey, _updateStamp);
}

/// <summary>The reply of a code check: the result text the service returns.</summary>
public class ServiceTextReply : ServiceRecord
{
    private string? _resultText;

    public string? GetResultText() => _resultText;

    public void SetResultText(string? value) => _resultText = value;

    public override void ReadFields(ServiceReader reader) => _resultText = reader.GetString(ServiceWireTexts.ResultKey);

    public override void WriteFields(ServiceWriter writer, bool all) => writer.PutString(ServiceWireTexts.ResultKey, _resultText);
}

/// <summary>The reply of a delete: the result text the service returns, read and written as the code-check reply.</summary>
public class ServiceDeleteReply : ServiceTextReply;

/// <summary>The reply of a code request: the id the service gives the request.</summary>
public class ServiceIntReply : ServiceRecord
{
    private ServiceInt? _requestId;

    public ServiceInt? GetRequestId() => _requestId;

    public void SetRequestId(ServiceInt? value) => _requestId = value;

    public override void ReadFields(ServiceReader reader) => _requestId = reader.GetInt(ServiceWireTexts.RequestIdKey);

    public override void WriteFields(ServiceWriter writer, bool all) => writer.PutValue(ServiceWireTexts.RequestIdKey, _requestId);
}

/// <summary>
/// The arguments of the code request, code check and request-state query. Only the target and the option
/// are written; the code and the request id travel in the route's path.
/// </summary>
public class ServiceCodeRecord : ServiceRecord
{
    private string? _target;
    private string? _requestOption;
    private string? _code;
    private string? _requestId;

    public string? GetTarget() => _target;

    public void SetTarget(string? value) => _target = value;

    public string? GetRequestOption() => _requestOption;

    public void SetRequestOption(string? value) => _requestOption = value;

    public string? GetCode() => _code;

    public void SetCode(string? value) => _code = value;

    public string? GetRequestId() => _requestId;

    public void SetRequestId(string? value) => _requestId = value;

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        writer.PutString(ServiceWireTexts.CodeTargetKey, _target);
        writer.PutString(ServiceWireTexts.CodeOptionKey, _requestOption);
    }
}

/// <summary>The request of the image operation: a mode, a size, four values the service interprets, and the source image.</summary>
public class ServiceImageRequest : ServiceRecord
{
    private ServiceInt? _mode = ServiceInt.Create(0);
    private string? _sourceImage;
    private ServiceDouble? _width;
    private ServiceDouble? _height;
    private ServiceDouble? _extraValue1;
    private ServiceDouble? _extraValue2;
    private ServiceInt? _setting1 = ServiceInt.Create(100);
    private ServiceInt? _setting2 = ServiceInt.Create(1);

    public ServiceImageRequest() { }

    /// <summary>A request of the given width, mode 0.</summary>
    public ServiceImageRequest(double width, string? image)
    {
        this._width = ServiceDouble.Create(width);
        _sourceImage = image;
    }

    /// <summary>A request of the given width and height, mode 4.</summary>
    public ServiceImageRequest(double width, double height, string? image)
    {
        _mode = ServiceInt.Create(4);
        this._width = ServiceDouble.Create(width);
        this._height = ServiceDouble.Create(height);
        _sourceImage = image;
    }

    public ServiceInt? GetMode() => _mode;

    public void SetMode(ServiceInt? value) => _mode = value;

    public string? GetSourceImage() => _sourceImage;

    public void SetSourceImage(string? value) => _sourceImage = value;

    public ServiceDouble? GetWidth() => _width;

    public void SetWidth(ServiceDouble? value) => _width = value;

    public ServiceDouble? GetHeight() => _height;

    public void SetHeight(ServiceDouble? value) => _height = value;

    public ServiceDouble? GetExtraValue1() => _extraValue1;

    public void SetExtraValue1(ServiceDouble? value) => _extraValue1 = value;

    public ServiceDouble? GetExtraValue2() => _extraValue2;

    public void SetExtraValue2(ServiceDouble? value) => _extraValue2 = value;

    public ServiceInt? GetSetting1() => _setting1;

    public void SetSetting1(ServiceInt? value) => _setting1 = value;

    public ServiceInt? GetSetting2() => _setting2;

    public void SetSetting2(ServiceInt? value) => _setting2 = value;

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        writer.PutValue(ServiceWireTexts.ImageModeKey, _mode);
        writer.PutValue(ServiceWireTexts.ImageWidthKey, _width);
        writer.PutValue(ServiceWireTexts.ImageHeightKey, _height);
        writer.PutValue(ServiceWireTexts.ImageExtra1Key, _extraValue1);
        writer.PutValue(ServiceWireTexts.ImageExtra2Key, _extraValue2);
        writer.PutValue(ServiceWireTexts.ImageSetting1Key, _setting1);
        writer.PutValue(ServiceWireTexts.ImageSetting2Key, _setting2);
        writer.PutString(ServiceWireTexts.ImageSourceKey, _sourceImage);
    }
}
