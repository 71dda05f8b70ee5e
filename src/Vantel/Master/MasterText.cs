/*
 * Builds one line of log text from a table name and its name/value pairs, formatting numbers in
 * the invariant culture so that the text does not vary with the machine's locale.
 */
using System.Globalization;
using System.Text;

namespace Vantel;

/// <summary>Renders a master row's fields as "Name=value, ..." for logs.</summary>
internal static class MasterText
{
    public static string Of(string table, params (string Name, object? Value)[] fields)
    {
        var sb = new StringBuilder(table).Append(" { ");
        for (int i = 0; i < fields.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(fields[i].Name).Append('=').Append(Format(fields[i].Value));
        }
        return sb.Append(" }").ToString();
    }

    /// <summary>
    /// Arrays need an arm of their own, since ToString on one gives just its type name: 1 and 2
    /// become [1,2]. Quotes keep the text "null" apart from a null.
    /// </summary>
    static string Format(object? v) => v switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        long[] a => "[" + string.Join(",", a.Select(x => x.ToString(CultureInfo.InvariantCulture))) + "]",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
