namespace Wordvale.Engine.Web;

/// <summary>One section of a multipart form post: a text field or a file.</summary>
public sealed class WebFormPart
{
    private WebFormPart(string name, string? value, byte[]? data, string? fileName, string contentType)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Value = value;
        Data = data;
        FileName = fileName;
        ContentType = contentType;
    }

    public string Name { get; }

    /// <summary>The text of a field part; null for a file part.</summary>
    public string? Value { get; }

    /// <summary>The bytes of a file part; null for a field part.</summary>
    public byte[]? Data { get; }

    public string? FileName { get; }

    public string ContentType { get; }

    public bool IsFile => Data is not null;

    /// <summary>A text field, sent as UTF-8.</summary>
    public static WebFormPart Field(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return new WebFormPart(name, value, null, null, "text/plain; charset=utf-8");
    }

    public static WebFormPart File(string name, string fileName, byte[] data, string contentType = "application/octet-stream")
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentException.ThrowIfNullOrEmpty(contentType);
        return new WebFormPart(name, null, data, fileName, contentType);
    }
}
