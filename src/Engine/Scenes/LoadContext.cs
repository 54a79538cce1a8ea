namespace Schoolyard.Engine;

/// <summary>Where in a data file the loader is, so that every refusal names the file, the object and the field.</summary>
internal sealed class LoadContext
{
    public LoadContext(string file) => File = file;

    public string File { get; }
    public string? ObjectPath { get; set; }
    public string? Field { get; set; }

    public SceneLoadException Fail(string problem) => new(File, ObjectPath, Field, problem);

    public T Within<T>(string field, Func<T> body)
    {
        var saved = Field;
        Field = saved is null ? field : field.StartsWith('[') ? saved + field : saved + "." + field;
        try { return body(); }
        finally { Field = saved; }
    }
}
