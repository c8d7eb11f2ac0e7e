namespace Gridbots.Game.Net.Service;

/// <summary>A file to upload: a name or path with its content as bytes, a readable stream or a file on the device.</summary>
public class ServiceFile
{
    public const int MaxBytes = 10_485_760;

    public ServiceFile(Stream stream, string? name)
    {
        Stream = stream;
        NameOrPath = name;
    }

    public ServiceFile(byte[] bytes) => Bytes = bytes;

    public ServiceFile(FileInfo file) => NameOrPath = file.FullName;

    public ServiceFile(string path) => NameOrPath = path;

    public ServiceFile(byte[] bytes, string? name)
    {
        Bytes = bytes;
        NameOrPath = name;
    }

    public ServiceFile(Stream stream) => Stream = stream;

    public string? NameOrPath { get; }

    public byte[]? Bytes { get; }

    /// <summary>The caller's stream; the caller keeps it and closes it.</summary>
    public Stream? Stream { get; }

    /// <summary>
    /// The whole content: the bytes themselves, or what the stream holds from its position to its end, or the
    /// file at the path (opened and closed by this call). A stream that ends before its length reports is
    /// refused, so no padding is ever sent.
    /// </summary>
    /// <exception cref="ServiceException">The stream gave fewer bytes than it reported.</exception>
    public byte[] ReadBytes()
    {
        if (Bytes is not null) return Bytes;
        if (Stream is not null) return ReadRest(Stream);
        using var file = File.OpenRead(NameOrPath ?? "");
        return ReadRest(file);
    }

    /// <summary>The content, refused above 10,485,760 bytes.</summary>
    /// <exception cref="ServiceException">The content is larger than the limit.</exception>
    public byte[] GetCheckedBytes()
    {
        if (Bytes is null && Stream is { CanSeek: true } s && s.Length - s.Position > MaxBytes)
            throw new ServiceException(ServiceTransportTexts.FileTooLarge + (s.Length - s.Position));
        var content = ReadBytes();
        if (content.Length > MaxBytes) throw new ServiceException(ServiceTransportTexts.FileTooLarge + content.Length);
        return content;
    }

    /// <summary>The name the upload route appends: the name or path without the removed text, or the default name.</summary>
    public string GetFileName() =>
        NameOrPath is null ? ServiceTransportTexts.DefaultFileName : NameOrPath.Replace(ServiceTransportTexts.RemovedFromFileName, "", StringComparison.Ordinal);

    /// <summary>
    /// The file as a request log line shows it: its name, its size (the body's, once read, or what can be
    /// known without reading) and the content type it is sent with. The content itself, and a stream's own
    /// members, never appear.
    /// </summary>
    public string DescribeForLog(string? contentType, long? bodySize)
    {
        long? size = bodySize ?? Bytes?.LongLength;
        if (size is null && Stream is { CanSeek: true } s) size = s.Length - s.Position;
        else if (size is null && Stream is null && NameOrPath is { Length: > 0 } path && File.Exists(path)) size = new FileInfo(path).Length;
        string sizeText = size is { } n ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes" : "size unknown";
        return "file '" + GetFileName() + "', " + sizeText + ", " + (contentType ?? "no content type");
    }

    private static byte[] ReadRest(Stream stream)
    {
        if (!stream.CanSeek) return ServiceEncoding.ReadAllBytes(stream);
        long expected = stream.Length - stream.Position;
        if (expected > MaxBytes) throw new ServiceException(ServiceTransportTexts.FileTooLarge + expected);
        var content = ServiceEncoding.ReadAllBytes(stream);
        if (content.Length != expected) throw new ServiceException(ServiceTransportTexts.FileShortRead + content.Length);
        return content;
    }
}
