using System.Text;

namespace Wordvale.Engine.Json;

/// <summary>
/// Where a value stands in its file: its parent's place and its key or index. Paths are written
/// out only when an error names one; built for every value, deep files of long keys would cost
/// their depth times their size.
/// </summary>
internal sealed class JsonPlace(JsonPlace? parent, string? key, int index)
{
    public static readonly JsonPlace Root = new(null, null, 0);

    public override string ToString()
    {
        var chain = new List<JsonPlace>();
        for (var p = this; p.Parent() is not null; p = p.Parent()!)
        {
            chain.Add(p);
        }
        var path = new StringBuilder("$");
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            chain[i].AppendStep(path);
        }
        return path.ToString();
    }

    private JsonPlace? Parent() => parent;

    private void AppendStep(StringBuilder path)
    {
        if (key is null)
        {
            path.Append('[').Append(index).Append(']');
        }
        else if (key.Length > 0 && key.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
        {
            path.Append('.').Append(key);
        }
        else
        {
            path.Append("['").Append(key).Append("']");
        }
    }
}
