namespace Schoolyard.Engine;

/// <summary>A scene or template file that cannot be built; it names the file, the object and the field.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string file, string? objectPath, string? field, string problem, SceneLoadException? cause = null)
        : base(Format(file, objectPath, field, problem), cause)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    public string File { get; }
    public string? ObjectPath { get; }
    public string? Field { get; }
    public string Problem { get; }

    /// <summary>The refusal that started it all, when one file was refused because another inside it was.</summary>
    public SceneLoadException Origin => InnerException is SceneLoadException inner ? inner.Origin : this;

    private static string Format(string file, string? path, string? field, string problem)
    {
        var where = file;
        if (!string.IsNullOrEmpty(path)) where += $", object '{path}'";
        if (!string.IsNullOrEmpty(field)) where += $", field '{field}'";
        return $"{where}: {problem}";
    }
}
