/*
 * Builds the JSON by hand in one StringBuilder that is passed from method to method. Write lays
 * out the four top-level keys, WriteObject handles keyed entries, and WriteValue picks the form
 * from a value's runtime type, calling itself for the items of a list. Keys from the level and
 * text values go through WriteString, which quotes and escapes them.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Fourfold.Game.Levels;

namespace Fourfold.LevelTool;

/// <summary>
/// Writes a level as one line of JSON, keeping the file's order of keys: enumeration values as
/// their names, ints and bools as JSON numbers and bools, arrays and lists as JSON arrays.
/// </summary>
public static class JsonLevel
{
    public static string Write(LevelData? level)
    {
        if (level is null) return "null";
        var text = new StringBuilder();
        text.Append("{\"elementDetail\": ");
        // Two levels deep: the outer entries hold settings, which are keyed entries themselves, so
        // the callback runs WriteObject again with WriteValue for the innermost values.
        WriteObject(text, level.ElementDetail, (t, settings) => WriteObject(t, settings, WriteValue));
        text.Append(", \"playerDetails\": ");
        WriteValue(text, level.PlayerDetails);
        text.Append(", \"hintList\": ");
        WriteValue(text, level.HintList);
        text.Append(", \"interChangeTiles\": ");
        WriteValue(text, level.InterChangeTiles);
        text.Append('}');
        return text.ToString();
    }

    /// <summary>
    /// Takes pairs in the order they are enumerated and does not sort them; no entries give {}.
    /// </summary>
    static void WriteObject<T>(StringBuilder text, IEnumerable<KeyValuePair<string, T>> entries, Action<StringBuilder, T> writeValue)
    {
        text.Append('{');
        var first = true;
        foreach (var (key, value) in entries)
        {
            if (!first) text.Append(", ");
            first = false;
            WriteString(text, key);
            text.Append(": ");
            writeValue(text, value);
        }
        text.Append('}');
    }

    static void WriteValue(StringBuilder text, object? value)
    {
        switch (value)
        {
            case null: text.Append("null"); break;
            case bool flag: text.Append(flag ? "true" : "false"); break;
            case int number: text.Append(number.ToString(CultureInfo.InvariantCulture)); break;
            // A boxed enum does not match the int case, so it arrives here; a value without a
            // defined name comes out as its number in quotes.
            case Enum kind: WriteString(text, kind.ToString()); break;
            // A string is also a sequence of characters, so without this case it would be taken
            // for a list and its first character would throw below.
            case string s: WriteString(text, s); break;
            case IEnumerable items:
                text.Append('[');
                var first = true;
                foreach (var item in items)
                {
                    if (!first) text.Append(", ");
                    first = false;
                    WriteValue(text, item);
                }
                text.Append(']');
                break;
            default: throw new ArgumentException($"a level holds no value of type {value.GetType()}");
        }
    }

    static void WriteString(StringBuilder text, string value)
    {
        text.Append('"');
        foreach (var c in value)
        {
            switch (c)
            {
                case '"': text.Append("\\\""); break;
                case '\\': text.Append("\\\\"); break;
                case '\n': text.Append("\\n"); break;
                case '\r': text.Append("\\r"); break;
                case '\t': text.Append("\\t"); break;
                case < ' ' or '\u2028' or '\u2029': text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
                default: text.Append(c); break;
            }
        }
        text.Append('"');
    }
}
