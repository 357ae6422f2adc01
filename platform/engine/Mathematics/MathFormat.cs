using System.Globalization;
using System.Text;

namespace Wordvale.Engine.Mathematics;

/// <summary>Writes value types as "(a, b, ...)" in the invariant culture, so logs and files read the same everywhere.</summary>
internal static class MathFormat
{
    internal static string Tuple(string format, params ReadOnlySpan<float> values)
    {
        var text = new StringBuilder(values.Length * 8);
        text.Append('(');
        for (var i = 0; i < values.Length; i++)
        {
            if (i > 0)
            {
                text.Append(", ");
            }
            text.Append(values[i].ToString(format, CultureInfo.InvariantCulture));
        }
        return text.Append(')').ToString();
    }
}
