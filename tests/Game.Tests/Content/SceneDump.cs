/*
 * Renders object trees as comparable text by reflecting over their components. Of collects the
 * placed objects and hands the roots to Tree, which writes a header per object and component;
 * Members then picks the fields worth recording and Write renders a value by its type. Write goes
 * back into Tree for a template and into Members for a nested record, so the methods recurse
 * through one another. They share one StringBuilder, which Line also borrows as scratch space.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Schoolyard.Game.Tests;

/// <summary>
/// A built scene as text, one line per object, component and field, with every reference written as the path it
/// points at: two builds that give the same text are the same scene object for object.
/// </summary>
public sealed class SceneDump
{
    /// <summary>
    /// Filled from all the roots before any text is written, so a reference to an object under a
    /// later root is not mistaken for a template.
    /// </summary>
    private readonly HashSet<SceneObject> placed;
    private readonly StringBuilder sb = new();

    private SceneDump(IReadOnlyList<SceneObject> roots) => placed = roots.SelectMany(r => r.SelfAndDescendants()).ToHashSet();

    public static string Of(IReadOnlyList<SceneObject> roots)
    {
        var dump = new SceneDump(roots);
        foreach (var root in roots) dump.Tree(root, "");
        return dump.sb.ToString();
    }

    private void Tree(SceneObject root, string indent)
    {
        // The walk already yields the descendants, so they share one indent and Path alone shows
        // their nesting; only a template's tree is indented further.
        foreach (var o in root.SelfAndDescendants())
        {
            var t = o.Transform;
            sb.Append(indent).Append(t.Path).Append(" tag=").Append(o.Tag).Append(" active=").Append(o.ActiveSelf)
                .Append(" pos=").Append(Value(t.LocalPosition)).Append(" rot=").Append(Value(t.LocalRotation))
                .Append(" scale=").Append(Value(t.LocalScale)).Append('\n');
            for (var i = 0; i < o.Components.Count; i++)
            {
                var c = o.Components[i];
                sb.Append(indent).Append("  [").Append(i).Append("] ").Append(c.GetType().Name).Append(" enabled=").Append(c.Enabled).Append('\n');
                Members(c, indent + "    ");
            }
        }
    }

    // Only what differs from a new instance: a field added to a class later leaves the record as it was.
    private void Members(object target, string indent)
    {
        // A class dumped here needs a public parameterless constructor, or CreateInstance throws.
        var fresh = Activator.CreateInstance(target.GetType());
        // Ordinal name order keeps the text independent of the order in which reflection returns
        // members.
        foreach (var m in DataMembers.Of(target.GetType()).OrderBy(m => m.Name, StringComparer.Ordinal))
        {
            var line = Line(m, target, indent);
            // Comparing rendered text rather than values makes two separate empty lists, both "[
            // ]", count as equal.
            if (fresh is not null && line == Line(m, fresh, indent)) continue;
            sb.Append(line);
        }
    }

    private string Line(System.Reflection.MemberInfo m, object target, string indent)
    {
        // Renders at the end of the shared builder, copies the text out and cuts it off again.
        // With 120 characters present, a 15-character line is read from 120 and Length returns to
        // 120. Nested calls work the same way further along, so they leave the outer text intact.
        var start = sb.Length;
        sb.Append(indent).Append(m.Name).Append(" = ");
        Write(DataMembers.Get(m, target), indent);
        sb.Append('\n');
        var line = sb.ToString(start, sb.Length - start);
        sb.Length = start;
        return line;
    }

    private void Write(object? v, string indent)
    {
        switch (v)
        {
            case null: sb.Append("null"); break;
            // Has to come before the plain SceneObject case. A template's child has a parent, so a
            // reference to it is written as a path only.
            case SceneObject so when so.Transform.Parent is null && !placed.Contains(so):
                // A template kept for code to copy: its whole tree is part of what was built.
                sb.Append("template\n");
                Tree(so, indent + "  ");
                sb.Append(indent).Append("end");
                break;
            case SceneObject so: sb.Append("object:").Append(so.Transform.Path); break;
            case Transform t: sb.Append("transform:").Append(t.Path); break;
            case Component c: sb.Append("component:").Append(c.Transform.Path).Append('#').Append(c.GetType().Name); break;
            case Asset a: sb.Append("asset:").Append(a.GetType().Name).Append(':').Append(a.Name); break;
            case EventList list:
                sb.Append('[');
                foreach (var b in list.Bindings)
                {
                    sb.Append(' ');
                    Write(b.Target, indent);
                    // For a target whose path is Canvas/Play, a UIButton method gives
                    // "component:Canvas/Play#UIButton.UIButton.ClickBtn()".
                    sb.Append('.').Append(b.Method.DeclaringType!.Name).Append('.').Append(b.Method.Name).Append('(');
                    if (b.TakesArgument) Write(b.Argument, indent);
                    sb.Append(')');
                }
                sb.Append(" ]");
                break;
            // Escaping the line break keeps a string field on one line.
            case string s: sb.Append('"').Append(s.Replace("\n", "\\n")).Append('"'); break;
            case IList items:
                sb.Append('[');
                foreach (var item in items)
                {
                    sb.Append(' ');
                    Write(item, indent);
                }
                sb.Append(" ]");
                break;
            // The round-trip format gives different numbers different text, and the invariant
            // culture keeps the decimal point the same on any machine.
            case float f: sb.Append(f.ToString("R", CultureInfo.InvariantCulture)); break;
            case double d: sb.Append(d.ToString("R", CultureInfo.InvariantCulture)); break;
            case Vector2 or Vector3 or Vector4 or Quaternion or Color: sb.Append(Value(v)); break;
            case IFormattable f: sb.Append(f.ToString(null, CultureInfo.InvariantCulture)); break;
            default:
                if (!DataMembers.IsRecord(v.GetType()))
                {
                    sb.Append(v);
                    break;
                }
                sb.Append(v.GetType().Name).Append(" {\n");
                Members(v, indent + "  ");
                sb.Append(indent).Append('}');
                break;
        }
    }

    private static string Value(object v) => v switch
    {
        Vector2 a => F(a.X, a.Y),
        Vector3 a => F(a.X, a.Y, a.Z),
        Vector4 a => F(a.X, a.Y, a.Z, a.W),
        Quaternion q => F(q.X, q.Y, q.Z, q.W),
        Color c => F(c.R, c.G, c.B, c.A),
        _ => v.ToString() ?? "",
    };

    private static string F(params float[] xs) => "(" + string.Join(", ", xs.Select(x => x.ToString("R", CultureInfo.InvariantCulture))) + ")";
}
