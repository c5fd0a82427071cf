/*
 * Turns a record graph into text for comparing two graphs in tests. Of starts with an empty path,
 * and Write appends a line per value, calling itself for list elements and public instance fields
 * with a longer path such as .childMaterials[0].name. Properties and non-public fields are not
 * visited, and an instance reached twice is printed twice, so sharing does not show.
 */
using System.Collections;
using System.Reflection;
using System.Text;
using Gloop.Game.Catalogue;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Storage;

/// <summary>Every value of a record graph as text, member by member in declaration order (floats by their bits),
/// so two graphs compare equal exactly when all their values are equal.</summary>
internal static class RecordDump
{
    public static string Of(object? o)
    {
        var sb = new StringBuilder();
        Write(sb, o, "", 0);
        return sb.ToString();
    }

    static void Write(StringBuilder sb, object? o, string path, int depth)
    {
        // Ends the recursion on a cyclic graph, which would otherwise overflow the stack.
        if (depth > 8) throw new InvalidOperationException("graph too deep for a record");
        switch (o)
        {
            case null: sb.Append(path).Append(" = null\n"); return;
            case string s: sb.Append(path).Append(" = \"").Append(s).Append("\"\n"); return;
            case float f: sb.Append(path).Append(" = ").Append(BitConverter.SingleToInt32Bits(f).ToString("X8")).Append('\n'); return;
            case bool or int or Enum: sb.Append(path).Append(" = ").Append(Convert.ToInt64(o)).Append('\n'); return;
            // Byte arrays are IList too, so this case comes first and keeps them on one line as
            // hex.
            case byte[] b: sb.Append(path).Append(" = bytes[").Append(b.Length).Append("] ").Append(Convert.ToHexString(b)).Append('\n'); return;
            case IList list:
                sb.Append(path).Append(" = array[").Append(list.Count).Append("]\n");
                for (int i = 0; i < list.Count; i++) Write(sb, list[i], $"{path}[{i}]", depth + 1);
                return;
        }
        sb.Append(path).Append(" : ").Append(o.GetType().Name).Append('\n');
        foreach (var f in o.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken))
            Write(sb, f.GetValue(o), path + "." + f.Name, depth + 1);
    }
}
