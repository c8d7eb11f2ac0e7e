using System.Globalization;

namespace Gridbots.Game.Net.Service;

/// <summary>A date-time that travels as a small JSON object tagged with the date type name.</summary>
public class ServiceTextValue : ServiceRecord
{
    private string? dateText;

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

    public string? GetDateText() => dateText;

    public void SetDateText(string? value) => dateText = value;

    public override string GetTypeName() => ServiceWireTexts.DateTypeName;

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        writer.PutString(ServiceWireTexts.TypeKey, GetTypeName());
        writer.PutString(ServiceWireTexts.DateKey, dateText);
    }

    public override void ReadFields(ServiceReader reader) => dateText = reader.GetString(ServiceWireTexts.DateKey);
}

/// <summary>The reply of an update: the object's new update stamp, under the stored object's update key.</summary>
public class ServiceNoteReply : ServiceRecord
{
    private string? updateStamp;

    public string? GetUpdateStamp() => updateStamp;

    public void SetUpdateStamp(string? value) => updateStamp = value;

    public override void ReadFields(ServiceReader reader) => updateStamp = reader.GetString(ServiceWireTexts.UpdatedAtKey);

    public override void WriteFields(ServiceWriter writer, bool all) => writer.PutString(ServiceWireTexts.UpdatedAtKey, updateStamp);
}

/// <summary>The reply of a code check: the result text the service returns.</summary>
public class ServiceTextReply : ServiceRecord
{
    private string? resultText;

    public string? GetResultText() => resultText;

    public void SetResultText(string? value) => resultText = value;

    public override void ReadFields(ServiceReader reader) => resultText = reader.GetString(ServiceWireTexts.ResultKey);

    public override void WriteFields(ServiceWriter writer, bool all) => writer.PutString(ServiceWireTexts.ResultKey, resultText);
}

/// <summary>The reply of a delete: the result text the service returns, read and written as the code-check reply.</summary>
public class ServiceDeleteReply : ServiceTextReply;

/// <summary>The reply of a code request: the id the service gives the request.</summary>
public class ServiceIntReply : ServiceRecord
{
    private ServiceInt? requestId;

    public ServiceInt? GetRequestId() => requestId;

    public void SetRequestId(ServiceInt? value) => requestId = value;

    public override void ReadFields(ServiceReader reader) => requestId = reader.GetInt(ServiceWireTexts.RequestIdKey);

    public override void WriteFields(ServiceWriter writer, bool all) => writer.PutValue(ServiceWireTexts.RequestIdKey, requestId);
}

/// <summary>
/// The arguments of the code request, code check and request-state query. Only the target and the option
/// are written; the code and the request id travel in the route's path.
/// </summary>
public class ServiceCodeRecord : ServiceRecord
{
    private string? target;
    private string? requestOption;
    private string? code;
    private string? requestId;

    public string? GetTarget() => target;

    public void SetTarget(string? value) => target = value;

    public string? GetRequestOption() => requestOption;

    public void SetRequestOption(string? value) => requestOption = value;

    public string? GetCode() => code;

    public void SetCode(string? value) => code = value;

    public string? GetRequestId() => requestId;

    public void SetRequestId(string? value) => requestId = value;

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        writer.PutString(ServiceWireTexts.CodeTargetKey, target);
        writer.PutString(ServiceWireTexts.CodeOptionKey, requestOption);
    }
}

/// <summary>The request of the image operation: a mode, a size, four values the service interprets, and the source image.</summary>
public class ServiceImageRequest : ServiceRecord
{
    private ServiceInt? mode = ServiceInt.Create(0);
    private string? sourceImage;
    private ServiceDouble? width;
    private ServiceDouble? height;
    private ServiceDouble? extraValue1;
    private ServiceDouble? extraValue2;
    private ServiceInt? setting1 = ServiceInt.Create(100);
    private ServiceInt? setting2 = ServiceInt.Create(1);

    public ServiceImageRequest() { }

    /// <summary>A request of the given width, mode 0.</summary>
    public ServiceImageRequest(double width, string? image)
    {
        this.width = ServiceDouble.Create(width);
        sourceImage = image;
    }

    /// <summary>A request of the given width and height, mode 4.</summary>
    public ServiceImageRequest(double width, double height, string? image)
    {
        mode = ServiceInt.Create(4);
        this.width = ServiceDouble.Create(width);
        this.height = ServiceDouble.Create(height);
        sourceImage = image;
    }

    public ServiceInt? GetMode() => mode;

    public void SetMode(ServiceInt? value) => mode = value;

    public string? GetSourceImage() => sourceImage;

    public void SetSourceImage(string? value) => sourceImage = value;

    public ServiceDouble? GetWidth() => width;

    public void SetWidth(ServiceDouble? value) => width = value;

    public ServiceDouble? GetHeight() => height;

    public void SetHeight(ServiceDouble? value) => height = value;

    public ServiceDouble? GetExtraValue1() => extraValue1;

    public void SetExtraValue1(ServiceDouble? value) => extraValue1 = value;

    public ServiceDouble? GetExtraValue2() => extraValue2;

    public void SetExtraValue2(ServiceDouble? value) => extraValue2 = value;

    public ServiceInt? GetSetting1() => setting1;

    public void SetSetting1(ServiceInt? value) => setting1 = value;

    public ServiceInt? GetSetting2() => setting2;

    public void SetSetting2(ServiceInt? value) => setting2 = value;

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        writer.PutValue(ServiceWireTexts.ImageModeKey, mode);
        writer.PutValue(ServiceWireTexts.ImageWidthKey, width);
        writer.PutValue(ServiceWireTexts.ImageHeightKey, height);
        writer.PutValue(ServiceWireTexts.ImageExtra1Key, extraValue1);
        writer.PutValue(ServiceWireTexts.ImageExtra2Key, extraValue2);
        writer.PutValue(ServiceWireTexts.ImageSetting1Key, setting1);
        writer.PutValue(ServiceWireTexts.ImageSetting2Key, setting2);
        writer.PutString(ServiceWireTexts.ImageSourceKey, sourceImage);
    }
}
