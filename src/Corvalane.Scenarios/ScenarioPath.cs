namespace Corvalane.Scenarios;

public enum PathStart
{
    /// <summary>`CLASS`: the component of that class in the loaded scene.</summary>
    Class,
    /// <summary>`CLASS@NAME`: the component of that class on the active object named NAME.</summary>
    ClassOnNamed,
    /// <summary>`#TAG`: the first active object with that tag.</summary>
    Tag,
    /// <summary>`/NAME`: the first active object with that name.</summary>
    Name,
}

/// <summary>One step after the start of a path: `.FIELD`, `.FIELD[I]`, `.child[I]` or `:CLASS`.</summary>
public sealed record PathStep(bool IsClass, string Name, IReadOnlyList<int> Indices, int At)
{
    public override string ToString() =>
        (IsClass ? ":" : ".") + Name + string.Concat(Indices.Select(i => "[" + i + "]"));
}

/// <summary>A path as written in a scenario line, read into its start and its steps (see scenarios.md, Paths).</summary>
public sealed class ScenarioPath
{
    private ScenarioPath(string text, PathStart start, string name, string? objectName, List<PathStep> steps)
    {
        Text = text;
        Start = start;
        Name = name;
        ObjectName = objectName;
        Steps = steps;
    }

    public string Text { get; }
    public PathStart Start { get; }

    /// <summary>The class, tag or object name the path starts from.</summary>
    public string Name { get; }

    /// <summary>For `CLASS@NAME`, the object's name.</summary>
    public string? ObjectName { get; }

    public IReadOnlyList<PathStep> Steps { get; }

    public override string ToString() => Text;

    /// <summary>The same path without its last step (the target of `call CLASS.OPERATION`).</summary>
    public ScenarioPath WithoutLastStep()
    {
        var steps = new List<PathStep>(Steps);
        steps.RemoveAt(steps.Count - 1);
        return new ScenarioPath(Text[..Steps[^1].At], Start, Name, ObjectName, steps);
    }

    public static ScenarioPath? Parse(string text, out string? problem)
    {
        problem = null;
        var i = 0;
        PathStart start;
        string name;
        string? objectName = null;
        if (text.StartsWith('#') || text.StartsWith('/'))
        {
            start = text[0] == '#' ? PathStart.Tag : PathStart.Name;
            i = 1;
            name = ReadName(text, ref i);
            if (name.Length == 0)
            {
                problem = $"'{text}' names no {(start == PathStart.Tag ? "tag" : "object")}";
                return null;
            }
        }
        else
        {
            name = ReadIdentifier(text, ref i);
            if (name.Length == 0)
            {
                problem = $"'{text}' is not a path (CLASS, CLASS@NAME, #TAG or /NAME)";
                return null;
            }
            start = PathStart.Class;
            if (i < text.Length && text[i] == '@')
            {
                i++;
                start = PathStart.ClassOnNamed;
                objectName = ReadName(text, ref i);
                if (objectName.Length == 0)
                {
                    problem = $"'{text}' names no object after '@'";
                    return null;
                }
            }
        }
        var steps = new List<PathStep>();
        while (i < text.Length)
        {
            var at = i;
            var mark = text[i++];
            if (mark is not ('.' or ':'))
            {
                problem = $"'{text}': unexpected '{mark}' at {i}";
                return null;
            }
            var step = ReadIdentifier(text, ref i);
            if (step.Length == 0)
            {
                problem = $"'{text}': a {(mark == '.' ? "field" : "class")} name is missing after '{mark}' at {i}";
                return null;
            }
            var indices = new List<int>();
            while (mark == '.' && i < text.Length && text[i] == '[')
            {
                var close = text.IndexOf(']', i);
                if (close < 0 || !int.TryParse(text.AsSpan(i + 1, close - i - 1), System.Globalization.NumberStyles.None,
                        System.Globalization.CultureInfo.InvariantCulture, out var index))
                {
                    problem = $"'{text}': an index must be a whole number in brackets, at {i + 1}";
                    return null;
                }
                indices.Add(index);
                i = close + 1;
            }
            steps.Add(new PathStep(mark == ':', step, indices, at));
        }
        return new ScenarioPath(text, start, name, objectName, steps);
    }

    private static string ReadName(string text, ref int i)
    {
        var start = i;
        while (i < text.Length && text[i] is not ('.' or ':'))
            i++;
        return text[start..i];
    }

    private static string ReadIdentifier(string text, ref int i)
    {
        var start = i;
        while (i < text.Length && (char.IsLetterOrDigit(text[i]) || text[i] == '_') && (i > start || !char.IsDigit(text[i])))
            i++;
        return text[start..i];
    }
}
