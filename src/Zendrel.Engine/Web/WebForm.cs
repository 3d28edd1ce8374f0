using System.Net.Http.Headers;

namespace Zendrel.Engine.Web;

/// <summary>The fields of a multipart form to post: texts and binary file parts, sent in the order added.</summary>
public sealed class WebForm
{
    readonly List<Action<MultipartFormDataContent>> _parts = [];

    public void AddField(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        _parts.Add(form => form.Add(new StringContent(value), name));
    }

    /// <summary>Adds a file part holding <paramref name="contents"/>.</summary>
    public void AddBinaryData(string name, byte[] contents, string fileName = "file.dat", string mimeType = "application/octet-stream")
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(contents);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        _parts.Add(form =>
        {
            var part = new ByteArrayContent(contents);
            part.Headers.ContentType = new MediaTypeHeaderValue(mimeType);
            form.Add(part, name, fileName);
        });
    }

    /// <summary>A new request body; each send needs its own.</summary>
    internal MultipartFormDataContent ToContent()
    {
        var form = new MultipartFormDataContent();
        foreach (var add in _parts) add(form);
        return form;
    }
}
